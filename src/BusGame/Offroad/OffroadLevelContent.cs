/*
 * Turns the offroad routes into scene objects and hands them to the game and passenger managers,
 * in arrays indexed by level number minus one. Build gives every level a named entry, then passes
 * the played level through BuildStops, BuildAlong and BuildProps. Those take positions and
 * directions from the route, and use Yaw and RightOf to turn a direction of travel into rotations
 * and sideways offsets. FillInstructions is a separate entry point, and it needs the manager's
 * instruction parent to exist first.
 */
using System.Numerics;
using BusGame.Content.City;
using BusGame.Content.Countryside;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The contents of "Gameplay2" from the offroad level data: per level a start point, an instruction text,
/// a child of <c>GameLevelsObject</c> with the stops (shelter, bay, trigger, parking pose, standing spots),
/// coin groups and fuel stations, and a template in <c>levelsObjs</c> with the level's own props, copied
/// into the scene when the level starts. Only the level being played gets its contents built.
/// </summary>
internal static class OffroadLevelContent
{
    /// <summary>
    /// The four meshes are built on first use and then shared by every object that shows them, so a
    /// change to one mesh shows on all of those objects. Differences between stops, such as the
    /// beacon's colour, belong on the renderer.
    /// </summary>
    private static Mesh? bayMesh;
    private static Mesh? beaconMesh;
    private static Mesh? shelterMesh;
    private static Mesh? pumpMesh;

    public static void Build(GameManager gm, PassengerManager pm, IReadOnlyList<OffroadRoute> levels, int level)
    {
        int count = levels.Count;
        var levelsObj = new GameObject("GameLevelsObject");
        gm.GameLevelsObject = levelsObj;
        var starts = new GameObject("BusStartPosition");
        gm.BusStartPosition = starts.Transform;
        // the templates wait out of the world, under a holder that stays switched off
        var templates = new GameObject("LevelTemplates");
        templates.SetActive(false);
        gm.levelsObjs = new GameObject[count];
        // These arrays run parallel to levelsObjs and the reward and seat lists: index i is level
        // i + 1 in each of them. All must keep the length and order of the levels list.
        pm.pickupdata = new datapickup[count];
        pm.LevelsRoute = new BusRoutes[count];
        pm.LevelsStops = new Stops[count];
        gm.LevelCompleteRewardint = levels.Select(l => l.Data.Reward).ToArray();
        pm.SeatedAtStart = levels.Select(l => l.Data.Seated).ToArray();
        var planner = new TrackPlanner(CountrysideMap.Instance);
        for (int i = 0; i < count; i++)
        {
            var route = levels[i];
            string name = "Level" + (i + 1);
            var child = new GameObject(name, levelsObj.Transform);
            // The level's root is switched off before anything is added under it, and this class
            // does not switch it on again.
            child.SetActive(false);
            var start = new GameObject("Start" + (i + 1), starts.Transform);
            start.Transform.SetPositionAndRotation(route.StartPosition, Yaw(route.StartForward));
            var template = new GameObject(name + "Props", templates.Transform);
            gm.levelsObjs[i] = template;
            pm.pickupdata[i] = new datapickup { name = name };
            pm.LevelsRoute[i] = new BusRoutes { name = name };
            pm.LevelsStops[i] = new Stops { name = name };
            // The level counts from 1, so level 3 fills index 2. The other entries keep only their
            // names and empty objects, and a level outside 1..count leaves every entry that way.
            if (i != level - 1) continue;
            BuildStops(child, route, planner, pm.pickupdata[i], pm.LevelsRoute[i], pm.LevelsStops[i]);
            BuildAlong(child, route, planner);
            BuildProps(template, route);
        }
    }

    /// <summary>
    /// Heading 0 looks along +Z and (1, 0, 0) gives 90 degrees. The Y part of the direction is
    /// ignored, so objects stand upright on a slope, and a zero vector gives no turn.
    /// </summary>
    private static Quaternion Yaw(Vector3 forward) => MathUtil.FromEuler(0f, MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg, 0f);

    /// <summary>
    /// The flat right-hand side of a direction: (0, 0, 1) gives (1, 0, 0). The result is as long as
    /// the horizontal part of the input, so the offsets multiplied by it are true distances only
    /// for a level unit vector.
    /// </summary>
    private static Vector3 RightOf(Vector3 f) => new(f.Z, 0f, -f.X);

