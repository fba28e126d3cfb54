/*
 * Drives GameManager through a level's life: world layout, start-up, pausing, completion, failure
 * and the move to the next level. Tests build a DrivingFixture, usually step the host once so that
 * start-up has run, then call GameManager directly or press buttons and keys, and read panels,
 * SaveStore and EventLog. Much of the state is static (GameManager flags, Mainmenu.lvlnumber,
 * Time.TimeScale), so values meant to be seen by start-up are set before the fixture is created.
 * Delayed effects are checked by running to just before and just after the moment they are due.
 */
using BusGame.Engine;
using BusGame.Levels;
using Xunit;

namespace BusGame.Tests.Driving;

public sealed class LevelFlowTests
{
    /// <summary>
    /// Each name serves as dictionary key and object name, and Bind expects every one of them to be
    /// present.
    /// </summary>
    private static readonly string[] WorldParts =
    {
        "city", "env1", "env2", "env3", "Entrance_env1", "Entrance_env2", "Entrance_env3", "env1collider", "env2collider", "env3collider",
    };

    /// <summary>
    /// A row lists only the parts whose state the level must set. Level 7 names env1collider but
    /// neither of the other two colliders, so those must stay as they were.
    /// </summary>
    [Theory]
    [InlineData(7, "env1 env1collider Entrance_env1", "city env2 env3 Entrance_env2 Entrance_env3")]
    [InlineData(9, "city Entrance_env1 Entrance_env2 Entrance_env3", "env1 env2 env3")]
    [InlineData(20, "city env1 Entrance_env2 Entrance_env3", "env2 env3 Entrance_env1")]
    [InlineData(11, "env2 env2collider Entrance_env2", "city env1 env3 Entrance_env1 Entrance_env3")]
    [InlineData(13, "city env3 Entrance_env1 Entrance_env2", "env1 env2 Entrance_env3")]
    public void WorldLayoutOfALevel(int level, string enabled, string disabled)
    {
        using var f = DrivingFixture.Create(level: level);
        var parts = WorldParts.ToDictionary(n => n, n => new GameObject(n));
        // colliders start off and districts on, so "keeps its state" is visible
        foreach (var c in new[] { "env1collider", "env2collider", "env3collider" }) parts[c].SetActive(false);
        // Bare objects replace the fixture's own scene parts, so WorldSetup acts on states the
        // test has chosen.
        Bind(f.Gm, parts);
        f.Gm.WorldSetup(level);
        foreach (var n in enabled.Split(' ')) Assert.True(parts[n].ActiveSelf, n + " should be enabled");
        foreach (var n in disabled.Split(' ')) Assert.False(parts[n].ActiveSelf, n + " should be disabled");
        var named = enabled.Split(' ').Concat(disabled.Split(' ')).ToHashSet();
        // Unlisted parts must still have their starting state: false for the names ending in
        // "collider", true for the rest.
        foreach (var n in WorldParts.Where(n => !named.Contains(n)))
            Assert.Equal(!n.EndsWith("collider", StringComparison.Ordinal), parts[n].ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LevelOutsideTheTableChangesNothing(bool pastTheLast)
    {
        // Levels count from 1, so 0 and the city count plus one are the nearest numbers outside
        // the table on either side.
        int level = pastTheLast ? LevelCounts.Of(GameMode.City) + 1 : 0;
        using var f = DrivingFixture.Create();
        var parts = WorldParts.ToDictionary(n => n, n => new GameObject(n));
        Bind(f.Gm, parts);
        f.Gm.WorldSetup(level);
        // New objects start active, so a part switched off by mistake shows up here.
        Assert.All(parts.Values, p => Assert.True(p.ActiveSelf));
    }

    private static void Bind(GameManager gm, Dictionary<string, GameObject> p)
    {
        gm.city = p["city"]; gm.env1 = p["env1"]; gm.env2 = p["env2"]; gm.env3 = p["env3"];
        gm.Entrance_env1 = p["Entrance_env1"]; gm.Entrance_env2 = p["Entrance_env2"]; gm.Entrance_env3 = p["Entrance_env3"];
        gm.env1collider = p["env1collider"]; gm.env2collider = p["env2collider"]; gm.env3collider = p["env3collider"];
    }

    [Fact]
    public void StartUpPlacesTheBusShowsTheInstructionsAndClearsTheMenuFlags()
    {
        // Set before the fixture exists, as leftovers from an earlier scene would be; start-up has
        // to clear all three.
        GameManager.ishome = true;
        GameManager.next = true;
        GameManager.isFule = true;
        using var f = DrivingFixture.Create(level: 3);
        f.Host.Step();
        Assert.Same(f.Bus, f.Gm.PlayerBus);
        Assert.True(f.Bus.ActiveSelf);
        var start = BusGame.Content.City.CityLevels.ForLevel(3)!.Start.Position;
        // Compared to one decimal place, and only in X and Z, so the height at which the bus
        // settles does not matter.
        Assert.Equal(start.X, f.Bus.Transform.Position.X, 1);
        Assert.Equal(start.Z, f.Bus.Transform.Position.Z, 1);
        Assert.True(f.Gm.Instaruction_Panel!.ActiveSelf);
        // Children are indexed from 0, so level 3 owns child 2 in both the instructions and the
        // level objects.
        Assert.True(f.Gm.LevelInstruction!.Transform.GetChild(2).GameObject.ActiveSelf);
        Assert.True(f.Gm.GameLevelsObject!.Transform.GetChild(2).GameObject.ActiveSelf);
        Assert.False(GameManager.ishome || GameManager.next || GameManager.isFule);
        Assert.Same(f.Player, Player.instance);

        f.Host.Press("InstructionOK");
        Assert.False(f.Gm.Instaruction_Panel.ActiveSelf);
        Assert.True(f.Gm.Gamepaly_panel!.ActiveSelf && f.Gm.MapItems!.ActiveSelf);
    }

    [Fact]
    public void CompletionPaysTheRewardFourSecondsAfterTheCelebration()
    {
        using var f = DrivingFixture.Create(level: 5, cash: 700);
        f.Host.Step();
        // Lower than the level being played, so that completing level 5 has something to raise.
        SaveStore.SetInt("levels", 3);
        f.Gm.LevelCompletedcelebraion();
        Assert.True(f.Gm.CelebrationPanel!.ActiveSelf);
        // 3.9 s and then 0.2 s more put the two checks on either side of the four-second delay.
        f.Run(3.9f);
        Assert.False(f.Gm.Levelcomplete_panel!.ActiveSelf);
        f.Run(0.2f);
        Assert.True(f.Gm.Levelcomplete_panel.ActiveSelf);
        Assert.False(f.Gm.CelebrationPanel.ActiveSelf);
        int reward = f.Gm.calculatedReward;
        Assert.InRange(reward, 2000, 2999);
        // "coins" holds the reward of this level alone, while "totalcoins" is the balance: a
        // reward of 2500 on top of 700 gives 3200.
        Assert.Equal(reward, SaveStore.GetInt("coins"));
        Assert.Equal(700 + reward, SaveStore.GetInt("totalcoins"));
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Gm.levelcompleterewardtext!.Value);
        Assert.Equal(5, SaveStore.GetInt("levels"));
        Assert.True(GameManager.lvlcomplete);
        // Completion is logged to both services under different names; only the secondary one
        // carries the "city_" prefix.
        var events = EventLog.Read(f.Game.Save).Select(e => (e.Service, e.Name)).ToList();
        Assert.Contains((EventLog.Primary, "completed_levelno5"), events);
        Assert.Contains((EventLog.Secondary, "city_completed_levelno5"), events);
    }

    /// <summary>
    /// Completing level 4 lifts a counter of 3 to 4 but leaves 7 at 7, so replaying an old level
    /// locks nothing again. In the first row the last level is completed with the counter one below
    /// it, and the counter stays there.
    /// </summary>
    [Theory]
    // counted from the end where negative: the last level raises nothing past itself
    [InlineData(-1, -2, -2)]
    [InlineData(4, 7, 7)]
    [InlineData(4, 4, 4)]
    [InlineData(4, 3, 4)]
    public void CompletionRaisesTheUnlockCounterOnlyUpwardsAndNotPastTheLastLevel(int level, int before, int after)
    {
        (level, before, after) = (LevelNumbers.FromEnd(GameMode.City, level), LevelNumbers.FromEnd(GameMode.City, before), LevelNumbers.FromEnd(GameMode.City, after));
        using var f = DrivingFixture.Create(level: level);
        f.Host.Step();
        SaveStore.SetInt("levels", before);
        f.Gm.LevelCompletedFun();
        Assert.Equal(after, SaveStore.GetInt("levels"));
    }

    /// <summary>
    /// Level 4 moves on to 5, whereas 10 and 20 go back to the menu and leave lvlnumber unchanged.
    /// </summary>
    [Theory]
    [InlineData(4, false, 5)]
    [InlineData(20, true, 20)]
    [InlineData(10, true, 10)]
    public void NextReloadsAsTheFollowingLevelOrReturnsToTheShowroom(int level, bool toMenu, int levelAfter)
    {
        using var f = DrivingFixture.Create(level: level);
        f.Host.Step();
        f.Gm.Gameplay_Buttons("next");
        Assert.Equal(toMenu, GameManager.next);
        Assert.Equal(levelAfter, Mainmenu.lvlnumber);
        Assert.True(f.Gm.LoadingPanel!.ActiveSelf);
        // No step follows the button, so the reload is still only pending and can be read from the
        // scene manager.
        if (!toMenu) Assert.Equal(GameplayScene.Name, f.Game.Scenes.PendingLoad);
    }

    [Fact]
    public void HomeSetsIshomeAndUnfreezesTime()
    {
        using var f = DrivingFixture.Create();
        f.Host.Step();
        // Pausing first sets the scale to 0; without it the later check for 1 would prove nothing
        // about "home".
        f.Gm.Gameplay_Buttons("pause");
        Assert.Equal(0f, Time.TimeScale);
        f.Gm.Gameplay_Buttons("home");
        Assert.True(GameManager.ishome);
        Assert.Equal(1f, Time.TimeScale);
        // The audio object may be absent; when present it must be on again after the pause.
        Assert.True(f.Gm.allaudiosources == null || f.Gm.allaudiosources.ActiveSelf);
    }

    [Fact]
    public void ResumeShowsTheDrivingPanelOnlyAFifthOfASecondLater()
    {
        using var f = DrivingFixture.Create();
        f.Host.Step();
        f.Host.Press("InstructionOK");
        f.Host.Press("pause");
        Assert.True(f.Gm.Pause_panel!.ActiveSelf);
        Assert.False(f.Gm.Gamepaly_panel!.ActiveSelf);
        // A full second passes while paused, showing that the swap of panels waits for "resume"
        // and not merely for time.
        f.Run(1f);
        Assert.True(f.Gm.Pause_panel.ActiveSelf);
        f.Host.Press("resume");
        Assert.Equal(1f, Time.TimeScale);
        // Time runs again at once, but the panels swap after 0.2 s: 0.15 s is too early, 0.25 s in
        // total is late enough.
        f.Run(0.15f);
        Assert.True(f.Gm.Pause_panel.ActiveSelf);
        Assert.False(f.Gm.Gamepaly_panel.ActiveSelf);
        f.Run(0.1f);
        Assert.False(f.Gm.Pause_panel.ActiveSelf);
        Assert.True(f.Gm.Gamepaly_panel.ActiveSelf && f.Gm.MapItems!.ActiveSelf);
    }

    [Fact]
    public void EscPausesAndResumes()
    {
        using var f = DrivingFixture.Create();
        f.Host.Step();
        f.Host.Press("InstructionOK");
        f.Host.TapKey(Key.Escape);
        Assert.True(f.Gm.Pause_panel!.ActiveSelf);
        f.Host.TapKey(Key.Escape);
        // Esc takes the same delayed way back as the resume button, so the panels need more than
        // 0.2 s to change.
        f.Run(0.3f);
        Assert.False(f.Gm.Pause_panel.ActiveSelf);
        Assert.True(f.Gm.Gamepaly_panel!.ActiveSelf);
    }

    [Fact]
    public void EscDuringTheGuidedTourDoesNotPauseUnderIt()
    {
        using var f = DrivingFixture.Create(help: 0);
        f.Run(0.5f);
        // Makes sure the tour started with help at 0 is really running, since otherwise the key
        // press would test ordinary driving.
        Assert.True(GameObject.FindObjectOfType<howtoplay>()!.Running);
        f.Host.TapKey(Key.Escape);
        Assert.False(f.Gm.Pause_panel!.ActiveSelf);
    }

    [Fact]
    public void FailureFreezesTimeAndLogsTheLevel()
    {
        using var f = DrivingFixture.Create(level: 12);
        f.Host.Step();
        f.Gm.LevelFailedFun();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(f.Gm.Levelfail_panel!.ActiveSelf);
        // The failure event has an underscore before the number, unlike the completion event; the
        // exact text matters because the log is searched by name.
        Assert.Contains(EventLog.Read(f.Game.Save), e => e.Name == "failed_levelno_12" && e.Service == EventLog.Primary);
    }

    [Fact]
    public void TheCityTourLogsNoCompletionOrFailure()
    {
        using var f = DrivingFixture.Create(mode: 1);
        f.Host.Step();
        f.Gm.LevelFailedFun();
        f.Gm.LevelCompletedFun();
        // The substring "levelno" occurs in the completion and the failure event names alike, so
        // one check covers both calls above.
        Assert.DoesNotContain(EventLog.Read(f.Game.Save), e => e.Name.Contains("levelno", StringComparison.Ordinal));
        Assert.True(f.Gm.Freemodecoins == null || f.Gm.Freemodecoins.ActiveSelf);
    }
}
