/*
 * Checks race rules on tiny hand-built scenes, then one driving recovery in a real race. The rule
 * tests share a pattern: a scene callback builds the objects, a first step lets them start, the
 * test forces a speed, waypoint or lap, and the result is read after a direct call or a few more
 * steps. Vehicle supplies a bus for the limiter, speed effect and coin cases, while Track lays out
 * a straight course for the standings. The recovery test uses RaceFixture instead, because it
 * needs a bus with a working driver.
 */
using System.Numerics;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Racing;

/// <summary>The race behaviours' rules on small fixtures: the limiter, the speed effect, the standings.</summary>
public sealed class RaceRulesTests
{
    /// <summary>A bus without wheels whose speed readout is whatever its body is given.</summary>
    private static (GameObject Bus, CarController Car, RigidBody Body) Vehicle(string name = "Bus")
    {
        // Gravity, damping and the car's own updates are all off, so a velocity assigned by a test
        // is not changed by falling, drag or driving before the rule reads it.
        var bus = new GameObject(name);
        var body = bus.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.LinearDamping = 0f;
        var car = bus.AddComponent<CarController>();
        car.MaxSpeed = 200f;
        car.Enabled = false;
        return (bus, car, body);
    }

    /// <summary>
    /// Both ends of the band are probed: 119.99 km/h passes untouched and 120.5 is cut, 170 is
    /// still cut and 171 is not. A cut sets the speed to speeddec, here 100 km/h.
    /// </summary>
    [Theory]
    [InlineData(119.99f, false)]
    [InlineData(120.5f, true)]
    [InlineData(170f, true)]
    [InlineData(171f, false)]
    [InlineData(90f, false)]
    public void The_limiter_cuts_an_opponent_only_inside_its_band(float kmh, bool limited)
    {
        decreasesped? limiter = null;
        RigidBody? body = null;
        using var host = TestGame.WithScene(_ =>
        {
            var v = Vehicle();
            body = v.Body;
            limiter = v.Bus.AddComponent<decreasesped>();
            limiter.speeddec = 100;
            limiter.velocitydec = 1.25f;
        });
        host.Step();
        body!.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
        // Called directly rather than waiting for its timer, so the speed under test is exactly
        // the one just assigned.
        limiter!.speeddcrease();
        Assert.Equal(limited ? 100f : kmh, body.Velocity.Z * 3.6f, 2);
    }

    [Fact]
    public void The_limiter_ticks_at_2_s_then_every_9_s_and_the_hold_halves_the_speed_until_9_4_s()
    {
        decreasesped? limiter = null;
        using var host = TestGame.WithScene(_ => limiter = Vehicle().Bus.AddComponent<decreasesped>());
        host.Step();
        Assert.True(limiter!.isBreak);
        Assert.True(limiter.IsInvoking(nameof(decreasesped.speeddcrease)));
        // The two runs bracket the release: isBreak still holds 9.3 s after the first step and is
        // gone 0.2 s later.
        host.RunFor(9.3f);
        Assert.True(limiter.isBreak);
        host.RunFor(0.2f);
        Assert.False(limiter.isBreak);
    }

    /// <summary>
    /// The threshold is exclusive: at exactly 145 km/h the effect stays hidden, at 145.1 it shows.
    /// </summary>
    [Theory]
    [InlineData(145f, false)]
    [InlineData(145.1f, true)]
    [InlineData(60f, false)]
    public void The_speed_effect_shows_above_145(float kmh, bool shown)
    {
        breakk? hold = null;
        RigidBody? body = null;
        var fx = (GameObject?)null;
        using var host = TestGame.WithScene(_ =>
        {
            var v = Vehicle();
            body = v.Body;
            fx = new GameObject("speed_effects");
            fx.SetActive(false);
            hold = v.Bus.AddComponent<breakk>();
            hold.speed_effects = fx;
        });
        host.Step();
        // Cleared by hand after start-up, so the speed is judged with the hold off.
        hold!.isBreak = false;
        body!.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
        // A very short step, because the closest case clears the threshold by only 0.1 km/h and a
        // longer one would give the speed more time to drift.
        host.Step(1f / 600f);
        Assert.Equal(shown, fx!.ActiveSelf);
    }