    private static void BuildStops(GameObject parent, OffroadRoute route, TrackPlanner planner, datapickup data, BusRoutes order, Stops list)
    {
        var picks = new List<Pickup>();
        var drops = new List<DropOff>();
        var markers = new List<GameObject?>();
        var terrain = CountryTerrain.Instance;
        for (int k = 0; k < route.Data.Stops.Count; k++)
        {
            var stop = route.Data.Stops[k];
            // Poses is read with the stop's own index, so it must hold an entry for each stop in
            // the same order.
            var (position, forward, at) = route.Poses[k];
            // A stop is one kind or the other: with Pick above 0 it is a pickup and its Drop value
            // is not read.
            bool pickup = stop.Pick > 0;
            var rotation = Yaw(forward);
            var right = RightOf(forward);
            float half = at.Edge.HalfWidth;

            // the shelter and its waiting figures stay in the village; the marker shows only while it is the next stop
            var shelter = new GameObject($"Shelter{k + 1}", parent.Transform) { Layer = CityWorld.SceneryLayer };
            // The shelter stands right of the road and 7 behind the stop point: with a half width
            // of 3 it is 6.8 from the centre line. Its height is sampled again because the ground
            // there can differ from the road's, and it is turned to face the road.
            var sp = position + right * (half + 3.8f) - forward * 7f;
            sp.Y = terrain.HeightAt(sp.X, sp.Z);
            shelter.Transform.SetPositionAndRotation(sp, Yaw(-right));
            shelter.AddComponent<MeshRenderer>().Mesh = shelterMesh ??= Make(CountryProps.Shelter, "country-shelter");
            var wall = shelter.AddComponent<BoxCollider>();
            wall.Center = new Vector3(0f, 1.4f, -0.2f);
            wall.Size = new Vector3(4.6f, 2.8f, 2.2f);

            var marker = new GameObject($"Stop{k + 1}", parent.Transform);
            marker.Transform.SetPositionAndRotation(position, rotation);
            new GameObject("Bay", marker.Transform).AddComponent<MeshRenderer>().Mesh = bayMesh ??= BayMesh();
            var pole = new GameObject("Beacon", marker.Transform);
            pole.Transform.LocalPosition = new Vector3(half + 1.2f, 0f, 0f);
            var beacon = pole.AddComponent<MeshRenderer>();
            beacon.Mesh = beaconMesh ??= new MeshBuilder().Cylinder(new Vector3(0f, 6f, 0f), 0.35f, 12f, 10, new Color(0.3f, 1f, 0.45f, 0.85f)).Build("country-stop-beacon");
            beacon.Unlit = true;
            beacon.Tint = pickup ? new Color(0.35f, 1f, 0.45f) : new Color(1f, 0.75f, 0.25f);
            pole.AddComponent<TweenRoatate>().Configure(TweenRoatate.Axis.y, TweenRoatate.Translation.Move, 0.8f, 1.2f, 0f, EaseType.EaseInOutSine, LoopType.PingPong);
            var trigger = new GameObject("Trigger", marker.Transform) { Tag = pickup ? "picktrigger" : "droptrigger" };
            trigger.Transform.SetPositionAndRotation(position + new Vector3(0f, 2f, 0f), rotation);
            var box = trigger.AddComponent<BoxCollider>();
            // The box reaches 1 past each road edge, so a bus near the verge still touches it. It
            // is 4 high on an object raised by 2, which puts its underside at the stop's own
            // height.
            box.Size = new Vector3(at.Edge.Width + 2f, 4f, 10f);
            box.IsTrigger = true;
            // The pose is a child of the raised trigger but is set in world space, which brings it
            // back down to the stop's height.
            var pose = new GameObject("ParkingPose", trigger.Transform);
            pose.Transform.SetPositionAndRotation(position, rotation);
            // Only the first stop's marker starts visible.
            marker.SetActive(k == 0);
            markers.Add(marker);

            if (pickup)
            {
                var spots = new Transform[stop.Pick];
                for (int j = 0; j < stop.Pick; j++)
                {
                    var spot = new GameObject($"Stop{k + 1}Spot{j + 1}", parent.Transform);
                    // The spots form two staggered rows 0.5 apart, moving forward 1.1 per
                    // passenger. Spot 0 is 5 behind the stop in the near row, spot 1 is 3.9 behind
                    // in the far row, and spot 10 is 6 ahead.
                    var p = position + right * (half + 1.6f + 0.5f * (j % 2)) + forward * (-5f + 1.1f * j);
                    p.Y = terrain.HeightAt(p.X, p.Z);
                    spot.Transform.SetPositionAndRotation(p, Yaw(-right));
                    spots[j] = spot.Transform;
                }
                picks.Add(new Pickup { name = stop.Site, Positions = spots, passengers = new GameObject?[stop.Pick] });
            }
            else drops.Add(new DropOff { name = stop.Site, droppasengernum = stop.Drop, passengersdropped = new GameObject?[stop.Drop] });
        }
        data.PickupStops = picks.ToArray();
        data.DropoffStops = drops.ToArray();
        // Markers keep the driving order with both kinds mixed, while the pickup and drop-off
        // arrays count separately. For pick, drop, pick, the third marker belongs to
        // PickupStops[1]. Route and BusStops are separate arrays holding the same marker objects.
        order.Route = markers.ToArray();
        list.BusStops = markers.ToArray();
        _ = planner;
    }

