/*
 * Steps the real race scene with set frame times and checks what holds between loading a race and
 * driving off. Each test gets its own game from RaceFixture.Start(level, bus), moves time forward
 * through f.Host and reads the outcome from the race manager f.Rm. Two clocks matter: the
 * countdown to the go sign follows real time, while the hold on the buses and the arming of the
 * wrong-way check follow Time.TimeScale. The second class repeats the drive-off with each of the
 * five player buses.
 */
using System.Numerics;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Racing;

/// <summary>The grid, the countdown and the start hold, on the real "Racing" scene.</summary>
public sealed class RaceStartTests
{
    /// <summary>
    /// The numbers are indexes into rm.AIBuses in grid order. Level 3 with { 4, 1 } puts bus 4 on
    /// the first place and bus 1 on the second.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 3 })]
    [InlineData(3, new[] { 4, 1 })]
    [InlineData(5, new[] { 4, 1, 3 })]
    public void A_race_has_the_opponents_of_its_table_on_their_grid_places(int level, int[] opponents)
    {
        using var f = RaceFixture.Start(level, bus: 1);
        f.Host.Step();
        var rm = f.Rm;
        Assert.Equal(opponents.Select(k => rm.AIBuses[k]), rm.Aicarsonplay);
        // Opponents outside the level's table must be switched off, not just left out of the list.
        Assert.All(rm.AIBuses.Where((b, k) => !opponents.Contains(k)), b => Assert.False(b.ActiveSelf));
        var poses = rm.Opponentsposes!.GetChild(level - 1);
        for (int k = 0; k < opponents.Length; k++)
        {
            var p = rm.Aicarsonplay[k].Transform.Position;
            var want = poses.GetChild(k).Position;
            // Only X and Z are compared, so a bus may stand higher or lower than its grid marker.
            Assert.True(Vector2.Distance(new(p.X, p.Z), new(want.X, want.Z)) < 0.5f, $"opponent {k} stands at {p}, not {want}");
            Assert.Same(GameObject.FindObjectOfType<WaypointContainer>(), rm.Aicarsonplay[k].GetComponent<AiDriver>()!.Waypoints);
        }
        Assert.Same(rm.Buses[1], rm.PlayerBus);

        // the results show one place number per vehicle
        rm.LevelCompletedFun();
        // The extra one is the player: level 5 with three opponents shows four numbers.
        Assert.Equal(opponents.Length + 1, rm.numbers.Count(n => n!.ActiveSelf));
    }

    [Fact]
    public void The_countdown_runs_9_4_s_of_real_time_while_the_hold_and_the_wrong_way_check_wait_for_game_time()
    {
        using var f = RaceFixture.Start(2);
        var anim = f.Host.FindObjectOfType<GOAnimation>()!;
        var rm = f.Rm;
        const float dt = 0.05f;
        float t = 0f;
        var seen = new List<string>();
        // t grows by dt even while TimeScale is 0, which makes it the real-time clock all the
        // limits below are read against.
        void Frame()
        {
            f.Host.Step(dt);
            t += dt;
        }
        Frame();
        Assert.True(anim.path1!.ActiveSelf);
        var driver = rm.Aicarsonplay[0].GetComponent<AiDriver>()!;
        // the game freezes for 3 s during the countdown: the countdown goes on
        while (t < 9.35f)
        {
            if (t > 3f && t < 6f) Time.TimeScale = 0f;
            else Time.TimeScale = 1f;
            Frame();
            // Times are rounded to one decimal, so with 0.05 s frames neighbouring frames can
            // share a label. The list may hold duplicates, which the two checks after the loop
            // don't mind.
            if (anim.blink2!.ActiveSelf) seen.Add("blink2@" + Math.Round(t, 1));
            Assert.False(rm.Gamepaly_panel!.ActiveSelf);
            Assert.False(driver.Enabled);
        }
        Assert.Contains("blink2@2.6", seen);
        Assert.DoesNotContain("blink2@2.9", seen);
        while (t < 9.45f) Frame();
        Assert.True(anim.goo!.ActiveSelf);
        Assert.True(rm.Gamepaly_panel!.ActiveSelf);
        Assert.True(driver.Enabled);
        Assert.True(f.Standings(rm.PlayerBus!).Enabled);
        Assert.True(f.Standings(rm.Aicarsonplay[1]).positioncanvas!.ActiveSelf);
        // the hold counts game time: 3 s frozen means it ends 3 s after the go sign
        var hold = rm.PlayerBus!.GetComponent<breakk>()!;
        Assert.True(hold.isBreak);
        // the wrong-way check comes 2 s of game time after the go sign
        while (t < 11.3f) Frame();
        // The go sign comes at about 9.4 s, so arming is due near 11.4 s. The checks at 11.3 s and
        // 11.5 s bracket it.
        Assert.False(f.Standings(rm.PlayerBus!).checkBackMoving);
        while (t < 11.5f) Frame();
        Assert.True(f.Standings(rm.PlayerBus!).checkBackMoving);
        Assert.Null(f.Host.FindObjectOfType<GOAnimation>());
        while (t < 12.2f) Frame();
        // With 3 s frozen, the go sign at 9.4 s of real time is only 6.4 s of game time. The hold
        // needs 9.4 s of game time and so ends near 12.4 s on this clock, between the checks at
        // 12.2 s and 12.6 s.
        Assert.True(hold.isBreak);
        while (t < 12.6f) Frame();
        Assert.False(hold.isBreak);
    }

