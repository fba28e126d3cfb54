using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BusGame.Engine;
using Raylib_cs;

namespace BusGame.Desktop;

/// <summary>raylib's own messages go into the game's log at their level, instead of straight to standard error.</summary>
internal static unsafe class RaylibLog
{
    public const string Prefix = "raylib: ";

    /// <summary>Call before the window opens, so the driver and window lines land in the log too.</summary>
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>The level a raylib message (its level as raylib numbers them) is logged at; null for the ones dropped (debug and trace).</summary>
    internal static LogLevel? LevelOf(int level, string message)
    {
        // a few letters (Ĵ) reach above the font's em box and raylib says so for every size loaded;
        // the letter is still drawn, at worst a pixel short at its foot, so it is no warning for the player
        if (message.Contains("size is bigger than expected font size", StringComparison.Ordinal)) return LogLevel.Info;
        return (TraceLogLevel)level switch
        {
            TraceLogLevel.Info => LogLevel.Info,
            TraceLogLevel.Warning => LogLevel.Warning,
            TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
            _ => null,
        };
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // an exception must not cross back into native code: it would end the process
        try
        {
            string message = Logging.GetLogMessage((nint)text, (nint)args);
            if (LevelOf(level, message) is { } ours) Log.Write(ours, Prefix + message);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"[warning] a raylib message could not be logged: {e.Message}");
        }
    }
}
