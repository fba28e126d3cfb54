/*
 * Drives the analytics calls and two analytics components against a headless game, then checks
 * which rows reach the event log kept in the game's save. Tests start a game through Create,
 * trigger some logging, and read the result back with EventLog.Read, in several cases flattened to
 * one string by Rows. The logging calls are static and take no host, so a game has to be running
 * before they are made. Other cases cover the config switch, refused input, a call from a worker
 * thread and a log that cannot be written.
 */
using System.Text.Json;
using BusGame.Engine;
using BusGame.Levels;
using Xunit;

namespace BusGame.Tests.Analytics;

public sealed class EventLogTests
{
    /// <summary>
    /// Puts the analytics switch into the config before the game is built, then starts an empty
    /// scene called Lab so that logged rows have a scene name to carry. Pass a savePath when a
    /// second host must reopen the same save.
    /// </summary>
    private static HeadlessHost Create(string? savePath = null, bool enabled = true)
    {
        var config = new GameConfig();
        config.Set("analytics.enabled", enabled ? "true" : "false");
        var host = TestGame.Create(savePath: savePath, config: config);
        host.Game.Scenes.Register("Lab", _ => { });
        host.Game.Start("Lab");
        return host;
    }

    /// <summary>
    /// Flattens the log in the order it is read. Two rows give "primary a | secondary b", a null
    /// Data adds no trailing space, and an empty log gives an empty string, which the catalogue
    /// uses to mean that nothing was logged.
    /// </summary>
    private static string Rows(HeadlessHost host)
        => string.Join(" | ", EventLog.Read(host.Game.Save).Select(r => $"{r.Service} {r.Name}{(r.Data == null ? "" : " " + r.Data)}"));