    [Fact]
    public void The_wrong_way_sign_never_shows_before_the_check_is_armed_and_shows_when_the_bus_backs_away()
    {
        using var f = RaceFixture.Start(1);
        var sign = f.Rm.wrongway!;
        const float dt = 1f / 30f;
        float t = 0f;
        // the brake held from the start backs the bus away from its first waypoint once it may move
        f.Host.HoldKey(Key.S);
        // Nothing is frozen here, so the check arms near 9.4 + 2 = 11.4 s. The sign must stay off
        // in each frame up to 12.4 s, and then has 4 s to appear.
        while (t < 12.4f)
        {
            f.Host.Step(dt);
            t += dt;
            Assert.False(sign.ActiveSelf, $"wrong-way sign at {t:0.00} s");
        }
        Assert.True(f.Host.RunUntil(() => sign.ActiveSelf, 4f, dt));
        f.Host.ReleaseKey(Key.S);
    }

    [Fact]
    public void The_bus_answers_the_driving_controls_only_while_racing_and_Esc_never_ends_a_race()
    {
        using var f = RaceFixture.Start(1);
        f.Host.StepFrames(2);
        var bus = f.Rm.PlayerBus!;
        var start = bus.Transform.Position;
        f.Host.HoldKey(Key.W);
        f.Host.RunFor(8f);
        // 8 s is still inside the 9.4 s countdown. W stays down afterwards, so the same key press
        // must move the bus once the race is on.
        Assert.True(Vector3.Distance(start, bus.Transform.Position) < 0.5f, "the bus moved during the countdown");
        f.Host.TapKey(Key.Escape);
        // Esc during the countdown must not open the pause panel; the same key does so further
        // down, once the race runs.
        Assert.False(f.Rm.Pause_panel!.ActiveSelf);
        f.Host.RunFor(5f);
        Assert.True(bus.GetComponent<CarController>()!.Speed > 5f, $"speed {bus.GetComponent<CarController>()!.Speed} canControl {bus.GetComponent<CarController>()!.CanControl} throttle {bus.GetComponent<CarController>()!.Controls.Throttle} panel {f.Rm.Gamepaly_panel!.ActiveSelf}");
        f.Host.TapKey(Key.Escape);
        Assert.True(f.Rm.Pause_panel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // The second Esc closes the panel again and must bring back both the driving screen and
        // the normal time scale.
        f.Host.TapKey(Key.Escape);
        f.Host.RunFor(0.5f);
        Assert.False(f.Rm.Pause_panel!.ActiveSelf);
        Assert.True(f.Rm.Gamepaly_panel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(f.Rm.Levelfail_panel!.ActiveSelf);
        f.Host.ReleaseKey(Key.W);
    }
}

public sealed class RaceBusTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_bus_stands_on_its_grid_place_and_drives_off_at_the_go(int bus)
    {
        using var f = RaceFixture.Start(2, bus);
        f.Host.RunFor(2f);
        var rm = f.Rm;
        var car = rm.PlayerBus!.GetComponent<CarController>()!;
        Assert.Same(rm.Buses[bus], rm.PlayerBus);
        // The 2 s run before this gives the bus time to come to rest, so that all its wheels touch
        // the ground.
        Assert.All(car.Wheels, w => Assert.True(w.Grounded));
        Assert.Equal("Player", rm.PlayerBus.Tag);
        f.Host.HoldKey(Key.W);
        // 2 s + 11 s = 13 s in total, which leaves about 3.6 s of driving after the go sign at 9.4
        // s.
        f.Host.RunFor(11f);
        f.Host.ReleaseKey(Key.W);
        Assert.True(car.Speed > 20f, $"bus {bus} at {car.Speed:0} km/h");
        // An up vector with Y above 0.9 means the bus leans less than about 26 degrees.
        Assert.True(car.Transform.Up.Y > 0.9f);
    }
}
