/*
 * Tests two ways of drawing less: an occlusion buffer that tells which boxes are covered by
 * others, and a cluster builder that cuts large meshes into grid pieces. The occlusion tests begin
 * a view, add occluder boxes and then ask whether a box is hidden, and they check that the core
 * box found for a mesh stays within its solid part. The cutting tests compare triangles before and
 * after a split, and check the cells and the drawing order of the pieces. Meshes are built in
 * code, so expected bounds can be worked out by hand.
 */
using System.Numerics;
using BusGame.Content.City;
using BusGame.Desktop.Rendering;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Desktop;

/// <summary>What the renderer leaves out must be truly out of sight, and cutting meshes into pieces loses nothing.</summary>
public class CullingTests
{
    /// <summary>
    /// Used for the solid shapes; the glass box alone gets a colour of its own, with a fourth
    /// component below 1.
    /// </summary>
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>A camera at the origin looking along +Z at a wall 20 wide, 10 tall, from z = 20 to 21.</summary>
    private static OcclusionBuffer WallView()
    {
        var eye = Vector3.Zero;
        var viewProj = SceneRenderer.ViewMatrix(eye, Quaternion.Identity) * SceneRenderer.Perspective(60f, 16f / 9f, 0.3f, 500f);
        var buffer = new OcclusionBuffer();
        // The view must be set before a box is added, and Hidden is asked only after both. From
        // the eye, the wall's front edges lie on the sight lines x/z = 10/20 = 0.5 and y/z = 5/20
        // = 0.25, against which the cases below can be checked.
        buffer.Begin(viewProj, eye, Vector3.UnitZ);
        buffer.AddBox(new Vector3(-10f, -5f, 20f), new Vector3(10f, 5f, 21f), Matrix4x4.Identity);
        return buffer;
    }

    /// <summary>
    /// A wrong "hidden" would make things vanish, so doubtful cases must come out visible. With the
    /// top showing, the box spans y 7 to 11 and z 38 to 42; the sight line over the wall is at 42 *
    /// 0.25 = 10.5 at most, below 11. The box near the edge reaches x/z = 10.55/21.35 = 0.494, so
    /// close to 0.5 that it must not be called hidden. The last box surrounds the camera itself.
    /// </summary>
    [Theory]
    [InlineData("well behind the middle of the wall", 0f, 0f, 60f, 4f, true)]
    [InlineData("right behind the wall", 0f, 0f, 22f, 2f, true)]
    [InlineData("in front of the wall", 0f, 0f, 10f, 1f, false)]
    [InlineData("overlapping the wall's depth", 0f, 0f, 20.5f, 1f, false)]
    [InlineData("its top showing over the wall", 0f, 9f, 40f, 4f, false)]
    [InlineData("peeking past the wall's edge by a little", 10.3f, 0f, 21.6f, 0.5f, false)]
    [InlineData("far off to the side", 60f, 0f, 60f, 4f, false)]
    [InlineData("reaching behind the camera", 0f, 0f, 0f, 3f, false)]
    public void Only_what_the_wall_wholly_covers_is_hidden(string what, float x, float y, float z, float size, bool hidden)
    {
        var buffer = WallView();
        // The size is a full edge length, so size 4 at z = 60 spans 58 to 62.
        var half = new Vector3(size * 0.5f);
        var centre = new Vector3(x, y, z);
        Assert.True(buffer.Hidden(centre - half, centre + half, Matrix4x4.Identity) == hidden, what);
    }

    [Fact]
    public void The_wall_placed_by_its_object_matrix_hides_the_same_as_one_built_in_place()
    {
        var eye = Vector3.Zero;
        var viewProj = SceneRenderer.ViewMatrix(eye, Quaternion.Identity) * SceneRenderer.Perspective(60f, 16f / 9f, 0.3f, 500f);
        var buffer = new OcclusionBuffer();
        buffer.Begin(viewProj, eye, Vector3.UnitZ);
        // a unit cube scaled and moved into the wall's place, as buildings are placed
        var model = Matrix4x4.CreateScale(20f, 10f, 1f) * Matrix4x4.CreateTranslation(0f, 0f, 20.5f);
        // The matrix scales first and moves second: corners at 0.5 become 10, 5 and 0.5, then z
        // shifts by 20.5, which gives the same wall from z = 20 to 21. The other order would scale
        // the shift as well.
        buffer.AddBox(new Vector3(-0.5f), new Vector3(0.5f), model);
        Assert.True(buffer.Hidden(new Vector3(-1f, -1f, 50f), new Vector3(1f, 1f, 52f), Matrix4x4.Identity));
        // At z = 50 the wall covers x up to 50 * 0.5 = 25, so this box from 9 to 40 is covered
        // only in part.
        Assert.False(buffer.Hidden(new Vector3(9f, -1f, 50f), new Vector3(40f, 1f, 52f), Matrix4x4.Identity));
        // the wall does not hide itself
        Assert.False(buffer.Hidden(new Vector3(-0.5f), new Vector3(0.5f), model));
    }