    /// <summary>Coin groups and fuel stations placed along the legs of the drive.</summary>
    private static void BuildAlong(GameObject parent, OffroadRoute route, TrackPlanner planner)
    {
        foreach (var c in route.Data.Coins)
        {
            var points = new List<Vector3>();
            // Legs are numbered from 1 in the data, so the list needs the minus one, while
            // AlongLeg takes the number as it stands.
            var legPoints = route.Legs[c.Leg - 1];
            float length = OffroadLevels.PathLength(legPoints);
            for (int i = 0; i < c.Count; i++)
            {
                // At is a share of the leg, so the spacing of 7 is divided by the leg's length: on
                // a leg of 350, a group at 0.5 continues at 0.52 and 0.54. The floor of 1 avoids
                // dividing by zero, and the clamp holds coins short of the leg's end, where any
                // further ones share the point at 0.98.
                float at = Math.Clamp(c.At + i * 7f / Math.Max(1f, length), 0f, 0.98f);
                // as high as the city's coins, so the chase camera sees them over the roof
                points.Add(route.AlongLeg(c.Leg, at, out _) + new Vector3(0f, 2.2f, 0f));
            }
            LevelContent.CoinGroup(parent, points);
        }
        int n = 0;
        foreach (var f in route.Data.Fuel)
        {
            var p = route.AlongLeg(f.Leg, f.At, out var forward);
            // The route gives only a point and a direction, so the road's width comes from the
            // planner's nearest edge.
            var edge = planner.Nearest(p, forward).Edge;
            // The counter goes up here and is reused for the pump below, so each trigger and its
            // pump share a number.
            var station = new GameObject("FuelStation" + ++n, parent.Transform) { Tag = "fuel" };
            station.Transform.SetPositionAndRotation(p + new Vector3(0f, 2f, 0f), Yaw(forward));
            var box = station.AddComponent<BoxCollider>();
            box.Size = new Vector3(edge.Width + 2f, 4f, 6f);
            box.IsTrigger = true;
            var pump = new GameObject("FuelPump" + n, parent.Transform) { Layer = CityWorld.SceneryLayer };
            var right = RightOf(forward);
            var pp = p + right * (edge.HalfWidth + 2.6f);
            pp.Y = CountryTerrain.Instance.HeightAt(pp.X, pp.Z);
            pump.Transform.SetPositionAndRotation(pp, Yaw(-right));
            pump.AddComponent<MeshRenderer>().Mesh = pumpMesh ??= Make(CountryProps.FuelPump, "country-fuel-pump");
            var solid = pump.AddComponent<BoxCollider>();
            solid.Center = new Vector3(0f, 1.6f, 0f);
            solid.Size = new Vector3(1.2f, 3.2f, 1f);
        }
    }