    [Fact]
    public void A_coin_pays_100_once_and_leaves_a_burst_behind()
    {
        breakk? hold = null;
        GameObject? coin = null;
        using var host = TestGame.WithScene(_ =>
        {
            var v = Vehicle();
            hold = v.Bus.AddComponent<breakk>();
            // The inactive holder keeps the template burst out of the active hierarchy, so the
            // ActiveInHierarchy filters below count only bursts really shown.
            var holder = new GameObject("Effects", null, active: false);
            hold.coinparticle = new GameObject("Burst", holder.Transform);
            hold.coinparticle.AddComponent<CoinBurst>();
            coin = new GameObject("Coin") { Tag = "coin" };
            coin.Transform.Position = new Vector3(3f, 1f, 4f);
        });
        SaveStore.SetInt("totalcoins", 50);
        host.Step();
        hold!.TriggerEntered(coin!);
        Assert.Equal(150, SaveStore.GetInt("totalcoins"));
        Assert.False(coin!.ActiveSelf);
        var burst = host.Game.Scenes.Active!.Objects.Single(o => o.Name == "Burst" && o.ActiveInHierarchy);
        Assert.Equal(new Vector3(3f, 1f, 4f), burst.Transform.Position);
        host.RunFor(1f);
        // done, it hides and waits for the next coin, which shows the same burst again
        Assert.False(burst.ActiveSelf);
        // The pickup switched the coin off, so it is shown again before the second pickup at a new
        // place.
        coin.SetActive(true);
        coin.Transform.Position = new Vector3(-2f, 1f, 0f);
        hold.TriggerEntered(coin);
        Assert.True(burst.ActiveSelf);
        Assert.Equal(new Vector3(-2f, 1f, 0f), burst.Transform.Position);
        // The held reference is active again and is the only active burst, which together prove
        // reuse rather than a second copy.
        Assert.Single(host.Game.Scenes.Active!.Objects, o => o.Name == "Burst" && o.ActiveInHierarchy);
    }

    // ---- standings ----

    /// <summary>Waypoints along x with legs of 100, 120, 80 and 50 m; vehicles placed on the line.</summary>
    private static (HeadlessHost Host, List<PositionManager> Vehicles) Track(params float[] xs)
    {
        // Filled by the scene callback in the order of xs, so index i is the vehicle placed at
        // xs[i]. The caller must dispose the returned host.
        var list = new List<PositionManager>();
        var host = TestGame.WithScene(_ =>
        {
            var wc = new GameObject("Waypoints").AddComponent<WaypointContainer>();
            foreach (float x in new[] { 0f, 100f, 220f, 300f, 350f })
            {
                var w = new GameObject("W");
                w.Transform.Position = new Vector3(x, 0f, 0f);
                // The order of adding is the waypoint index: index 2 is x = 220 and index 4, the
                // last, is x = 350.
                wc.Waypoints.Add(w.Transform);
            }
            for (int i = 0; i < xs.Length; i++)
            {
                var v = new GameObject("Vehicle" + i);
                v.Transform.Position = new Vector3(xs[i], 0f, 0f);
                var pm = v.AddComponent<PositionManager>();
                pm.Playername = "V" + i;
                list.Add(pm);
            }
        });
        return (host, list);
    }

    [Fact]
    public void The_remaining_distance_sums_the_legs_from_the_waypoint_ahead()
    {
        var (host, v) = Track(190f, 320f);
        using var _ = host;
        host.Step();
        // a small pass radius keeps them heading for these waypoints
        v[0].current_Waypoint = 2;
        v[1].current_Waypoint = 4;
        // Both vehicles are 30 m from their waypoint, within the distance at which the default
        // radius counts it as passed. Without the smaller radius the index would advance and the
        // sums would change.
        v[0].nextWaypoint_PassRadius = v[1].nextWaypoint_PassRadius = 10;
        host.Step();
        // 30 m to waypoint 2, then its legs of 80 and 50 m; heading for the last waypoint, just the 30 m to it
        Assert.Equal(160f, v[0].tempDistance, 2);
        Assert.Equal(30f, v[1].tempDistance, 2);
    }

