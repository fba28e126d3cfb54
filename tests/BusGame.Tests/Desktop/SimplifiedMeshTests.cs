using System.Numerics;
using BusGame.Content.City;
using BusGame.Desktop.Rendering;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Desktop;

/// <summary>Far meshes are simplified versions of themselves: fewer triangles, the same outline and colours, never a box.</summary>
public class SimplifiedMeshTests
{
    [Theory]
    [InlineData(BuildingStyle.Tower, 16)]
    [InlineData(BuildingStyle.Office, 8)]
    [InlineData(BuildingStyle.Shop, 5)]
    [InlineData(BuildingStyle.Warehouse, 2)]
    [InlineData(BuildingStyle.Glass, 10)]
    [InlineData(BuildingStyle.Brick, 4)]
    [InlineData(BuildingStyle.Concrete, 13)]
    [InlineData(BuildingStyle.Setback, 16)]
    public void A_far_building_keeps_its_outline_and_its_walls_and_windows(BuildingStyle style, int floors)
    {
        var mesh = CityMeshes.Building(style, floors);
        var far = MeshSimplifier.Simplify(mesh);
        Assert.NotSame(mesh, far);
        Assert.InRange(far.TriangleCount, 13, mesh.TriangleCount * 3 / 4);
        Assert.True(Vector3.Distance(mesh.BoundsMin, far.BoundsMin) < 1e-4f && Vector3.Distance(mesh.BoundsMax, far.BoundsMax) < 1e-4f,
            $"bounds {far.BoundsMin}..{far.BoundsMax}, the building's {mesh.BoundsMin}..{mesh.BoundsMax}");
        var colours = new HashSet<Color>(mesh.Colors);
        Assert.All(far.Colors, c => Assert.Contains(c, colours));
        // more than the wall colour: windows or a roof of their own, as the near building has
        Assert.True(far.Colors.Distinct().Count() >= 2, "one colour only");
        // every triangle keeps a real area and a normal of unit length
        for (int t = 0; t < far.Indices.Length; t += 3)
            Assert.Equal(1f, far.Normals[far.Indices[t]].Length(), 3);
    }

    [Fact]
    public void A_mesh_with_nothing_finer_than_the_grid_is_kept_as_it_is()
    {
        var box = new MeshBuilder().Box(Vector3.Zero, new Vector3(4f, 2f, 3f), new Color(0.4f, 0.5f, 0.6f)).Build("box");
        Assert.Same(box, MeshSimplifier.Simplify(box));
        var empty = new Mesh("empty");
        Assert.Same(empty, MeshSimplifier.Simplify(empty));
    }

    // the projected sizes a player sees an object at: from a few pixels across to just under the simplifying limit
    private static readonly float[] SeenSizes = [3.5f, 6f, 12f, 24f, LevelOfDetail.SimplifyBelowPixels - 1f];

    /// <summary>Every corner at the bounds' faces in every axis: the mesh is its own bounding box.</summary>
    private static bool IsBox(Mesh mesh)
    {
        var min = mesh.BoundsMin;
        var max = mesh.BoundsMax;
        float eps = MathF.Max(1e-3f, (max - min).Length() * 1e-4f);
        static bool AtFace(float v, float lo, float hi, float e) => MathF.Abs(v - lo) <= e || MathF.Abs(v - hi) <= e;
        return mesh.Positions.All(p => AtFace(p.X, min.X, max.X, eps) && AtFace(p.Y, min.Y, max.Y, eps) && AtFace(p.Z, min.Z, max.Z, eps));
    }

    [Fact]
    public void Nothing_of_a_city_drive_is_drawn_as_a_box_at_a_size_a_player_can_see()
    {
        using var host = DrivingLevels.Level(1, autopilot: false);
        host.StepFrames(2);
        var meshes = host.Game.Components.Of<MeshRenderer>().Select(r => r.Mesh).OfType<Mesh>().Where(m => m.VertexCount > 0).ToList();
        meshes.Add(BusModels.Wheel);
        for (int bus = 0; bus < BusCatalog.Count; bus++) meshes.Add(BusModels.For(BusCatalog.Get(bus)).Body);
        Assert.Contains(meshes, m => m.Name == "coin");
        var detail = new LevelOfDetail();
        int simplified = 0;
        foreach (var mesh in meshes.Distinct())
        {
            // a box stays a box, and a flat sheet (water, a painted bay) drawn as its rectangle is still that sheet
            var size = mesh.BoundsMax - mesh.BoundsMin;
            if (IsBox(mesh) || MathF.Min(size.X, MathF.Min(size.Y, size.Z)) < 0.02f * size.Length()) continue;
            foreach (float px in SeenSizes)
            {
                var drawn = detail.Choose(mesh, px);
                Assert.False(IsBox(drawn), $"\"{mesh.Name}\" ({mesh.TriangleCount} triangles) is drawn as a box at {px} px");
                if (!ReferenceEquals(drawn, mesh)) simplified++;
            }
        }
        // the check means something only if far meshes really are simplified
        Assert.True(simplified > 0, "no mesh was simplified");
    }

    [Fact]
    public void A_coin_50_m_away_is_still_a_round_coin()
    {
        var coin = LevelContent.CoinMesh();
        // as the renderer measures it: the bounds' half diagonal projected at 720 px high and 60 degrees of view
        float pixelsAtOne = 720f / (2f * MathF.Tan(30f * MathF.PI / 180f));
        float pixels = (coin.BoundsMax - coin.BoundsMin).Length() * 0.5f * pixelsAtOne / 50f;
        Assert.InRange(pixels, 3f, LevelOfDetail.SimplifyBelowPixels);
        var drawn = new LevelOfDetail().Choose(coin, pixels);
        // its face (across x and y) keeps a rim of many points round the middle, not four corners
        var rim = drawn.Positions
            .Where(p => new Vector2(p.X, p.Y).Length() > LevelContent.CoinRadius * 0.9f)
            .Select(p => (int)MathF.Round(MathF.Atan2(p.Y, p.X) * 180f / MathF.PI))
            .Distinct().Count();
        Assert.True(rim >= 16, $"the far coin's rim has {rim} directions");
        Assert.All(drawn.Positions, p => Assert.True(new Vector2(p.X, p.Y).Length() <= LevelContent.CoinRadius * 1.01f, $"{p} sticks out of the disc"));
    }
}