    /// <summary>The level's own props, into its template.</summary>
    private static void BuildProps(GameObject template, OffroadRoute route)
    {
        int n = 0;
        foreach (var prop in route.Data.Props)
        {
            var at = OffroadLevels.PropPosition(route, prop);
            // Only the direction is wanted from this call; the position came from PropPosition.
            route.AlongLeg(prop.Leg, prop.At, out var forward);
            var (mesh, size) = CountryProps.Prop(prop.Kind);
            var o = new GameObject($"Prop{++n}-{prop.Kind}", template.Transform) { Layer = CityWorld.SceneryLayer };
            // A positive Side turns the prop to face left of the direction of travel, as the
            // shelters do, and any other value turns it right.
            o.Transform.SetPositionAndRotation(at, Yaw(prop.Side > 0 ? -RightOf(forward) : RightOf(forward)));
            o.AddComponent<MeshRenderer>().Mesh = mesh;
            var solid = o.AddComponent<BoxCollider>();
            // Raising the centre by half the height rests the box on the prop's origin: a prop 3
            // high is solid from 0 to 3.
            solid.Center = new Vector3(0f, size.Y / 2f, 0f);
            solid.Size = size;
            if (prop.Kind == "windpump")
            {
                // The wheel is its own object so that it can spin while the pump's body and
                // collider stay still.
                var wheel = new GameObject("PumpWheel", o.Transform) { Layer = CityWorld.SceneryLayer };
                wheel.Transform.LocalPosition = new Vector3(0f, 7.4f, 0.9f);
                wheel.AddComponent<MeshRenderer>().Mesh = CountryProps.PumpWheel;
                wheel.AddComponent<TweenRoatate>().Configure(TweenRoatate.Axis.z, TweenRoatate.Translation.Rotate, 360f, 4f, 0f, EaseType.Linear, LoopType.Loop);
            }
            else if (prop.Kind == "scarecrow")
                o.AddComponent<TweenRoatate>().Configure(TweenRoatate.Axis.y, TweenRoatate.Translation.Rotate, 25f, 2.5f, 0f, EaseType.EaseInOutSine, LoopType.PingPong);
        }
    }

    private static Mesh Make(Action<MeshBuilder> draw, string name)
    {
        var mb = new MeshBuilder();
        draw(mb);
        return mb.Build(name);
    }

    private static Mesh BayMesh()
    {
        var b = new MeshBuilder();
        var fill = new Color(0.25f, 0.75f, 0.4f, 0.55f);
        var edge = new Color(1f, 0.85f, 0.2f);
        // The fill lies just above the road ribbon and the border 0.01 higher, because the two
        // overlap and faces at one height would flicker. The side stripes cover 1.775 to 1.925
        // from the centre, over a fill that ends at 1.8, and the end stripes are 3.85 wide to meet
        // their outer edges.
        float y = CountrysideGeometry.RibbonLift + 0.03f;
        b.Box(new Vector3(0f, y, 0f), new Vector3(3.6f, 0.02f, 15f), fill);
        b.Box(new Vector3(-1.85f, y + 0.01f, 0f), new Vector3(0.15f, 0.02f, 15f), edge);
        b.Box(new Vector3(1.85f, y + 0.01f, 0f), new Vector3(0.15f, 0.02f, 15f), edge);
        b.Box(new Vector3(0f, y + 0.01f, 7.5f), new Vector3(3.85f, 0.02f, 0.15f), edge);
        b.Box(new Vector3(0f, y + 0.01f, -7.5f), new Vector3(3.85f, 0.02f, 0.15f), edge);
        return b.Build("country-stop-bay");
    }

    /// <summary>One instruction text per level under the manager's instruction parent (which the driving screen makes).</summary>
    public static void FillInstructions(GameManager gm, IReadOnlyList<OffroadRoute> levels)
    {
        // Without the parent no texts are made and nothing is reported, so this must run after the
        // driving screen has been built.
        if (gm.LevelInstruction == null) return;
        for (int i = 0; i < levels.Count; i++)
        {
            var go = new GameObject("Instruction" + (i + 1), gm.LevelInstruction.Transform);
            var t = go.AddComponent<Text>();
            t.Place(0.5f, 0.5f, 0f, -10f, 560f, 160f);
            t.Value = levels[i].Data.Title + ": " + levels[i].Data.Instruction;
            t.FontSize = 24f;
            t.Wrap = true;
            // Each text starts hidden, and since one is made per level in list order, the text for
            // level n is the one at index n - 1 among those added here.
            go.SetActive(false);
        }
    }
}
