using BusGame.Engine;
using Raylib_cs;

namespace BusGame.Desktop;

/// <summary>The window's icon: the same shipped picture the desktop menu entry shows.</summary>
internal static class WindowIcon
{
    public static string FilePath => Path.Combine(AppContext.BaseDirectory, "assets", "icon", "bellway-buses.png");

    public static void Apply()
    {
        string path = FilePath;
        if (!File.Exists(path))
        {
            Log.Warning($"window icon {path} is missing; the window shows the system's default icon");
            return;
        }
        var img = Raylib.LoadImage(path);
        if (img.Width <= 0)
        {
            Log.Warning($"window icon {path} could not be read");
            return;
        }
        // window managers scale it down anyway; the icon list of X11 must be 32-bit RGBA
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }
}