    /// <summary>
    /// Pairs a label and a logging call with the rows expected from it. The calls are wrapped in an
    /// Action because this data is built without a host; the test runs them once its game is up.
    /// City and offroad level completions go to both services, while tour results and the undefined
    /// mode 9 log nothing. The event names are irregular (underscores, capitals), so the strings
    /// must match exactly.
    /// </summary>
    public static TheoryData<string, Action, string> Catalogue => new()
    {
        { "city level completed", () => AnalyticsEvents.LevelCompleted((GameMode)0, 7), "primary completed_levelno7 | secondary city_completed_levelno7" },
        { "offroad level completed", () => AnalyticsEvents.LevelCompleted((GameMode)3, 7), "primary offr_completed_levelno7 | secondary offr_completed_levelno7" },
        { "tour completed", () => AnalyticsEvents.LevelCompleted((GameMode)1, 7), "" },
        { "tour failed", () => AnalyticsEvents.LevelFailed((GameMode)1, 7), "" },
        { "city level failed", () => AnalyticsEvents.LevelFailed((GameMode)0, 12), "primary failed_levelno_12" },
        { "offroad level failed", () => AnalyticsEvents.LevelFailed((GameMode)3, 2), "primary failed_Offroad_levelno_2" },
        { "race completed in racing mode", () => AnalyticsEvents.RaceCompleted((GameMode)4, 3), "primary Racing_completed_levelno3" },
        { "race completed in city mode", () => AnalyticsEvents.RaceCompleted((GameMode)0, 3), "primary completed_levelno3" },
        { "race failed in racing mode", () => AnalyticsEvents.RaceFailed((GameMode)4, 5), "primary failed_Racing_levelno_5" },
        { "parking level failed", () => AnalyticsEvents.ParkingLevelFailed(3), "primary failed_levelnopk_3" },
        { "parking level completed", () => AnalyticsEvents.ParkingLevelCompleted(10), "primary completed_levelnopk10" },
        { "mode chosen", () => AnalyticsEvents.ModeChosen((GameMode)2), "primary mode_parking_clicked" },
        { "unknown mode", () => AnalyticsEvents.ModeChosen((GameMode)9), "" },
        { "menu promotion with a suffix", () => AnalyticsEvents.MenuPromotionClicked("truck"), "primary cpclicked_carparking_truck" },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Operations_log_their_catalogue_events(string what, Action log, string expected)
    {
        using var host = Create();
        log();
        // Compares inside Assert.True so that a failure shows the label of the case; the rows
        // actually logged are not printed.
        Assert.True(expected == Rows(host), what);
    }

    [Fact]
    public void Rows_of_both_services_carry_time_scene_service_name_and_json_data()
    {
        var dir = TestGame.TempDir();
        var path = Path.Combine(dir, "save.db");
        // The inner block disposes the first host before the save is opened again, so the rows
        // checked below were read back from the file and not from memory.
        using (var host = Create(path))
        {
            PrimaryAnalytics.LogEvent("vwforfuel");
            Assert.Equal(AnalyticsResult.Ok, SecondaryAnalytics.CustomEvent("Location", new System.Numerics.Vector3(1.5f, 0f, -2f)));
            Assert.Equal(AnalyticsResult.Ok, SecondaryAnalytics.CustomEvent("PlayerState", new Dictionary<string, object?> { ["Health"] = 57, ["Speed"] = 5 }));
        }
        using var again = Create(path);
        var rows = EventLog.Read(again.Game.Save);

        Assert.Equal(new[] { "primary", "secondary", "secondary" }, rows.Select(r => r.Service));
        Assert.All(rows, r => Assert.Equal("Lab", r.Scene));
        Assert.All(rows, r => Assert.True(DateTime.TryParse(r.Time, out _), r.Time));
        // The first event was logged without a payload, which reads back as null and not as empty
        // JSON.
        Assert.Null(rows[0].Data);
        using var position = JsonDocument.Parse(rows[1].Data!);
        Assert.Equal(-2f, position.RootElement.GetProperty("z").GetSingle());
        using var state = JsonDocument.Parse(rows[2].Data!);
        Assert.Equal(57, state.RootElement.GetProperty("Health").GetInt32());
        Assert.Equal(5, state.RootElement.GetProperty("Speed").GetInt32());
        // The two spaces after the service name belong to the layout of Format, so a change to its
        // column spacing breaks this check.
        Assert.Contains("secondary  PlayerState", EventLog.Format(again.Game.Save));
    }

    [Fact]
    public void Switched_off_the_log_writes_nothing()
    {
        using var host = Create(enabled: false);
        AnalyticsEvents.LevelCompleted((GameMode)0, 1);
        // A switched-off log answers with a result code instead of throwing, so callers need no
        // check of their own.
        Assert.Equal(AnalyticsResult.Disabled, SecondaryAnalytics.CustomEvent("Location"));
        Assert.Empty(EventLog.Read(host.Game.Save));
        Assert.StartsWith("event log: 0 events", EventLog.Format(host.Game.Save));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_custom_event_without_a_name_is_refused(string name)
    {
        using var host = Create();
        Assert.Equal(AnalyticsResult.InvalidName, SecondaryAnalytics.CustomEvent(name));
        // The name is valid here, so the refusal comes from the data: NaN has no JSON number form.
        // Neither refused call may leave a row behind.
        Assert.Equal(AnalyticsResult.InvalidData, SecondaryAnalytics.CustomEvent("Location", new System.Numerics.Vector3(float.NaN, 0, 0)));
        Assert.Empty(EventLog.Read(host.Game.Save));
    }

    [Fact]
    public void An_event_logged_off_the_main_thread_is_written_at_the_next_frame()
    {
        using var host = Create();
        host.Step();
        var worker = new Thread(() => PrimaryAnalytics.LogEvent("traffic_cpclicked"));
        worker.Start();
        // Join makes sure the call has returned before the log is read, so the empty result shows
        // that the event is being held, not that the thread was late. The following Step writes
        // it.
        worker.Join();
        Assert.Empty(EventLog.Read(host.Game.Save));
        host.Step();
        Assert.Equal("primary traffic_cpclicked", Rows(host));
    }

    [Fact]
    public void The_sender_logs_its_position_and_the_player_state_once()
    {
        using var host = Create();
        var go = new GameObject("sender");
        go.Transform.Position = new System.Numerics.Vector3(3, 4, 5);
        go.AddComponent<analyticssender>();
        // Running three frames shows that the component sends once and not on each frame.
        host.StepFrames(3);

        // The exact text also fixes the property order and the absence of spaces in the stored
        // JSON.
        Assert.Equal("secondary Location {\"x\":3,\"y\":4,\"z\":5} | secondary PlayerState {\"Health\":57,\"Speed\":5}", Rows(host));
        Assert.True(Log.Contains("result:Ok"));
    }

    [ExpectsErrorLog("an unwritable event log is reported as an error")]
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_start_up_check_reports_an_unwritable_log_after_its_delay(bool writable, bool errorExpected)
    {
        using var host = Create();
        new GameObject("bootstrap").AddComponent<AnalyticsBootstrap>();
        // Closing the save's connection makes the log unwritable while the game itself can go on
        // stepping.
        if (!writable) host.Game.Save.Connection.Close();
        const string line = "Could not resolve all primary analytics dependencies: LogNotWritable";

        // The check must stay quiet for 1.2 seconds and have reported by 1.5, so a changed delay
        // has to stay between those two times or these figures must move with it.
        host.RunFor(1.2f, 0.1f);
        Assert.False(Log.Contains(line));
        host.RunFor(0.3f, 0.1f);
        Assert.Equal(errorExpected, Log.Contains(line));
    }
}