    [Fact]
    public void Nothing_is_hidden_without_occluders()
    {
        var buffer = new OcclusionBuffer();
        buffer.Begin(SceneRenderer.ViewMatrix(Vector3.Zero, Quaternion.Identity) * SceneRenderer.Perspective(60f, 1.5f, 0.3f, 500f), Vector3.Zero, Vector3.UnitZ);
        Assert.False(buffer.Hidden(new Vector3(-1f, -1f, 50f), new Vector3(1f, 1f, 52f), Matrix4x4.Identity));
    }

    /// <summary>
    /// Pairs each mesh with points that are not in its solid part; a core containing one of them
    /// would hide things that can be seen.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3[]> Shapes()
    {
        var box = new MeshBuilder().Box(new Vector3(0f, 5f, 0f), new Vector3(4f, 10f, 6f), Grey).Build("box");
        // a tower with a small plant room on its roof: the core must stop below the roof
        var roofed = new MeshBuilder()
            .Box(new Vector3(0f, 5f, 0f), new Vector3(4f, 10f, 4f), Grey)
            .Box(new Vector3(0f, 11f, 0f), new Vector3(1f, 2f, 1f), Grey)
            .Build("roofed");
        // an L of two boxes: no box around the middle fits, and the empty corner must stay outside any core
        var ell = new MeshBuilder()
            .Box(new Vector3(0f, 2f, 0f), new Vector3(10f, 4f, 2f), Grey)
            .Box(new Vector3(-4f, 2f, 4f), new Vector3(2f, 4f, 6f), Grey)
            .Build("ell");
        // a house: a closed body with a pitched roof laid on it as a second, open shell
        var wall = 6f;
        // The roof overhangs the 8 by 8 body by 0.4 on all sides and has no underside, so its
        // space is not closed by its own faces.
        var house = new MeshBuilder()
            .Box(new Vector3(0f, wall / 2, 0f), new Vector3(8f, wall, 8f), Grey)
            .Quad(new Vector3(-4.4f, wall, 4.4f), new Vector3(4.4f, wall, 4.4f), new Vector3(4.4f, wall + 3f, 0f), new Vector3(-4.4f, wall + 3f, 0f), Grey)
            .Quad(new Vector3(4.4f, wall, -4.4f), new Vector3(-4.4f, wall, -4.4f), new Vector3(-4.4f, wall + 3f, 0f), new Vector3(4.4f, wall + 3f, 0f), Grey)
            .Triangle(new Vector3(-4.4f, wall, -4.4f), new Vector3(-4.4f, wall, 4.4f), new Vector3(-4.4f, wall + 3f, 0f), Grey)
            .Triangle(new Vector3(4.4f, wall, 4.4f), new Vector3(4.4f, wall, -4.4f), new Vector3(4.4f, wall + 3f, 0f), Grey)
            .Build("house");
        // The box's points lie 0.01 beyond its roof and side. The house's lie above the slope,
        // which is only about 6.6 high at z = 3.5, and under the overhang outside the wall at x =
        // 4. For the ell, (0, 2, 3) is the middle of its overall bounds, yet falls in the empty
        // corner.
        return new TheoryData<string, Mesh, Vector3[]>
        {
            { "box", box, new[] { new Vector3(0f, 10.01f, 0f), new Vector3(2.01f, 5f, 0f) } },
            { "roofed", roofed, new[] { new Vector3(1.5f, 10.5f, 1.5f), new Vector3(0f, 10.2f, 1.2f) } },
            { "house", house, new[] { new Vector3(0f, wall + 2.5f, 3.5f), new Vector3(4.2f, 3f, 0f) } },
            { "ell", ell, new[] { new Vector3(3f, 2f, 4f), new Vector3(0f, 2f, 3f) } },
        };
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_core_lies_inside_its_mesh(string name, Mesh mesh, Vector3[] outside)
    {
        var core = OcclusionBuffer.CoreOf(mesh);
        // The ell may have no core, which is a valid answer; if one is found, it must pass the
        // same checks as the others.
        if (name != "ell") Assert.True(core.HasValue, name);
        if (core is not { } found) return;
        var (min, max) = found;
        Assert.True(min.X < max.X && min.Y < max.Y && min.Z < max.Z, name);
        // Faces count as inside here, so the points have to lie clear of the surface.
        foreach (var p in outside)
            Assert.False(p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z, $"{name}: {p} is not part of the mesh");
    }

    [Theory]
    [InlineData(BuildingStyle.Office, 8)]
    [InlineData(BuildingStyle.Glass, 10)]
    [InlineData(BuildingStyle.Brick, 4)]
    [InlineData(BuildingStyle.Concrete, 13)]
    [InlineData(BuildingStyle.Setback, 16)]
    public void A_facade_with_frames_laid_over_its_walls_still_hides_what_is_behind(BuildingStyle style, int floors)
    {
        var mesh = CityMeshes.Building(style, floors);
        var core = OcclusionBuffer.CoreOf(mesh);
        Assert.True(core.HasValue, $"{style} has no core");
        var (min, max) = core.Value;
        // most of the body's height and footprint, inside the walls
        Assert.True(max.Y - min.Y > CityMeshes.Height(style, floors) * 0.5f && max.X - min.X > 0.5f, $"core {min}..{max}");
        // The footprint is one unit wide, from -0.5 to 0.5, while Y above is measured against the
        // real height; a core past these limits would stick out through the walls.
        Assert.True(min.X >= -0.5f && max.X <= 0.5f && min.Z >= -0.5f && max.Z <= 0.5f, $"core {min}..{max}");
    }

    [Fact]
    public void A_box_core_fills_most_of_the_box()
    {
        // Guards the other side: a tiny core would pass the inside test but hide almost nothing.
        // The 4 by 10 by 6 box may lose less than 0.5 in X and Y and less than 1 in Z.
        var (min, max) = OcclusionBuffer.CoreOf(new MeshBuilder().Box(new Vector3(0f, 5f, 0f), new Vector3(4f, 10f, 6f), Grey).Build())!.Value;
        var size = max - min;
        Assert.True(size.X > 3.5f && size.Y > 9.5f && size.Z > 5f, $"core {size}");
    }

    [Fact]
    public void Open_or_see_through_meshes_have_no_core()
    {
        var quad = new MeshBuilder();
        // Twelve tiles in a flat strip: plenty of surface, but no volume for a core to lie in.
        for (int i = 0; i < 12; i++) quad.Quad(new Vector3(i, 0, 0), new Vector3(i + 1, 0, 0), new Vector3(i + 1, 0, 1), new Vector3(i, 0, 1), Grey);
        Assert.Null(OcclusionBuffer.CoreOf(quad.Build("ground")));
        // Closed like the solid box, so the fourth colour component, 0.4, has to be what rules it
        // out.
        var glass = new MeshBuilder().Box(Vector3.Zero, new Vector3(4f), new Color(0.5f, 0.7f, 0.9f, 0.4f)).Build("glass");
        Assert.Null(OcclusionBuffer.CoreOf(glass));
    }

    [Fact]
    public void Cutting_a_district_into_pieces_keeps_every_triangle_once_and_each_piece_small()
    {
        var mb = new MeshBuilder();
        // The fixed seed gives the same district on each run.
        var random = new Random(7);
        for (int i = 0; i < 300; i++)
            mb.Box(new Vector3(random.NextSingle() * 400f - 200f, 3f, random.NextSingle() * 400f - 200f), new Vector3(3f, 6f, 3f), Grey);
        // one long road across the whole district as well
        mb.Quad(new Vector3(-200f, 0f, -1f), new Vector3(200f, 0f, -1f), new Vector3(200f, 0f, 1f), new Vector3(-200f, 0f, 1f), Grey);
        var mesh = mb.Build("district");
        Assert.True(ClusterBuilder.Worth(mesh));
        var pieces = ClusterBuilder.Split(mesh);

        // Turns each triangle into text from its corners in order, plus the colour and normal of
        // its first corner. Sorting makes the order of triangles irrelevant, and a list rather
        // than a set lets a doubled triangle show up.
        static List<string> Triangles(Mesh m)
        {
            var list = new List<string>();
            for (int t = 0; t < m.Indices.Length; t += 3)
                list.Add($"{m.Positions[m.Indices[t]]}{m.Positions[m.Indices[t + 1]]}{m.Positions[m.Indices[t + 2]]}{m.Colors[m.Indices[t]]}{m.Normals[m.Indices[t]]}");
            list.Sort(StringComparer.Ordinal);
            return list;
        }
        var whole = Triangles(mesh);
        // Sorted again after joining the pieces, with the same ordinal comparison, or equal
        // contents could differ in order.
        var cut = pieces.SelectMany(Triangles).OrderBy(s => s, StringComparer.Ordinal).ToList();
        Assert.Equal(whole, cut);
        // each piece is one cell of the grid: every triangle's centre in it, and no two pieces share a cell
        var cells = new HashSet<(int, int)>();
        foreach (var p in pieces)
        {
            var own = new HashSet<(int, int)>();
            for (int t = 0; t < p.Indices.Length; t += 3)
            {
                var c = (p.Positions[p.Indices[t]] + p.Positions[p.Indices[t + 1]] + p.Positions[p.Indices[t + 2]]) / 3f;
                // Floor, not a bare cast: a cast rounds towards zero and would merge the cells on
                // both sides of it. Going by the centre keeps long triangles whole: the road's
                // have theirs at x = 200/3 or -200/3, although they reach from -200 to 200.
                own.Add(((int)MathF.Floor(c.X / ClusterBuilder.CellSize), (int)MathF.Floor(c.Z / ClusterBuilder.CellSize)));
            }
            Assert.Single(own);
            // Add returns false for a cell that an earlier piece has already claimed.
            Assert.True(cells.Add(own.First()), p.Name);
        }
        Assert.True(pieces.Length > 40, $"{pieces.Length} pieces for a 400 by 400 district");
    }

    [Fact]
    public void A_piece_draws_its_ground_layers_top_first_and_sparse_meshes_get_bigger_pieces()
    {
        // a road with its marking laid over the ground, built bottom first as the city does
        var mb = new MeshBuilder();
        // Each 10 long stretch adds ground at 0, a standing box, then strips at 0.05 and 0.09, so
        // in the source the layers are mixed and rising, the reverse of what a piece must have.
        for (int i = 0; i < 40; i++)
        {
            float x = i * 10f - 200f;
            mb.Quad(new Vector3(x, 0f, -5f), new Vector3(x, 0f, 5f), new Vector3(x + 10f, 0f, 5f), new Vector3(x + 10f, 0f, -5f), Grey);
            mb.Box(new Vector3(x + 5f, 1f, 8f), new Vector3(1f, 2f, 1f), Grey);
            mb.Quad(new Vector3(x, 0.05f, -3f), new Vector3(x, 0.05f, 3f), new Vector3(x + 10f, 0.05f, 3f), new Vector3(x + 10f, 0.05f, -3f), Grey);
            mb.Quad(new Vector3(x, 0.09f, -0.2f), new Vector3(x, 0.09f, 0.2f), new Vector3(x + 10f, 0.09f, 0.2f), new Vector3(x + 10f, 0.09f, -0.2f), Grey);
        }
        var mesh = mb.Build("road");
        foreach (var piece in ClusterBuilder.Split(mesh))
        {
            float last = float.MaxValue;
            bool flatPart = true;
            for (int t = 0; t < piece.Indices.Length; t += 3)
            {
                var a = piece.Positions[piece.Indices[t]];
                // Taken from the corner order, not the stored normals, so a triangle turned over
                // by the split would be noticed.
                var n = Vector3.Normalize(Vector3.Cross(piece.Positions[piece.Indices[t + 1]] - a, piece.Positions[piece.Indices[t + 2]] - a));
                bool up = n.Y > 0.7f;
                Assert.False(up && !flatPart, $"{piece.Name}: a flat triangle after the standing ones");
                // Once a standing triangle has cleared this, any later upward one fails the check
                // above, so the flat triangles must form one run at the start.
                flatPart = up;
                if (!up) continue;
                // Equal heights are allowed, as neighbouring tiles share a layer. One corner is
                // enough because the upward faces here are level.
                Assert.True(a.Y <= last, $"{piece.Name}: a lower layer before a higher one");
                last = a.Y;
            }
        }
        // 40 small boxes and strips along 400 m: cut at the base cell size the pieces are too thin to be worth a call each
        int thin = ClusterBuilder.Split(mesh).Length;
        var drawn = ClusterBuilder.SplitForDrawing(mesh);
        Assert.True(drawn.Length < thin, $"{drawn.Length} pieces for drawing, {thin} at the base cell size");
        // Fewer pieces must come from merging, not from dropping triangles.
        Assert.Equal(mesh.TriangleCount, drawn.Sum(p => p.TriangleCount));
    }

    [Fact]
    public void Small_meshes_are_drawn_whole()
    {
        // A single box, against the 301 shapes of the district that is worth cutting.
        var building = new MeshBuilder().Box(new Vector3(0f, 5f, 0f), new Vector3(20f, 10f, 20f), Grey).Build("building");
        Assert.False(ClusterBuilder.Worth(building));
    }
}
