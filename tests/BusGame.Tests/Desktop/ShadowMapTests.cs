using System.Numerics;
using BusGame.Desktop.Rendering;
using Xunit;

namespace BusGame.Tests.Desktop;

public sealed class ShadowMapTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    /// <summary>A 48 m map in the 512-texel lower-right square of a 1536 x 1024 atlas, as the medium quality places it.</summary>
    private static ShadowMap Fine()
    {
        var map = new ShadowMap(48f);
        map.Place(null, 1536, 1024, 1024, 512);
        return map;
    }

    [Fact]
    public void The_map_moves_in_whole_texels_so_shadow_edges_do_not_crawl()
    {
        var a = Fine();
        var b = Fine();
        var p = new Vector3(13.3f, 0.4f, -7.9f);
        a.Aim(p, Sun);
        b.Aim(p + new Vector3(0.02f, 0f, 0.01f), Sun);
        // a small move of the aim leaves every world point on the same spot of the map
        var post = new Vector3(20f, 3f, 1f);
        var (onA, onB) = (Vector3.Transform(post, a.Lookup), Vector3.Transform(post, b.Lookup));
        Assert.Equal(onA.X, onB.X, 5);
        Assert.Equal(onA.Y, onB.Y, 5);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Sun));
        foreach (float moved in new[] { 0.3f, 1.7f, 9.1f })
        {
            b.Aim(p + new Vector3(moved, 0f, -moved), Sun);
            Assert.Equal(0f, MathF.IEEERemainder(Vector3.Dot(b.Centre - a.Centre, right), a.Texel), 3);
        }
    }

    [Fact]
    public void A_stepped_map_is_drawn_again_only_after_a_step()
    {
        var a = Fine();
        var b = Fine();
        var c = Fine();
        var p = new Vector3(3f, 0f, 3f);
        a.Aim(p, Sun, 6f);
        b.Aim(p + new Vector3(1f, 0f, -1f), Sun, 6f);
        c.Aim(p + new Vector3(12f, 0f, -12f), Sun, 6f);
        // the cached scenery is drawn again when the aim (which includes its place along the sun's ray) changes
        Assert.Equal(a.Centre, b.Centre);
        Assert.NotEqual(a.Centre, c.Centre);
    }

    [Fact]
    public void The_lookup_lands_in_the_maps_square_of_the_atlas_with_casters_nearer_the_sun()
    {
        var map = Fine();
        map.Aim(new Vector3(5f, 0f, 5f), Sun);
        var centre = Vector3.Transform(map.Centre, map.Lookup);
        // the middle of the lower-right square: x 1024..1536 of 1536, y 0..512 of 1024
        Assert.Equal(1280f / 1536f, centre.X, 3);
        Assert.Equal(256f / 1024f, centre.Y, 3);
        Assert.InRange(centre.Z, 0.01f, 0.99f);
        var roof = Vector3.Transform(map.Centre - Sun * 10f, map.Lookup);
        Assert.Equal(centre.X, roof.X, 3);
        Assert.True(roof.Z < centre.Z, "a caster up the sun's ray is nearer in depth than the ground it shades");
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Sun));
        var edge = Vector3.Transform(map.Centre + right * 24f, map.Lookup);
        Assert.Equal(1f, edge.X, 3);
        Assert.True(map.Covers(map.Centre + right * 24.5f, 1f));
        Assert.False(map.Covers(map.Centre + right * 26f, 1f));
    }
}
