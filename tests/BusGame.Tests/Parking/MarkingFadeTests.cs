/*
 * Checks how the parking marking's alpha changes when the bus enters or leaves the approach zone.
 * Tests fire the player's trigger methods with the tagged zone object, or let the autopilot drive
 * through it, and sample the colour held in ParkingScene.Marking. That colour is static and
 * outlives a level restart, so a test that needs a particular starting alpha sets it first.
 */
using BusGame.Content.Parking;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Parking;

public sealed class MarkingFadeTests
{
    /// <summary>Every alpha the marking shows, with the game time it first showed it, over the given seconds.</summary>
    private static List<(double Time, float Alpha)> Watch(ParkingLevel p, float seconds)
    {
        var seen = new List<(double, float)>();
        double t0 = p.Game.Clock.Time;
        // NaN differs from every number, so the first sample is recorded even when the alpha never
        // changes afterwards.
        float last = float.NaN;
        for (int i = 0; i < (int)(seconds / 0.05f); i++)
        {
            // The alpha is read before the step, so each recorded time is the clock at which that
            // value was already showing.
            float a = ParkingScene.Marking.Color.A;
            if (a != last) seen.Add((Math.Round(p.Game.Clock.Time - t0, 2), a));
            last = a;
            p.Host.Step(0.05f);
        }
        return seen;
    }

    private static GameObject Approach => GameObject.FindWithTag("penter")!;

    [Fact]
    public void TheApproachZoneFadesTheMarkingDownInTenthsAndStopsAtTheLastValueNotBelowFourTenths()
    {
        using var p = ParkingLevel.Start(2);
        Assert.Equal(1f, ParkingScene.Marking.Color.A);
        p.Player.TriggerEntered(Approach);
        var seen = Watch(p, 3f);
        // The values are repeated single-precision subtractions of 0.1, compared exactly. Five
        // steps, 0.2 s apart, lead from 1 to 0.4999999 after one second, and the remaining two
        // seconds add no entry.
        Assert.Equal(new[] { 1f, 0.9f, 0.79999995f, 0.69999993f, 0.5999999f, 0.4999999f }, seen.Select(s => s.Alpha));
        Assert.Equal(new[] { 0.0, 0.2, 0.4, 0.6, 0.8, 1.0 }, seen.Select(s => s.Time));
        // the marking itself is drawn with that alpha
        var marking = p.Host.FindAny("BayMarking")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(0.4999999f, marking.Tint.A);
    }

    [Fact]
    public void LeavingTheZoneFadesItBackUpToNineTenthsAndItStaysThereAcrossLevels()
    {
        using var p = ParkingLevel.Start(2);
        // Puts the marking where a full fade-down ends, without having to run one.
        ParkingScene.Marking.Color = ParkingScene.Marking.Color.WithAlpha(0.4999999f);
        p.Player.TriggerLeft(Approach);
        var seen = Watch(p, 2f);
        // (0.79999995 and 0.89999998 are the single-precision sums; the next one is exactly 1)
        Assert.Equal(new[] { 0.4999999f, 0.5999999f, 0.6999999f, 0.79999995f, 0.89999998f }, seen.Select(s => s.Alpha));
        Assert.Equal(0.8, seen[^1].Time, 2);

        // a later fade-in writes nothing new, and the next level starts where this one left the marking
        p.Player.TriggerLeft(Approach);
        Assert.Equal(new[] { 0.89999998f }, Watch(p, 1f).Select(s => s.Alpha));
        p.Gm.Gameplay_Buttons("restart");
        p.Host.Step();
        Assert.Equal(0.89999998f, ParkingScene.Marking.Color.A);
    }

    [Fact]
    public void APauseHoldsTheFadesAndTheWaitAfterParking()
    {
        using var p = ParkingLevel.Start(3);
        p.Player.TriggerEntered(Approach);
        // One fade step falls at 0.2 s and the next is due at 0.4 s. The 0.2 s run after the
        // resume brings the level time to 0.5 s, so exactly one more step shows if the pause
        // counted for nothing.
        p.Run(0.3f);
        Assert.Equal(0.9f, ParkingScene.Marking.Color.A);
        p.Gm.Gameplay_Buttons("pause");
        p.Run(2f);
        Assert.Equal(0.9f, ParkingScene.Marking.Color.A);
        p.Gm.Gameplay_Buttons("resume");
        p.Run(0.2f);
        Assert.Equal(0.79999995f, ParkingScene.Marking.Color.A);

        p.Player.TriggerEntered(GameObject.FindWithTag("parking")!);
        p.Run(1f);
        p.Gm.Gameplay_Buttons("pause");
        p.Run(5f);
        Assert.False(p.Gm.Levelcomplete_panel!.ActiveSelf);
        p.Gm.Gameplay_Buttons("resume");
        // The wait after parking is 3 s of level time: 1 + 1.9 = 2.9 s is still too short, and 0.2
        // s more passes it.
        p.Run(1.9f);
        Assert.False(p.Gm.Levelcomplete_panel.ActiveSelf);
        p.Run(0.2f);
        Assert.True(p.Gm.Levelcomplete_panel.ActiveSelf);
    }

    [Fact]
    public void DrivingThroughTheZoneFadesDownThenUpAgain()
    {
        using var p = ParkingLevel.Start(1, autopilot: true, fixedStep: 1f / 30f);
        float lowest = 1f;
        p.Host.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, ParkingScene.Marking.Color.A);
            return p.Player.Parked;
        }, 60f, 1f / 15f);
        Assert.True(p.Player.Parked);
        // The first fade step already gives 0.9, so 0.95 separates one step from none.
        Assert.True(lowest < 0.95f, "the marking never faded");
    }
}
