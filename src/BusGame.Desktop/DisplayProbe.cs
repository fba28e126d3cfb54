using System.Net.Sockets;

namespace BusGame.Desktop;

/// <summary>
/// Whether a window can be opened on this Linux machine, found before the window library is asked:
/// without a display it crashes the process instead of failing. A Wayland socket that exists, or an X
/// server that accepts a connection, counts; Windows and macOS always have a desktop.
/// </summary>
public static class DisplayProbe
{
    public const string Advice = "to run without a window use --headless; for the window on a machine without a screen, start it under a virtual one (xvfb-run -a BellwayBuses)";

    /// <summary>Null when a display is there, else one line saying what is missing and how to run headless.</summary>
    public static string? Problem() => OperatingSystem.IsLinux() ? Problem(Environment.GetEnvironmentVariable) : null;

    public static string? Problem(Func<string, string?> env)
    {
        string? wayland = env("WAYLAND_DISPLAY");
        if (!string.IsNullOrWhiteSpace(wayland))
        {
            string socket = Path.IsPathRooted(wayland) ? wayland : Path.Combine(env("XDG_RUNTIME_DIR") ?? "", wayland);
            if (File.Exists(socket)) return null;
        }
        string? x = env("DISPLAY");
        if (string.IsNullOrWhiteSpace(x))
            return string.IsNullOrWhiteSpace(wayland)
                ? $"no display found: neither DISPLAY nor WAYLAND_DISPLAY is set; {Advice}"
                : $"no display found: the Wayland display \"{wayland}\" has no socket and DISPLAY is not set; {Advice}";
        return ReachesX(x) ? null : $"no display found: the X display \"{x}\" cannot be reached; {Advice}";
    }

    /// <summary>Connects to the X server named like "[host]:N[.S]" and hangs up at once.</summary>
    private static bool ReachesX(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number)) return false;
        try
        {
            if (host.Length == 0 || host == "unix" || host.StartsWith('/'))
            {
                string path = host.StartsWith('/') ? display[..colon] : $"/tmp/.X11-unix/X{number}";
                // the file socket, then the abstract one some servers offer alone
                return TryUnix(path) || TryUnix("\0" + path);
            }
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException or IOException)
        {
            return false;
        }
    }

    private static bool TryUnix(string path)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException)
        {
            return false;
        }
    }
}
