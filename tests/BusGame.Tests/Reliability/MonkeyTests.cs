using System.Globalization;
using System.Text.RegularExpressions;
using BusGame.Engine;
using Xunit;
using Xunit.Abstractions;

namespace BusGame.Tests.Reliability;

/// <summary>
/// Random play over every scene of the game: presses and clicks of visible controls, keys tapped and
/// held, text, command strings (real ones and garbage) sent to the screens' dispatchers, odd frame
/// times and time scales, over a long simulated time. No exception and no error line may come of it,
/// and the player can always leave the scene. BUSGAME_MONKEY_EVENTS asks for a longer run.
/// </summary>
[ExpectsErrorLog("random play checks its own error lines: only those of the game doing its job may appear")]
public sealed partial class MonkeyTests(ITestOutputHelper output)
{
    private static int Events => int.TryParse(Environment.GetEnvironmentVariable("BUSGAME_MONKEY_EVENTS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 500;

    private static readonly Key[] Keys =
    [
        Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.H, Key.E, Key.C,
        Key.Escape, Key.Enter, Key.Tab, Key.Backspace, Key.LeftShift, Key.Digit1, Key.F11, Key.P, Key.M,
    ];

    private static readonly string[] Garbage = ["", " ", "HOME", "home ", "next\n", "\0", "restart;restart", new string('x', 4000), "ŝkip", "-1", "null"];

    public static TheoryData<string> Scenes()
    {
        using var host = TestGame.Create();
        var data = new TheoryData<string>();
        foreach (var name in host.Game.Scenes.Names.Order(StringComparer.Ordinal)) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Random_play_raises_nothing_and_the_scene_can_always_be_left(string scene)
    {
        var errors = new List<string>();
        var notBuilt = NotBuiltModeScenes();
        void Collect(LogLevel level, string message)
        {
            if (level == LogLevel.Error && !Expected(message, notBuilt)) errors.Add(message);
        }
        Log.Written += Collect;
        try
        {
            var host = Launch(scene);
            var random = new Random(scene.Length * 7919 + 1224);
            int events = Events, leaveChecks = 0, quits = 0;
            var visited = new HashSet<string>(StringComparer.Ordinal) { scene };
            double simulated = 0;
            for (int i = 0; i < events; i++)
            {
                if (host.Game.QuitRequested)
                {
                    // the monkey found the way out of the game: start it again, as a player would
                    quits++;
                    host.Dispose();
                    host = Launch(scene);
                }
                simulated += Act(host, random);
                visited.Add(host.Scene!.Name);
                Assert.True(errors.Count == 0, $"{scene}, event {i} in {host.Scene.Name}: {errors.FirstOrDefault()}");
                if (i % 125 == 124 || i == events - 1)
                {
                    Assert.True(CanLeave(host, out string how), $"{scene}: stuck in {host.Scene!.Name} after {i + 1} events ({how})");
                    leaveChecks++;
                }
            }
            host.Dispose();
            Assert.True(errors.Count == 0, $"{scene}: {errors.FirstOrDefault()}");
            output.WriteLine($"{scene}: {events} events over {simulated:F0} s simulated, scenes visited: {string.Join(", ", visited.Order(StringComparer.Ordinal))}; {leaveChecks} checks that it can be left, {quits} quits");
        }
        finally
        {
            Log.Written -= Collect;
        }
    }

    /// <summary>The scenes of modes this build does not have yet: the menu still offers them.</summary>
    private static List<string> NotBuiltModeScenes()
    {
        using var host = TestGame.Create();
        return Enum.GetValues<Levels.GameMode>().Select(m => Levels.GameModes.SceneName(m)).Where(n => !host.Game.Scenes.Exists(n)).Distinct().ToList();
    }

    /// <summary>
    /// Error lines that are the game doing its job: asking for a mode's scene this build lacks, and the
    /// backup ad network's own report of the outage the ad lab's controls simulate.
    /// </summary>
    private static bool Expected(string message, List<string> notBuilt)
        => notBuilt.Any(n => message.StartsWith($"scene \"{n}\" is not a scene of this game", StringComparison.Ordinal))
            || message.Contains("Initialization Failed: NetworkUnavailable", StringComparison.Ordinal);

    /// <summary>
    /// The computer drives a city level through its stops to the end while the monkey now and then
    /// pauses, presses, taps and changes the time scale: the panels of a running, finished or failed
    /// level take it all.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(13)]
    [InlineData(20)]
    public void Random_play_over_a_level_the_computer_drives_to_its_end(int level)
    {
        var errors = new List<string>();
        var notBuilt = NotBuiltModeScenes();
        void Collect(LogLevel lv, string message)
        {
            if (lv == LogLevel.Error && !Expected(message, notBuilt)) errors.Add(message);
        }
        Log.Written += Collect;
        try
        {
            using var host = DrivingLevels.Level(level, bus: level % 5, autopilot: true, cash: 50_000, fixedStep: 1f / 30f);
            var random = new Random(level);
            var pilot = host.FindObjectOfType<DrivingAutopilot>()!;
            int events = 0;
            double simulated = 0;
            while (!pilot.Finished && simulated < 1200 && host.Scene!.Name == "Gameplay" && !host.Game.QuitRequested)
            {
                if (random.Next(4) == 0)
                {
                    simulated += Act(host, random);
                    events++;
                    // the monkey's hand leaves the wheel again
                    foreach (var key in Keys) host.ReleaseKey(key);
                    host.Game.Clock.TimeScale = host.Game.Clock.TimeScale == 0f && random.Next(3) == 0 ? 1f : host.Game.Clock.TimeScale;
                }
                host.StepFrames(15, 1f / 15f);
                simulated += 1;
                Assert.True(errors.Count == 0, $"level {level}, {events} events: {errors.FirstOrDefault()}");
            }
            string result = DrivingAutopilot.LastResult ?? "";
            // then the finished level's panels, and wherever they lead
            for (int i = 0; i < 150 && !host.Game.QuitRequested; i++, events++)
            {
                simulated += Act(host, random);
                Assert.True(errors.Count == 0, $"level {level}, {events} events, after the end: {errors.FirstOrDefault()}");
            }
            Assert.True(CanLeave(host, out string how), $"level {level}: {how}");
            output.WriteLine($"level {level}: {events} monkey events over {simulated:F0} s; the computer's drive: {(result.Length == 0 ? "left before its end" : result)}");
        }
        finally
        {
            Log.Written -= Collect;
        }
        Assert.True(errors.Count == 0, errors.FirstOrDefault());
    }

    private static HeadlessHost Launch(string scene)
    {
        var host = TestGame.Create();
        host.Game.Clock.FixedDeltaTime = 1f / 30f;
        SaveStore.SetInt("PNENTERED", 1);
        SaveStore.SetInt("totalcoins", 50_000);
        SaveStore.SetString("Control", "arrow");
        host.Game.Start(scene);
        Assert.Equal(scene, host.Scene?.Name);
        return host;
    }

    /// <summary>One random thing a player (or a cat on the keyboard) does, then some frames; the simulated seconds.</summary>
    private static double Act(HeadlessHost host, Random random)
    {
        var game = host.Game;
        var buttons = VisibleButtons(game);
        int roll = random.Next(100);
        if (roll < 40 && buttons.Count > 0)
            buttons[random.Next(buttons.Count)].Press();
        else if (roll < 50 && buttons.Count > 0)
        {
            host.ClickAt(buttons[random.Next(buttons.Count)].Rect.Center);
        }
        else if (roll < 68)
            host.TapKey(Keys[random.Next(Keys.Length)]);
        else if (roll < 76)
        {
            var key = Keys[random.Next(Keys.Length)];
            if (game.Input.GetKey(key)) host.ReleaseKey(key);
            else host.HoldKey(key);
        }
        else if (roll < 86)
        {
            // a command of any control, or garbage, to any screen's dispatcher
            var bound = game.Components.Of<Button>().Where(b => b.Dispatcher != null && !b.IsDestroyed).ToList();
            if (bound.Count > 0)
            {
                var target = bound[random.Next(bound.Count)];
                string command = random.Next(3) == 0 ? Garbage[random.Next(Garbage.Length)] : bound[random.Next(bound.Count)].Command ?? "";
                try
                {
                    target.Dispatcher!.Invoke(command);
                }
                catch (Exception e)
                {
                    Log.Error($"dispatcher of {target.Name} threw on \"{command[..Math.Min(20, command.Length)]}\": {e}");
                }
            }
        }
        else if (roll < 91)
        {
            foreach (var c in "Zoë ☺ 12\t") if (random.Next(2) == 0) game.Input.Type(c);
        }
        else if (roll < 95)
            game.Clock.TimeScale = new[] { 0f, 0.25f, 1f, 1f, 2f, 4f }[random.Next(6)];
        // frames of odd lengths: a stalled window, a fast machine, a slow one
        float dt = new[] { 1f / 30f, 1f / 30f, 1f / 144f, 0.1f, 0.25f }[random.Next(5)];
        int frames = random.Next(1, 12);
        host.StepFrames(frames, dt);
        return frames * (double)dt;
    }

    private static List<Button> VisibleButtons(Game game)
    {
        game.Ui.Layout();
        var list = new List<Button>();
        foreach (var w in game.Ui.DrawList)
            if (w is Button b && b.Visible && b.Interactable) list.Add(b);
        return list;
    }

    [GeneratedRegex("no|cancel|stay", RegexOptions.IgnoreCase)]
    private static partial Regex StayWords();

    [GeneratedRegex("home|exit|quit|yes", RegexOptions.IgnoreCase)]
    private static partial Regex OutWords();

    [GeneratedRegex("back|close|resume|accept|ok|continue|skip|pause|next|menu", RegexOptions.IgnoreCase)]
    private static partial Regex StepWords();

    /// <summary>1 a control that leads out, 2 one that steps back or on, 3 one that stays, 0 none of these.</summary>
    private static int Tier(Button b)
    {
        string words = b.Name + " " + b.Command;
        if (StayWords().IsMatch(words)) return 3;
        if (OutWords().IsMatch(words)) return 1;
        return StepWords().IsMatch(words) ? 2 : 0;
    }

    /// <summary>
    /// Whether the player gets out of the current scene (another scene, or the game quits) with the
    /// back key and the controls that say so, as a player would try them. Time scale set by the monkey
    /// is put back first: players never set it themselves. A scene with neither a back command nor any
    /// control that leads out (a viewing bench) is left by closing its window.
    /// </summary>
    private static bool CanLeave(HeadlessHost host, out string how)
    {
        var game = host.Game;
        game.Clock.TimeScale = 1f;
        foreach (var key in Keys) host.ReleaseKey(key);
        // a level the monkey restarted has a computer driver of its own, which answers the pause panel with
        // Resume as a driving player would: the player who leaves has taken the wheel back
        foreach (var pilot in game.Components.Of<DrivingAutopilot>()) pilot.Enabled = false;
        string start = host.Scene!.Name;
        if (host.Scene.Back == null && !game.Components.Of<Button>().Any(b => Tier(b) > 0))
        {
            how = "a bench without a way out of its own: left by closing the window";
            return true;
        }
        var random = new Random(start.Length + game.Scenes.LoadCount);
        int loads = game.Scenes.LoadCount;
        for (int attempt = 0; attempt < 60; attempt++)
        {
            if (game.Scenes.LoadCount != loads || game.QuitRequested)
            {
                how = $"left {start} after {attempt} tries";
                return true;
            }
            // the controls that lead out first, those that step back next, "stay" now and then; in no fixed
            // order, as a player would try them, so that no two controls keep undoing each other
            var visible = VisibleButtons(game);
            var ways = visible.Where(b => Tier(b) == 1).ToList();
            if (ways.Count == 0) ways = visible.Where(b => Tier(b) == 2).ToList();
            if (random.Next(10) == 0) ways = visible.Where(b => Tier(b) == 3).ToList();
            if (ways.Count > 0 && random.Next(4) != 0) ways[random.Next(ways.Count)].Press();
            else host.TapKey(Key.Escape);
            host.RunFor(2f, 1f / 30f);
        }
        string panels = Mainmenu.instance != null ? "; menu panels " + Frontend.MenuFixture.ShownPanels() : "";
        how = $"60 tries in {start}: visible controls {string.Join(", ", VisibleButtons(game).Select(b => b.Name))}{panels}";
        return false;
    }
}
