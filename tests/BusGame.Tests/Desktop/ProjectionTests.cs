/*
 * Tests the renderer's view and projection matrices by sending points through them and looking at
 * where they land, instead of comparing matrix elements. It also checks how the texture reduction
 * setting scales the world's resolution.
 */
using System.Numerics;
using BusGame.Desktop.Rendering;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Desktop;

/// <summary>The world reaches the screen the right way round: a camera's right is the screen's right.</summary>
public class ProjectionTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(0f, -135f, 0f)]
    [InlineData(30f, 45f, 0f)]
    [InlineData(-20f, 200f, 10f)]
    public void The_camera_looks_along_its_forward_with_its_right_to_the_right(float pitch, float yaw, float roll)
    {
        // The eye is away from the origin, so a mistake in the translation shows up as well as one
        // in the rotation.
        var eye = new Vector3(12f, 5f, -30f);
        var rot = MathUtil.FromEuler(pitch, yaw, roll);
        var view = SceneRenderer.ViewMatrix(eye, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        // The three points are ten units ahead, then one unit to the right and one unit up from
        // there. Differences between them isolate a single axis, so a mirrored view would give -1
        // instead of 1.
        var f = Vector3.Transform(eye + fwd * 10f, view);
        var r = Vector3.Transform(eye + fwd * 10f + right, view);
        var u = Vector3.Transform(eye + fwd * 10f + up, view);
        // GL eye space: looking down -Z, +X right, +Y up
        Assert.Equal(-10f, f.Z, 3);
        Assert.Equal(0f, f.X, 3);
        Assert.Equal(1f, r.X - f.X, 3);
        Assert.Equal(1f, u.Y - f.Y, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Near_and_far_clip_map_to_the_ends_of_the_depth_range(bool orthographic)
    {
        const float near = 0.5f, far = 300f;
        var proj = orthographic ? SceneRenderer.Ortho(40f, 16f / 9f, near, far) : SceneRenderer.Perspective(60f, 16f / 9f, near, far);
        float Depth(float distance)
        {
            // The camera looks down -Z, so a distance ahead is a negative z. Dividing by W gives
            // the final depth; W stays 1 in the orthographic case and grows with distance in
            // perspective.
            var clip = Vector4.Transform(new Vector4(0, 0, -distance, 1), proj);
            return clip.Z / clip.W;
        }
        Assert.Equal(-1f, Depth(near), 3);
        Assert.Equal(1f, Depth(far), 3);
        Assert.InRange(Depth(far * 0.5f), -1f, 1f);
        // At 330 the point is past the far plane at 300, so its depth must leave the range and be
        // clipped.
        Assert.True(Depth(far * 1.1f) > 1f);
    }

    /// <summary>
    /// Each step takes off a quarter, limited at both ends: zero or less keeps full size, and 9
    /// gives the same half size as 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(-3, 1f)]
    [InlineData(1, 0.75f)]
    [InlineData(2, 0.5f)]
    [InlineData(9, 0.5f)]
    public void Texture_reduction_sets_the_world_resolution(int reduction, float scale)
    {
        Assert.Equal(scale, Renderer.WorldScale(reduction));
    }
}
