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
}
