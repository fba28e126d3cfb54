/*
 * Builds the city world in a headless host, or reads the shared city map directly, and asserts on
 * geometry with raycasts, projections and flat rectangles. The world tests go through one helper
 * that builds a scene and steps a frame; they then apply a layout, and step again where a ray is
 * to be cast. The stop and station tests need no host, because they read placements from the map
 * instance. The last two classes compare placements with one another: buildings against streets
 * and forecourts, then stops and stations against their neighbours on the same kerb.
 */
using System.Numerics;
using BusGame.Content.City;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.CityContent;

public class CityWorldTests
{
    /// <summary>
    /// The order matters: the active parts are joined in this order, so the expected strings in the
    /// layout theory must list their names the same way.
    /// </summary>
    private static readonly string[] Names =
        ["city", "env1", "env2", "env3", "Entrance_env1", "Entrance_env2", "Entrance_env3", "env1collider", "env2collider", "env3collider"];

    /// <summary>
    /// The scene callback assigns the world while the host is being set up, and one frame is
    /// stepped before either is handed out. The host is returned too, since tests that raycast have
    /// to step it again after changing the layout.
    /// </summary>
    private static (HeadlessHost Host, CityWorld World) Build()
    {
        CityWorld? world = null;
        var host = TestGame.WithScene(scene => world = CityWorldBuilder.Build());
        host.StepFrames(1);
        return (host, world!);
    }

    /// <summary>
    /// Reads each part's own flag, not the state of its ancestors. That is enough here because the
    /// parts are roots. A name the world does not know would fail on the null part rather than be
    /// left out.
    /// </summary>
    private static string ActiveParts(CityWorld world)
        => string.Join(" ", Names.Where(n => world.Part(n)!.ActiveSelf));

    /// <summary>
    /// An entrance part is the closed form of a district's gate. Level 20 shows the city joined to
    /// env1, so Entrance_env1 is absent while the gates of env2 and env3 stand shut. Level 11 shows
    /// env2 without the city, so its own gate and its collider are both up.
    /// </summary>
    [Theory]
    [InlineData(7, "env1 Entrance_env1 env1collider")]
    [InlineData(9, "city Entrance_env1 Entrance_env2 Entrance_env3")]
    [InlineData(20, "city env1 Entrance_env2 Entrance_env3")]
    [InlineData(4, "city env2 Entrance_env1 Entrance_env3")]
    [InlineData(13, "city env3 Entrance_env1 Entrance_env2")]
    [InlineData(11, "env2 Entrance_env2 env2collider")]
    [InlineData(14, "env3 Entrance_env3 env3collider")]
    public void Level_layout_shows_the_parts_of_the_world_set_up(int level, string active)
    {
        var (_, world) = Build();
        Assert.All(Names, n => Assert.Equal(n, world.Part(n)!.Name));
        world.ApplyLayout(CityLevels.ForLevel(level)!.Layout);
        Assert.Equal(active, ActiveParts(world));
    }

    /// <summary>
    /// A piece left outside the roots would stay visible whatever layout is applied, since layouts
    /// switch whole parts. The ground is added to the list by hand because it is not among the
    /// named parts.
    /// </summary>
    [Fact]
    public void Parts_keep_every_piece_under_their_root()
    {
        var (_, world) = Build();
        var roots = Names.Select(world.Part).Append(world.Ground).ToList();
        foreach (var root in roots) Assert.Null(root!.Transform.Parent);
        // everything the builder made hangs under one of the roots
        foreach (var r in GameObject.FindObjectsOfType<MeshRenderer>(true))
            Assert.Contains(r.GameObject.Transform.Root.GameObject, roots);
        foreach (var c in GameObject.FindObjectsOfType<BoxCollider>(true))
            Assert.Contains(c.GameObject.Transform.Root.GameObject, roots);
        // buildings share a handful of meshes so the renderer can instance them
        var buildings = GameObject.FindObjectsOfType<MeshRenderer>(true).Where(r => r.GameObject.Name == "Building").ToList();
        // The lower bound also gives the mesh limit its meaning: with at least 300 buildings and
        // fewer than 40 meshes, a mesh is shared by more than seven buildings on average.
        Assert.InRange(buildings.Count, 300, 600);
        int distinct = buildings.Select(b => b.Mesh).Distinct().Count();
        Assert.True(distinct < 40, $"{distinct} building meshes: {string.Join(" ", buildings.Select(b => b.Mesh!.Name).Distinct().Order())}");
    }

    [Fact]
    public void Closed_entrance_blocks_the_road_and_open_one_lets_a_bus_through()
    {
        var (host, world) = Build();
        var physics = Game.Current.Physics;
        // The probe starts short of the gate and is shifted by the lane offset, so the ray runs
        // along a driving lane and not down the middle of the road. Its 12 m length keeps things
        // further along the road from counting as a closed gate.
        var gate = world.Map.District(CityPart.Env1).ToWorld(-6f, 0f, 1f);
        // A local function, so the ray is cast afresh at each call and answers for the layout
        // applied by then.
        bool Blocked() => physics.Raycast(gate + new Vector3(0, 0, RoadGraph.LaneOffset), Vector3.UnitX, 12f, out _);

        world.ApplyLayout(CityLayout.CityOnly);
        host.StepFrames(1);
        Assert.True(Blocked());
        world.ApplyLayout(CityLayout.CityWithEnv1);
        host.StepFrames(1);
        Assert.False(Blocked());
    }

