using BusGame.Engine;

namespace BusGame;

/// <summary>--print-events: prints the event log kept so far, then every event as it is written.</summary>
public static class PrintEventsHook
{
    [LaunchHook]
    internal static void Apply(LaunchOptions options)
    {
        var game = Game.CurrentOrNull;
        if (!options.PrintEvents || game == null) return;
        Console.Out.Write(EventLog.Format(game.Save));
        if (!EventLog.Enabled) Console.Out.WriteLine("event log: switched off in the configuration (analytics.enabled); nothing new is written");
        EventLog.Written += row => Console.Out.WriteLine(EventLog.FormatRow(row));
    }
}