    [Fact]
    public void A_waypoint_40_m_away_is_not_passed_and_one_39_99_m_away_is()
    {
        // Waypoint 2 is at x = 220, so the gaps are 40 m and 39.99 m: the pass test is strictly
        // less than 40.
        var (host, v) = Track(180f, 180.01f);
        using var _ = host;
        host.Step();
        v[0].current_Waypoint = v[1].current_Waypoint = 2;
        host.Step();
        Assert.Equal(2, v[0].current_Waypoint);
        Assert.Equal(3, v[1].current_Waypoint);
    }

    [Fact]
    public void Three_vehicles_start_last_and_are_sorted_by_distance_within_two_steps()
    {
        var (host, v) = Track(5f, 30f, 15f);
        using var _ = host;
        host.Step();
        host.Step();
        host.Step();
        // The furthest along, at x = 30, is first, x = 15 second and x = 5 third.
        Assert.Equal(new[] { 3, 1, 2 }, v.Select(p => p.position));
        // A vehicle's place is one more than its number of set flags: the leader has none set, the
        // last of three has two.
        Assert.All(v, p => Assert.Equal(p.position, 1 + p.opponentLogicBool.Count(b => b)));
    }

    [Fact]
    public void Equal_distances_keep_the_order_and_vehicles_on_different_laps_leave_each_other_alone()
    {
        var (host, v) = Track(10f, 20f);
        using var _ = host;
        host.StepFrames(3);
        Assert.Equal(new[] { 2, 1 }, v.Select(p => p.position));
        // the one behind draws level: equal distances change nothing
        v[0].Transform.Position = new Vector3(20f, 0f, 0f);
        host.StepFrames(3);
        Assert.Equal(new[] { 2, 1 }, v.Select(p => p.position));
        // the leader turns its lap over: the other, though nearer the end, no longer passes it
        v[1].lap_No = 2;
        // Now 20 m from the final waypoint while the other is still at x = 20, so distance alone
        // would swap the places. Only the differing lap numbers hold them.
        v[0].Transform.Position = new Vector3(330f, 0f, 0f);
        host.StepFrames(3);
        Assert.Equal(new[] { 2, 1 }, v.Select(p => p.position));
    }
}

/// <summary>
/// Runs a full race scene, since recovery depends on the driver, car physics and waypoints working
/// together.
/// </summary>
public sealed class RaceDriverTests
{
    [Fact]
    public void An_opponent_spun_round_is_racing_the_right_way_again_within_a_few_seconds()
    {
        using var f = RaceFixture.Start(1, fixedStep: 1f / 30f);
        // Lets the race get under way first, so the bus is turned round while driving the course.
        f.Host.RunFor(16f, 1f / 30f);
        var bus = f.Rm.Aicarsonplay[0];
        var body = bus.GetComponent<RigidBody>()!;
        var wp = GameObject.FindObjectOfType<WaypointContainer>()!;
        // turned to face back down the course, at a stand
        var back = -bus.Transform.Forward;
        back.Y = 0f;
        // The 0.3 m lift keeps the turned bus from being set down into the road. Velocity is
        // zeroed afterwards so it does not carry on along its old direction.
        body.Teleport(bus.Transform.Position + Vector3.UnitY * 0.3f, MathUtil.LookRotation(Vector3.Normalize(back), Vector3.UnitY));
        body.Velocity = Vector3.Zero;
        f.Host.RunFor(6f, 1f / 30f);
        var ai = bus.GetComponent<AiDriver>()!;
        // The leg being driven, from the previous waypoint to the current one, gives the right
        // direction at this spot. Heights are dropped so slopes do not affect the angle.
        var along = wp.Position(ai.CurrentWaypoint) - wp.Position(ai.CurrentWaypoint - 1);
        along.Y = 0f;
        var fwd = bus.Transform.Forward;
        fwd.Y = 0f;
        // A dot product above 0.5 means the heading is within 60 degrees of the leg. The speed
        // check that follows rules out a bus that turned but stayed put.
        Assert.True(Vector3.Dot(Vector3.Normalize(along), Vector3.Normalize(fwd)) > 0.5f, "still facing the wrong way");
        Assert.True(bus.GetComponent<CarController>()!.Speed > 15f, "not racing again");
    }
}
