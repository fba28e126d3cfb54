using Raylib_cs;

namespace BusGame.Desktop;

/// <summary>Saves what the window shows and tells a blank picture (one colour everywhere) from a real one.</summary>
public static class Screenshot
{
    public const int BlankExitCode = 3;

    /// <summary>Distinct colours in an image, sampled on a grid (quantised to 5 bits a channel); capped at <paramref name="stopAt"/>.</summary>
    public static unsafe int DistinctColors(Image image, int stopAt = 4096)
    {
        var colors = Raylib.LoadImageColors(image);
        try
        {
            var seen = new HashSet<int>();
            int stepX = Math.Max(1, image.Width / 320), stepY = Math.Max(1, image.Height / 180);
            for (int y = 0; y < image.Height; y += stepY)
                for (int x = 0; x < image.Width; x += stepX)
                {
                    var c = colors[y * image.Width + x];
                    seen.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                    if (seen.Count >= stopAt) return seen.Count;
                }
            return seen.Count;
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
        }
    }

    /// <summary>Reads the back buffer (call before the frame is presented) and writes a PNG; the distinct colour count, or -1 on failure.</summary>
    public static int Capture(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, path)) return -1;
            return DistinctColors(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>What a saved picture shows: its size, its distinct colours, and how many pixels of a region are near white (text).</summary>
    public readonly record struct Analysis(int Width, int Height, int Colours, double BrightFractionInRegion);

    /// <summary>Reads a PNG; the region is in pixels (x, y, width, height); null when the file is not a readable picture.</summary>
    public static unsafe Analysis? Analyse(string path, (int X, int Y, int W, int H) region)
    {
        if (!File.Exists(path)) return null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width <= 0 || image.Height <= 0) return null;
            int colours = DistinctColors(image);
            var px = Raylib.LoadImageColors(image);
            try
            {
                long bright = 0, total = 0;
                int x1 = Math.Min(image.Width, region.X + region.W), y1 = Math.Min(image.Height, region.Y + region.H);
                for (int y = Math.Max(0, region.Y); y < y1; y++)
                    for (int x = Math.Max(0, region.X); x < x1; x++)
                    {
                        var c = px[y * image.Width + x];
                        total++;
                        if (c.R > 200 && c.G > 200 && c.B > 200) bright++;
                    }
                return new Analysis(image.Width, image.Height, colours, total > 0 ? (double)bright / total : 0);
            }
            finally
            {
                Raylib.UnloadImageColors(px);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Exit code for --check-not-blank: 0 for a picture, 3 when blank, 2 when it cannot be read.</summary>
    public static int CheckFile(string path)
    {
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"BellwayBuses: {path} does not exist");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width <= 0 || image.Height <= 0)
            {
                Console.Error.WriteLine($"BellwayBuses: {path} is not a readable image");
                return 2;
            }
            int n = DistinctColors(image);
            Console.WriteLine($"{path}: {image.Width}x{image.Height}, {n} distinct colours");
            return n > 1 ? 0 : BlankExitCode;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
