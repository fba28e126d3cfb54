using System.Text;

namespace BusGame.Engine;

/// <summary>
/// Reads a text file the user or a tool gave the game, refusing one larger than a limit before it
/// is all in memory: a device such as /dev/zero or a mistaken multi-gigabyte file gets a clear error.
/// </summary>
public static class BoundedFile
{
    /// <summary>Scripts, settings and configuration are a few kilobytes; this is far beyond any real one.</summary>
    public const int DefaultMaxBytes = 4 * 1024 * 1024;

    /// <summary>The file's text; throws <see cref="InvalidDataException"/> when it holds more than <paramref name="maxBytes"/> bytes.</summary>
    public static string ReadText(string path, int maxBytes = DefaultMaxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
        var buffer = new byte[Math.Min(maxBytes + 1L, 64 * 1024)];
        using var bytes = new MemoryStream();
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (bytes.Length + read > maxBytes)
                throw new InvalidDataException($"{path} is larger than {Describe(maxBytes)}, far more than such a file ever needs");
            bytes.Write(buffer, 0, read);
        }
        return new UTF8Encoding(false).GetString(StripBom(bytes.GetBuffer().AsSpan(0, (int)bytes.Length)));
    }

    private static ReadOnlySpan<byte> StripBom(ReadOnlySpan<byte> b) => b.StartsWith("\uFEFF"u8) ? b[3..] : b;

    private static string Describe(int bytes) => bytes >= 1024 * 1024 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes / 1024} KB";
}