    /// <summary>
    /// The order of the two layouts matters. Env2Alone raises the fence, and the closing assertion
    /// needs it raised already to show that CityWithEnv2 leaves it alone.
    /// </summary>
    [Fact]
    public void District_alone_is_closed_on_its_city_side()
    {
        var (host, world) = Build();
        var physics = Game.Current.Physics;
        var d = world.Map.District(CityPart.Env2);
        // drive out of the district towards the missing city, away from the road
        var inside = d.ToWorld(6f, 60f, 1f);
        world.ApplyLayout(CityLayout.Env2Alone);
        host.StepFrames(1);
        Assert.True(physics.Raycast(inside, -d.Out, 12f, out _));
        world.ApplyLayout(CityLayout.CityWithEnv2);
        host.StepFrames(1);
        // with the city present its wall closes the same edge
        Assert.True(physics.Raycast(inside, -d.Out, 12f, out _));
        // a layout that does not name the fence leaves it as it was
        Assert.True(world.env2collider.ActiveSelf);
    }

    [Fact]
    public void Stop_sites_hold_a_parked_bus_by_the_kerb_with_spots_on_the_pavement()
    {
        var map = CityMap.Instance;
        // The map must hold at least 42 stops.
        Assert.True(map.StopSites.Count >= 24 + 18);
        foreach (var site in map.StopSites)
        {
            // A site stores its street as an index into the street list, so reordering that list
            // without the sites would break this pairing.
            var street = map.Roads.Streets[site.Street];
            Assert.Equal(site.District, street.Part);
            // the bay is right of the lane's centre line, the bus's kerb side clear of the kerb
            var right = RoadGraph.RightOf(site.Heading);
            // Projecting on the right-hand direction drops the distance along the street, so the
            // street's midpoint serves as a reference for a bay anywhere on it. The result is
            // metres to the right of the street's centre line.
            float across = Vector3.Dot(site.Pose.Position - street.PointAt(0.5f), right);
            // The 1.3 m is half of the 2.6 m bus width: a bus centred at the upper limit has its
            // side exactly at the kerb.
            Assert.InRange(across, RoadGraph.LaneOffset, RoadGraph.HalfWidth - 1.3f);
            // a 2.6 m by 12 m bus on the pose lies inside the volume
            Assert.Equal(site.Pose.Position.X, site.TriggerCenter.X, 3);
            Assert.Equal(site.Pose.Position.Z, site.TriggerCenter.Z, 3);
            Assert.True(site.TriggerSize.X >= 2.6f && site.TriggerSize.Z >= 12f && site.TriggerSize.Y >= 3f);
            Assert.True(site.TriggerSize.X / 2 < RoadGraph.HalfWidth + 1f, "volume reaches into the next lane");
            Assert.True(site.StandingSpots.Count >= 6);
            foreach (var spot in site.StandingSpots)
            {
                float d = Vector3.Dot(spot.Position - street.PointAt(0.5f), right);
                // Half a metre is kept free at both edges of the pavement, so nobody stands on the
                // kerb line or against the buildings.
                Assert.InRange(d, RoadGraph.HalfWidth + 0.5f, CityMap.PavementOuter - 0.5f);
                // For unit vectors a dot product under -0.9 means facing within about 26 degrees
                // of straight towards the road.
                Assert.True(Vector3.Dot(spot.Forward, right) < -0.9f, "waiting passengers face the road");
            }
        }
        // names are unique: level data refers to stops by name
        Assert.Equal(map.StopSites.Count, map.StopSites.Select(s => s.Name).Distinct().Count());
    }

    /// <summary>
    /// The approach pose lies in the driving lane, so adding the lane offset to a distance measured
    /// from it gives metres from the street's centre line, comparable with the road constants.
    /// </summary>
    [Fact]
    public void Fuel_sites_lie_off_the_lane_in_every_part()
    {
        var map = CityMap.Instance;
        foreach (var part in Enum.GetValues<CityPart>())
            Assert.Contains(map.FuelSites, f => f.District == part);
        foreach (var f in map.FuelSites)
        {
            // a bus driving past in its lane never touches the station's volume
            float centre = Vector3.Dot(f.TriggerCenter - f.Approach.Position, RoadGraph.RightOf(f.Approach.Forward)) + RoadGraph.LaneOffset;
            float nearEdge = centre - f.TriggerSize.X / 2;
            // The volume must begin more than 1.5 m right of the lane's centre. Half a 2.6 m bus
            // takes 1.3 m of that, which leaves at least 0.2 m between a passing bus and the
            // station.
            Assert.True(nearEdge > RoadGraph.LaneOffset + 1.5f);
            // and the drive in ends inside it
            var end = Vector3.Transform(f.WayIn[^1] - f.TriggerCenter, Quaternion.Inverse(f.Pose.Rotation));
            // The inverse rotation has turned the offset into the volume's own axes, so plain half
            // sizes can be compared however the station is turned.
            Assert.True(MathF.Abs(end.X) < f.TriggerSize.X / 2 && MathF.Abs(end.Z) < f.TriggerSize.Z / 2, $"{f.Name}: the drive in ends at {end} of the volume");
            Assert.True(map.Roads.IsOnRoad(f.Approach.Position));
        }
    }
}

