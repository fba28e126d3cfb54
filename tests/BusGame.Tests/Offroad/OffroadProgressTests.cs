/*
 * Starts offroad levels through OffroadLevelStart.Level with a chosen saved counter and calls
 * GameManager's outcome methods directly, so no test has to drive the bus to an end. Outcomes are
 * then read from SaveStore, the event log, the panels and the active scene. The launch-option test
 * is the exception: it needs no running level, because it parses arguments and lets
 * OffroadLaunch.Apply adjust them.
 */
using BusGame.Content.Countryside;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Offroad;

/// <summary>The offroad counter "Newlevels", the completion and failure events, the skip, and how a level starts.</summary>
public sealed class OffroadProgressTests
{
    /// <summary>
    /// A lower level must not pull the counter back: level 3 with 5 saved leaves 5. Level 8 with 7
    /// saved raises it to 8, and level 20 with 19 saved stays at 19.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 5)]
    [InlineData(8, 7, 8)]
    [InlineData(1, 0, 1)]
    [InlineData(20, 19, 19)]
    public void CompletingALevelRaisesNewlevelsOnlyUpToTheLevelAndNeverPastTheLast(int level, int before, int after)
    {
        using var host = OffroadLevelStart.Level(level, autopilot: false, unlocked: before);
        host.Step();
        var gm = GameManager.instance!;
        gm.LevelCompletedcelebraion();
        // The panel does not have to open in the same frame as the call, so the test allows up to
        // five seconds before it reads the counter.
        Assert.True(host.RunUntil(() => gm.Levelcomplete_panel!.ActiveSelf, 5f));
        Assert.Equal(after, SaveStore.GetInt("Newlevels"));
        // Offroad progress has its own key; the "levels" entry must stay at 0.
        Assert.Equal(0, SaveStore.GetInt("levels"));
        var events = OffroadLevelStart.Events(host);
        // Comparing the whole filtered array checks the order as well: exactly one event for the
        // primary service, then one for the secondary.
        Assert.Equal([(EventLog.Primary, "offr_completed_levelno" + level), (EventLog.Secondary, "offr_completed_levelno" + level)],
            events.Where(e => e.Name.Contains("completed")).Select(e => (e.Service, e.Name)).ToArray());
    }

    [Fact]
    public void FailingLogsTheOffroadFailureToThePrimaryServiceOnlyAndFreezesTheLevel()
    {
        using var host = OffroadLevelStart.Level(6, autopilot: false);
        host.Step();
        var gm = GameManager.instance!;
        gm.LevelFailedFun();
        host.Step();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(gm.Levelfail_panel!.ActiveSelf);
        var failures = OffroadLevelStart.Events(host).Where(e => e.Name.Contains("failed")).Select(e => (e.Service, e.Name)).ToArray();
        Assert.Equal([(EventLog.Primary, "failed_Offroad_levelno_6")], failures);
    }

    [Theory]
    [InlineData(7, 6, 7)]
    [InlineData(20, 19, 19)]
    public void ASkipByVideoUnlocksTheNextOffroadLevelAndOpensTheList(int level, int before, int after)
    {
        using var host = OffroadLevelStart.Level(level, autopilot: false, unlocked: before);
        host.Step();
        var gm = GameManager.instance!;
        gm.LevelFailedFun();
        // The level has been failed first, which freezes time at scale 0, so the skip also has to
        // set the scale back to 1 before the menu loads.
        gm.GiveskipLevelReward();
        Assert.Equal(after, SaveStore.GetInt("Newlevels"));
        Assert.Equal(1, SaveStore.GetInt("nextToLevel"));
        Assert.Equal(1f, Time.TimeScale);
        host.Step();
        Assert.Equal("mainmenu", host.Game.Scenes.Active?.Name.ToLowerInvariant());
    }

    /// <summary>
    /// The offroad limit is filled in just when the scene is "Gameplay2" and no time was given: an
    /// explicit 90 stays 90, and "Gameplay" keeps null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--autoplay", "--scene", "Gameplay2" }, OffroadLaunch.AutoplaySeconds)]
    [InlineData(new[] { "--headless", "--autoplay", "--scene", "Gameplay2", "--seconds", "90" }, 90f)]
    [InlineData(new[] { "--headless", "--autoplay", "--scene", "Gameplay" }, null)]
    public void AHeadlessAutoplayOfAnOffroadLevelRunsToItsOutcomeNotToTheDefaultTimeLimit(string[] args, float? seconds)
    {
        var o = LaunchOptions.Parse(args, out string? error);
        Assert.Null(error);
        OffroadLaunch.Apply(o);
        Assert.Equal(seconds, o.Seconds);
    }

    [Fact]
    public void ALevelStartsAtItsStartWithItsOwnPropsCopiedAndOnlyItsFirstStopShown()
    {
        const int level = 5;
        using var host = OffroadLevelStart.Level(level, bus: 2, autopilot: false);
        host.RunFor(0.5f);
        var gm = GameManager.instance!;
        var route = OffroadLevels.ForLevel(level)!;
        var bus = gm.PlayerBus!.Transform.Position;
        // Height is left out of the distance, so the bus settling on its wheels during the half
        // second cannot fail the check.
        Assert.True(new System.Numerics.Vector2(bus.X - route.StartPosition.X, bus.Z - route.StartPosition.Z).Length() < 0.5f, $"bus at {bus}, start {route.StartPosition}");
        Assert.True(gm.GameLevelsObject!.Transform.GetChild(level - 1).GameObject.ActiveSelf);
        Assert.True(gm.LevelInstruction!.Transform.GetChild(level - 1).GameObject.ActiveSelf);
        // the template stays out of the world; its copy stands in it with every prop of the level
        var template = gm.levelsObjs[level - 1];
        Assert.False(template.ActiveInHierarchy);
        var copy = host.Game.Scenes.Active!.Objects.Single(o => o.Name == template.Name && o != template && o.ActiveInHierarchy);
        Assert.Equal(route.Data.Props.Count, copy.Transform.ChildCount);
        var stops = PassengerManager.instance!.LevelsRoute[level - 1].Route;
        Assert.Equal(route.Data.Stops.Count, stops.Length);
        Assert.True(stops[0]!.ActiveSelf && stops.Skip(1).All(s => !s!.ActiveSelf));
        Assert.Equal(route.Data.Stops.Sum(s => s.Pick + s.Drop), PassengerManager.instance.pick + PassengerManager.instance.drop);
        // the water sways and the windmills turn
        Assert.Contains(host.Game.Scenes.Active.Objects, o => o.GetComponent<watermovement>() != null && o.ActiveInHierarchy);
        Assert.Contains(host.Game.Scenes.Active.Objects, o => o.Name == "WindmillSails" && o.GetComponent<TweenRoatate>() != null);
    }
}
