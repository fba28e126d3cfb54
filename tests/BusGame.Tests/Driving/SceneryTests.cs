/*
 * Builds small scenes in a headless host, advances them in fixed frame lengths and reads component
 * state back, for a door, a passenger camera, a tweened prop and swaying water. The scene callback
 * fills nullable locals, which the test reads only once the host exists. The camera is steered
 * through static flags on Player and the water is frozen through the static time scale, so those
 * two tests write state that lives outside their scene.
 */
using System.Numerics;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Driving;

public sealed class SceneryTests
{
    [Fact]
    public void TheDoorPlaysForwardsThenBackwardsAndItsPlayerSwitchesOffFourSecondsAfterEachCall()
    {
        Animator? animator = null;
        DoorOpenClose? door = null;
        using var host = TestGame.WithScene(_ =>
        {
            var bus = new GameObject("Doors");
            animator = bus.AddComponent<Animator>();
            animator.AddClip(new AnimationClip("door", 1.5f));
            door = bus.AddComponent<DoorOpenClose>();
            door.animationclipname = "door";
        });
        host.Step(0.05f);
        door!.opendoor();
        Assert.True(animator!.Enabled);
        Assert.Equal(1f, animator.GetFloat("Direction"));
        Assert.Equal("door", animator.CurrentClip);
        host.RunFor(2f, 0.05f);
        door.CloseDoor();
        Assert.Equal(-1f, animator.GetFloat("Direction"));
        // Opening at 0 s and closing at 2 s leave two switch-offs due, at 4 s and 6 s. This run
        // ends at 3.9 s, just short of the first.
        host.RunFor(1.9f, 0.05f);
        Assert.True(animator.Enabled);
        host.RunFor(0.2f, 0.05f);
        Assert.False(animator.Enabled);
        // Switched on by hand so that the second switch-off shows: the next run ends at 6.1 s,
        // past the one due at 6 s.
        animator.Enabled = true;
        host.RunFor(2f, 0.05f);
        Assert.False(animator.Enabled);
    }

    [Fact]
    public void ThePassengerCameraEasesTowardsItsViewpointWithoutSnapping()
    {
        passengercam? cam = null;
        Transform? front = null;
        using var host = TestGame.WithScene(_ =>
        {
            front = new GameObject("Front").Transform;
            front.Position = new Vector3(10f, 0f, 0f);
            cam = new GameObject("PassengerCamera").AddComponent<passengercam>();
            cam.frontpos = front;
            cam.backpos = new GameObject("Back").Transform;
        });
        Player.lerpfront = true;
        host.Step(0.1f);
        // one frame of 0.1 s covers 15 % of the way
        Assert.Equal(1.5f, cam!.Transform.Position.X, 3);
        // At 15 % a frame, 50 more frames leave about 0.003 of the 10 units. The upper bound of 10
        // also catches an overshoot.
        host.RunFor(5f, 0.1f);
        Assert.InRange(cam.Transform.Position.X, 9.9f, 10f);
        Player.lerpfront = false;
        Player.lerpback = true;
        host.RunFor(5f, 0.1f);
        Assert.InRange(cam.Transform.Position.X, 0f, 0.1f);
    }

    [Theory]
    [InlineData(TweenRoatate.Translation.Move, LoopType.PingPong)]
    [InlineData(TweenRoatate.Translation.Rotate, LoopType.Loop)]
    public void SceneryTweensKeepMoving(TweenRoatate.Translation what, LoopType loop)
    {
        GameObject? prop = null;
        using var host = TestGame.WithScene(_ =>
        {
            prop = new GameObject("Boat");
            prop.AddComponent<TweenRoatate>().Configure(TweenRoatate.Axis.y, what, what == TweenRoatate.Translation.Move ? 1f : 90f, 1f, 0f, EaseType.Linear, loop);
        });
        var seen = new List<(Vector3, Quaternion)>();
        for (int i = 0; i < 12; i++)
        {
            // Twelve samples 0.45 s apart span 5.4 s. A prop that came to rest early would repeat
            // one pose and miss the count of distinct ones.
            host.RunFor(0.45f, 0.05f);
            seen.Add((prop!.Transform.Position, prop.Transform.Rotation));
        }
        Assert.True(seen.Distinct().Count() > 6, "the prop stopped moving");
        if (what == TweenRoatate.Translation.Move) Assert.All(seen, s => Assert.InRange(s.Item1.Y, -0.01f, 1.01f));
    }

    [Fact]
    public void WaterSwaysWithGameTimeAndStopsWhileFrozen()
    {
        GameObject? water = null;
        using var host = TestGame.WithScene(_ =>
        {
            water = new GameObject("Water");
            water.AddComponent<MeshRenderer>();
            var w = water.AddComponent<watermovement>();
            w.flowspeed = 1f;
            w.swayWidth = 2f;
        });
        host.RunFor(1f, 0.05f);
        float x = water!.Transform.Position.X;
        // With a flow speed of 1 the expected offset is just the sway width times the sine of the
        // game time.
        Assert.Equal(2f * MathF.Sin(Time.TimeSinceStart), x, 2);
        Time.TimeScale = 0f;
        host.RunFor(1f, 0.05f);
        Assert.Equal(x, water.Transform.Position.X, 4);
    }
}
