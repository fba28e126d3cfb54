/*
 * Checks motion over simulated time: easing curves, tweens, a path follower and animation clips.
 * The curve tests call Easing directly. The others build objects in a headless scene, step it
 * once, start the motion, and then run the host for a set time and compare the transform with the
 * distance worked out from speed and duration. Positions read in mid-motion are compared loosely,
 * since they depend on frame steps, while end positions are compared more tightly.
 */
using System.Numerics;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Motion;

public class MotionTests
{
    /// <summary>
    /// Punch is not in this list because it ends at zero; it has its own test. The extra sample
    /// inside the range catches a curve that yields NaN or infinity between its ends.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear)]
    [InlineData(EaseType.EaseInQuad)]
    [InlineData(EaseType.EaseInOutCubic)]
    [InlineData(EaseType.EaseOutQuart)]
    [InlineData(EaseType.EaseInQuint)]
    [InlineData(EaseType.EaseInOutSine)]
    [InlineData(EaseType.EaseInExpo)]
    [InlineData(EaseType.EaseOutCirc)]
    [InlineData(EaseType.Spring)]
    [InlineData(EaseType.EaseOutBounce)]
    [InlineData(EaseType.EaseInOutBounce)]
    [InlineData(EaseType.EaseInBack)]
    [InlineData(EaseType.EaseOutElastic)]
    [InlineData(EaseType.EaseInOutElastic)]
    public void EveryCurveStartsAtZeroAndEndsAtOne(EaseType ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 3);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 3);
        Assert.True(float.IsFinite(Easing.Evaluate(ease, 0.37f)));
    }

    /// <summary>
    /// At 0.5 the quadratic in-curve gives 0.5 * 0.5 = 0.25 and the out-curve its mirror, 1 - 0.25
    /// = 0.75. The cubic passes its middle at 4 * 0.125 = 0.5, and the sine at 0.25 gives (1 - cos
    /// 45°) / 2 = 0.1464.
    /// </summary>
    [Theory]
    [InlineData(EaseType.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.EaseInOutCubic, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseInOutSine, 0.25f, 0.1464f)]
    public void CurvesHaveTheirShape(EaseType ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 3);

    [Fact]
    public void PunchShakesAndReturnsToTheStart()
    {
        // Compared exactly: a remainder at either end would leave the object displaced after the
        // shake.
        Assert.Equal(0f, Easing.Evaluate(EaseType.Punch, 0f));
        Assert.Equal(0f, Easing.Evaluate(EaseType.Punch, 1f));
        Assert.True(Easing.Evaluate(EaseType.Punch, 0.08f) > 0.3f);
    }

    [Fact]
    public void MoveByWaitsForTheDelayThenMovesOnceAndStops()
    {
        GameObject? o = null;
        using var host = TestGame.WithScene(_ => o = new GameObject("Lift"));
        host.Step();
        // The move is 3 units in 2 seconds, after a delay of 1 second.
        Tween.MoveBy(o!, Axis.Y, 3f, 2f, EaseType.Linear, LoopType.None, 1f);
        host.RunFor(0.9f);
        Assert.Equal(0f, o!.Transform.Position.Y, 3);
        // The clock is now at 2 seconds, of which 1 was the delay, so half of the move is done:
        // 1.5. The last run goes well past the end at 3 seconds and shows that the move is not
        // repeated.
        host.RunFor(1.1f);
        Assert.Equal(1.5f, o.Transform.Position.Y, 1);
        host.RunFor(3f);
        Assert.Equal(3f, o.Transform.Position.Y, 3);
    }

    [Fact]
    public void PingPongGoesBackAndForthForeverAndLoopRestarts()
    {
        GameObject? a = null, b = null;
        using var host = TestGame.WithScene(_ => { a = new GameObject("A"); b = new GameObject("B"); });
        host.Step();
        Tween.MoveBy(a!, Axis.X, 4f, 1f, EaseType.Linear, LoopType.PingPong);
        Tween.RotateBy(b!, Axis.Y, 90f, 1f, EaseType.Linear, LoopType.Loop);
        var xs = new List<float>();
        // At 4 units a second, each half second moves the object 2 units, and eight samples cover
        // two full trips there and back.
        for (int i = 0; i < 8; i++)
        {
            host.RunFor(0.5f);
            xs.Add(a!.Transform.Position.X);
        }
        // 2, 4, 2, 0, 2, 4, 2, 0
        Assert.Equal(new[] { 2f, 4f, 2f, 0f, 2f, 4f, 2f, 0f }, xs.ConvertAll(x => MathF.Round(x, 1)));
        // After 4.25 seconds the rotation is a quarter of the way through its fifth run: 0.25 * 90
        // = 22.5 degrees.
        host.RunFor(0.25f);
        Assert.Equal(22.5f, b!.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void RotateByAddsTheDegreesAboutTheAxis()
    {
        GameObject? o = null;
        using var host = TestGame.WithScene(_ => o = new GameObject("Sign"));
        host.Step();
        Tween.RotateBy(o!, Axis.Y, 180f, 1f, EaseType.EaseInOutSine);
        // Half a second longer than the rotation lasts, so the angle read is the final one.
        host.RunFor(1.5f);
        Assert.Equal(180f, o!.Transform.EulerAngles.Y, 1);
    }

    /// <summary>
    /// Starts in the looping idle clip, so a test can see the follower change to walk and back
    /// again.
    /// </summary>
    private static GameObject Walker(out Animator anim)
    {
        var go = new GameObject("Walker");
        anim = go.AddComponent<Animator>();
        anim.AddClip(new AnimationClip("idle", 1f, true));
        anim.AddClip(new AnimationClip("walk", 1f, true));
        anim.Play("idle");
        return go;
    }

    [Fact]
    public void PathFollowerWalksThePathFacingAlongItPlayingWalkAndArrives()
    {
        GameObject? walker = null;
        Animator? anim = null;
        WalkPath? path = null;
        using var host = TestGame.WithScene(_ =>
        {
            path = new GameObject("Path").AddComponent<WalkPath>();
            // The path is 4 units along Z and then 3 along X, 7 in all. At speed 2 it takes 3.5
            // seconds.
            path.AddPoint(new Vector3(0f, 0f, 0f));
            path.AddPoint(new Vector3(0f, 0f, 4f));
            path.AddPoint(new Vector3(3f, 0f, 4f));
            walker = Walker(out anim);
            var pf = walker.AddComponent<PathFollower>();
            // Kept disabled until the path, the speed and the event handler are set, so the walk
            // starts with all of them in place.
            pf.Enabled = false;
        });
        host.Step();
        var follower = walker!.GetComponent<PathFollower>()!;
        // Counting the calls, rather than setting a flag, shows that arrival is reported only once
        // although frames go on after it.
        int arrived = 0;
        follower.Arrived += () => arrived++;
        follower.Path = path;
        follower.Speed = 2f;
        follower.Enabled = true;
        // One second at speed 2 puts the walker at Z = 2, halfway along the first leg and facing
        // along +Z. The 3 seconds that follow take it past the 3.5 needed for the whole path.
        host.RunFor(1f);
        Assert.True(follower.IsMoving);
        Assert.Equal("walk", anim!.CurrentClip);
        Assert.Equal(2f, walker.Transform.Position.Z, 1);
        Assert.True(Vector3.Dot(walker.Transform.Forward, Vector3.UnitZ) > 0.99f);
        host.RunFor(3f);
        Assert.False(follower.IsMoving);
        Assert.Equal(1, arrived);
        Assert.True(Vector3.Distance(walker.Transform.Position, new Vector3(3f, 0f, 4f)) < 1e-3f);
        Assert.Equal("idle", anim.CurrentClip);
    }

    [Fact]
    public void DoorClipPlaysForwardsAndBackwardsFromWhereItIs()
    {
        GameObject? root = null;
        Animator? anim = null;
        using var host = TestGame.WithScene(_ =>
        {
            root = new GameObject("Doors");
            var leaf = new GameObject("Leaf");
            leaf.Transform.SetParent(root.Transform, false);
            anim = root.AddComponent<Animator>();
            var clip = new AnimationClip("door", 1f);
            // The track finds its target by the child's name. The leaf slides from 0 to 1 in one
            // second, so its Z equals the clip's time and can be checked directly.
            clip.Track("Leaf").Key(0f, Vector3.Zero).Key(1f, new Vector3(0f, 0f, 1f));
            anim.AddClip(clip);
        });
        host.Step();
        var leafT = root!.Transform.Find("Leaf")!;
        anim!.SetFloat("Direction", 1f);
        anim.Play("door");
        host.RunFor(0.5f);
        Assert.Equal(0.5f, leafT.LocalPosition.Z, 1);
        // Direction gives the sign of playback. Playing the same clip again continues from its
        // present time, so a quarter second backwards from 0.5 gives 0.25.
        anim.SetFloat("Direction", -1f);
        anim.Play("door");
        host.RunFor(0.25f);
        Assert.Equal(0.25f, leafT.LocalPosition.Z, 1);
        // Longer than the 0.25 seconds left: the clip does not loop, so it stops at its start and
        // does not wrap round to the open end.
        host.RunFor(1f);
        Assert.Equal(0f, leafT.LocalPosition.Z, 3);
        // a disabled animator leaves the door where it is
        anim.SetFloat("Direction", 1f);
        anim.Play("door");
        host.RunFor(0.4f);
        anim.Enabled = false;
        float z = leafT.LocalPosition.Z;
        host.RunFor(1f);
        // Compared exactly, because a disabled animator must not write the position at all.
        Assert.Equal(z, leafT.LocalPosition.Z);
        // A name with no clip is ignored, and the current clip stays as it was.
        anim.Play("missing clip");
        Assert.Equal("door", anim.CurrentClip);
    }
    [Fact]
    public void AnAnimatorPosingEveryFewFramesKeepsTheClipsTimeAndStartsANewClipAfresh()
    {
        GameObject? root = null;
        Animator? anim = null;
        using var host = TestGame.WithScene(_ =>
        {
            root = new GameObject("Doors");
            new GameObject("Leaf").Transform.SetParent(root.Transform, false);
            anim = root.AddComponent<Animator>();
            // Slide gives Z = time and back gives Z = 1 - time, so the leaf's position tells both
            // which clip is posed and how far it has run.
            var slide = new AnimationClip("slide", 1f);
            slide.Track("Leaf").Key(0f, Vector3.Zero).Key(1f, new Vector3(0f, 0f, 1f));
            anim.AddClip(slide);
            var back = new AnimationClip("back", 1f);
            back.Track("Leaf").Key(0f, new Vector3(0f, 0f, 1f)).Key(1f, Vector3.Zero);
            anim.AddClip(back);
        });
        host.Step();
        var leaf = root!.Transform.Find("Leaf")!;
        // The pose is applied on the third frame only, while the time of the skipped frames is
        // added up.
        anim!.UpdateEvery = 3;
        anim.Play("slide");
        host.Step(0.1f);
        host.Step(0.1f);
        // nothing moves between poses; the third frame poses with all the time since
        Assert.Equal(0f, leaf.LocalPosition.Z, 4);
        host.Step(0.1f);
        Assert.Equal(0.3f, anim.Time, 4);
        Assert.Equal(0.3f, leaf.LocalPosition.Z, 3);
        // This frame leaves 0.1 seconds waiting for the slide clip, which the change of clip must
        // throw away.
        host.Step(0.1f);
        // time waited for the old clip is not carried into a new one
        anim.Play("back");
        host.Step(0.1f);
        host.Step(0.1f);
        // The leaf already shows the first pose of the new clip, Z = 1, while its time is still 0.
        // The third frame after Play then adds 3 * 0.1 = 0.3, not 0.4, and Z becomes 0.7.
        Assert.Equal(0f, anim.Time, 4);
        Assert.Equal(1f, leaf.LocalPosition.Z, 3);
        host.Step(0.1f);
        Assert.Equal(0.3f, anim.Time, 4);
        Assert.Equal(0.7f, leaf.LocalPosition.Z, 3);
    }
}