/// <summary>
/// Flattens buildings, streets and forecourts to axis-aligned rectangles on the ground and asserts
/// that no building overlaps the others. In these rectangles Vector2.Y holds the world's Z.
/// </summary>
public class CityLayoutLintTests
{
    /// <summary>
    /// Takes the box around the turned building by adding up how far its half width and half depth
    /// reach along each world axis. A building 20 wide and 10 deep, turned a quarter, gets half
    /// sizes 5 and 10. At slanted angles the box is larger than the building, so the test errs
    /// towards reporting an overlap.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Footprint(BuildingPlacement b)
    {
        var rot = MathUtil.FromEuler(0f, b.Yaw, 0f);
        var x = Vector3.Abs(Vector3.Transform(Vector3.UnitX, rot)) * (b.Width / 2);
        var z = Vector3.Abs(Vector3.Transform(Vector3.UnitZ, rot)) * (b.Depth / 2);
        var half = new Vector2(x.X + z.X, x.Z + z.Z);
        var c = new Vector2(b.Position.X, b.Position.Z);
        return (c - half, c + half);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap and a
    /// building may stand flush with its neighbour's boundary.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b)
        => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// Accepts two opposite corners in either order, which the callers need because street
    /// directions can point towards negative X or Z.
    /// </summary>
    private static (Vector2, Vector2) Rect(Vector3 a, Vector3 b)
        => (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z)));

    [Fact]
    public void Buildings_stand_clear_of_streets_pavements_and_forecourts()
    {
        var map = CityMap.Instance;
        var geometry = CityGeometry.Get();
        var buildings = Enum.GetValues<CityPart>().SelectMany(p => geometry.Part(p).Buildings).ToList();
        var keepClear = new List<(Vector2, Vector2)>();
        foreach (var s in map.Roads.Streets)
        {
            // Taking 0.3 m off the pavement's outer edge tolerates a building front that stands
            // right on that edge.
            var side = RoadGraph.RightOf(s.Direction) * (CityMap.PavementOuter - 0.3f);
            // One corner is right of the start and the other left of the end, so the rectangle
            // covers both pavements and the full length.
            keepClear.Add(Rect(s.From + side, s.To - side));
        }
        foreach (var f in map.FuelSites)
        {
            var s = map.Roads.Streets[f.Street];
            var dir = f.Pose.Forward;
            var right = RoadGraph.RightOf(dir);
            var c = s.PointAt(0.5f);
            // The forecourt reaches from the kerb to the fuel depth on the station's side, with
            // its frontage centred on the street's midpoint.
            keepClear.Add(Rect(c + right * RoadGraph.HalfWidth - dir * (CityMap.FuelFrontage / 2), c + right * CityMap.FuelDepth + dir * (CityMap.FuelFrontage / 2)));
        }
        foreach (var b in buildings)
        {
            var fp = Footprint(b);
            foreach (var r in keepClear)
                Assert.False(Overlap(fp, r), $"building at {b.Position} ({b.Width} x {b.Depth}) stands on a road or forecourt");
        }
    }
}

/// <summary>
/// Looks at spacing along the streets: sites that share a kerb against one another, then stop bays
/// against the junctions at the ends of their street.
/// </summary>
public class CitySitesLintTests
{
    [Fact]
    public void Stops_and_stations_keep_apart_on_their_streets()
    {
        var map = CityMap.Instance;
        // every stop and forecourt as (street, side, centre along the street)
        var sites = map.StopSites.Select(s => (s.Name, s.Street, s.Forward, Centre: s.Pose.Position))
            .Concat(map.FuelSites.Select(f => (f.Name, f.Street, f.Forward, Centre: f.Approach.Position)))
            .ToList();
        // Starting the inner loop at i + 1 compares each pair once and never a site with itself.
        for (int i = 0; i < sites.Count; i++)
            for (int j = i + 1; j < sites.Count; j++)
            {
                var (a, b) = (sites[i], sites[j]);
                // Sites on different streets, or on opposite sides of one street, cannot be in
                // each other's way at the kerb and are skipped.
                if (a.Street != b.Street || a.Forward != b.Forward) continue;
                Assert.True(Vector3.Distance(a.Centre, b.Centre) > 30f, $"{a.Name} and {b.Name} share a kerb");
            }
        // and no stop's bay lies in a junction: a parked bus stays between the crossings
        foreach (var s in map.StopSites)
        {
            var street = map.Roads.Streets[s.Street];
            // Worked through, the street must be longer than twice the pavement's outer distance
            // plus 27.4 m. A shorter street cannot take a stop.
            Assert.True(street.Length / 2 - 7.5f > CityMap.PavementOuter + 6.2f, $"{s.Name} bay reaches the crossing");
        }
    }
}
