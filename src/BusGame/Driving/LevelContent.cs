using System.Numerics;
using BusGame.Content.City;
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame;

/// <summary>
/// The level contents of "Gameplay" built from the level data: stops (marker, trigger, parking pose,
/// standing spots), start points, instruction texts, coin groups and fuel-station volumes.
/// </summary>
internal sealed class LevelContent
{
    private readonly string[] instructions;

    /// <summary>The volumes of the filling stations that work in this drive, with their sites.</summary>
    public List<(GameObject Volume, FuelSite Site)> Stations { get; } = new();

    // meshes are plain data: they are kept from scene to scene rather than built again
    private static Mesh? bayMesh;
    private static Mesh? poleMesh;
    private static Mesh? coinMesh;
    private static Mesh? haloMesh;

    private LevelContent(int levels) => instructions = new string[levels];

    public static LevelContent Build(GameManager gm, PassengerManager pm, CityWorld world, IReadOnlyList<CityLevelData> levels, GameMode mode, int level)
    {
        int count = levels.Count;
        var content = new LevelContent(count);

        var levelsObj = new GameObject("GameLevelsObject");
        gm.GameLevelsObject = levelsObj;
        var starts = new GameObject("BusStartPosition");
        gm.BusStartPosition = starts.Transform;
        pm.pickupdata = new datapickup[count];
        pm.LevelsRoute = new BusRoutes[count];
        pm.LevelsStops = new Stops[count];
        for (int i = 0; i < count; i++)
        {
            var child = new GameObject("Level" + (i + 1));
            child.Transform.SetParent(levelsObj.Transform, false);
            child.SetActive(false);
            var data = levels[i];
            var start = new GameObject("Start" + (i + 1));
            start.Transform.SetParent(starts.Transform, false);
            start.Transform.SetPositionAndRotation(data.Start.Position, data.Start.Rotation);
            content.instructions[i] = data.Instruction;
            pm.pickupdata[i] = new datapickup { name = "Level " + (i + 1) };
            pm.LevelsRoute[i] = new BusRoutes { name = "Level " + (i + 1) };
            pm.LevelsStops[i] = new Stops { name = "Level " + (i + 1) };
            // only the level being played needs its stops and coins
            if (mode == GameMode.City && i == level - 1) BuildLevel(child, data, world, pm.pickupdata[i], pm.LevelsRoute[i], pm.LevelsStops[i], content.Stations);
        }

        var tourStarts = new GameObject("BusStartPositionCityTour");
        gm.BusStartPositionCityTour = tourStarts.Transform;
        var tour = CityTourData.StartPoints;
        for (int k = 0; k < tour.Count; k++)
        {
            var s = new GameObject("TourStart" + (k + 1));
            s.Transform.SetParent(tourStarts.Transform, false);
            s.Transform.SetPositionAndRotation(tour[k].Position, tour[k].Rotation);
        }
        var freeCoins = new GameObject("Freemodecoins");
        gm.Freemodecoins = freeCoins;
        if (mode == GameMode.CityTour)
        {
            foreach (var group in CityTourData.CoinGroups) CoinGroup(freeCoins, group.Coins);
            // the stations stay out of the coin group, which is only shown once the tour starts
            var stations = new GameObject("TourFuelStations");
            FuelStations(stations, CityTourData.FuelSiteIds, world, content.Stations);
        }
        freeCoins.SetActive(false);
        return content;
    }

    private static void BuildLevel(GameObject parent, CityLevelData data, CityWorld world, datapickup stops, BusRoutes route, Stops list, List<(GameObject, FuelSite)> stations)
    {
        var picks = new List<Pickup>();
        var drops = new List<DropOff>();
        var routeObjects = new List<GameObject?>();
        for (int k = 0; k < data.Stops.Count; k++)
        {
            var stop = data.Stops[k];
            var site = world.StopSites[stop.SiteId];
            bool pickup = stop.Kind == StopKind.Pickup;
            var marker = StopObject(parent, site, pickup, k);
            marker.SetActive(k == 0);
            routeObjects.Add(marker);
            if (pickup)
            {
                int n = Math.Min(stop.Passengers, site.StandingSpots.Count);
                var spots = new Transform[n];
                for (int j = 0; j < n; j++)
                {
                    var spot = new GameObject($"Stop{k + 1}Spot{j + 1}");
                    spot.Transform.SetParent(parent.Transform, false);
                    spot.Transform.SetPositionAndRotation(site.StandingSpots[j].Position, site.StandingSpots[j].Rotation);
                    spots[j] = spot.Transform;
                }
                picks.Add(new Pickup { name = site.Name, Positions = spots, passengers = new GameObject?[n] });
            }
            else
            {
                drops.Add(new DropOff { name = site.Name, droppasengernum = stop.Passengers, passengersdropped = new GameObject?[stop.Passengers] });
            }
        }
        stops.PickupStops = picks.ToArray();
        stops.DropoffStops = drops.ToArray();
        route.Route = routeObjects.ToArray();
        list.BusStops = routeObjects.ToArray();

        foreach (var group in data.CoinGroups) CoinGroup(parent, group.Coins);
        FuelStations(parent, data.FuelSiteIds, world, stations);
    }

    /// <summary>The volumes of the filling stations that work in this drive: entering one opens the fuel panel.</summary>
    private static void FuelStations(GameObject parent, IReadOnlyList<int> fuelIds, CityWorld world, List<(GameObject, FuelSite)> into)
    {
        foreach (int fuelId in fuelIds)
        {
            var site = world.FuelSites[fuelId];
            var vol = new GameObject("FuelStation" + fuelId) { Tag = Tags.Fuel };
            vol.Transform.SetParent(parent.Transform, false);
            vol.Transform.Position = site.TriggerCenter;
            vol.Transform.Rotation = site.Pose.Rotation;
            var box = vol.AddComponent<BoxCollider>();
            box.Size = site.TriggerSize;
            box.IsTrigger = true;
            into.Add((vol, site));
        }
    }

    /// <summary>A stop: the marker (what the route enables), its trigger volume, and the parking pose as the trigger's first child.</summary>
    private static GameObject StopObject(GameObject parent, StopSite site, bool pickup, int k)
    {
        var marker = new GameObject($"Stop{k + 1}");
        marker.Transform.SetParent(parent.Transform, false);
        marker.Transform.SetPositionAndRotation(site.Pose.Position, site.Pose.Rotation);
        var bay = new GameObject("Bay");
        bay.Transform.SetParent(marker.Transform, false);
        bay.AddComponent<MeshRenderer>().Mesh = bayMesh ??= BayMesh();
        var pole = new GameObject("Beacon");
        pole.Transform.SetParent(marker.Transform, false);
        var beacon = pole.AddComponent<MeshRenderer>();
        beacon.Mesh = poleMesh ??= BeaconMesh();
        beacon.Unlit = true;
        beacon.Tint = pickup ? new Color(0.35f, 1f, 0.45f) : new Color(1f, 0.75f, 0.25f);
        pole.AddComponent<TweenRoatate>().Configure(TweenRoatate.Axis.y, TweenRoatate.Translation.Move, 0.8f, 1.2f, 0f, EaseType.EaseInOutSine, LoopType.PingPong);

        var trigger = new GameObject("Trigger") { Tag = pickup ? Tags.PickTrigger : Tags.DropTrigger };
        trigger.Transform.SetParent(marker.Transform, false);
        trigger.Transform.SetPositionAndRotation(site.TriggerCenter, site.Pose.Rotation);
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = site.TriggerSize;
        box.IsTrigger = true;
        // the people waiting at a pick-up are heard from the road until the bus has them
        if (pickup) WorldSounds.Murmur(trigger);
        var pose = new GameObject("ParkingPose");
        pose.Transform.SetParent(trigger.Transform, false);
        pose.Transform.SetPositionAndRotation(site.Pose.Position, site.Pose.Rotation);
        return marker;
    }

    /// <summary>Where the stop's beacon starts: a metre over the tallest bus's roof, so a bus in the bay never has it through its roof.</summary>
    internal static float BeaconBase => BusCatalog.All.Max(b => b.Height) + 1f;

    // a column of light standing over the bay, seen over the traffic from afar, and a ring at its foot pointing down to the bay
    private static Mesh BeaconMesh()
    {
        float from = BeaconBase;
        const float length = 12f;
        var light = new Color(0.3f, 1f, 0.45f, 0.85f);
        return new MeshBuilder()
            .Cylinder(new Vector3(0f, from + length / 2f, 0f), 0.35f, length, 10, light)
            .Cone(new Vector3(0f, from, 0f), 0.05f, 0.9f, 1.1f, 12, light)
            .Build("stop-beacon");
    }

    private static Mesh BayMesh()
    {
        // a painted bay the length of the longest bus, with a yellow frame
        var b = new MeshBuilder();
        var fill = new Color(0.25f, 0.75f, 0.4f, 0.55f);
        var edge = new Color(1f, 0.85f, 0.2f);
        // The fill's top lies at 0.04 and the frame's at 0.05, so the two do not flicker where
        // they overlap. The side strips reach 1.85 + 0.075 = 1.925 m from the middle, which is
        // half of the end strips' 3.85 m, so the corners close.
        b.Box(new Vector3(0f, 0.03f, 0f), new Vector3(3.6f, 0.02f, 15f), fill);
        b.Box(new Vector3(-1.85f, 0.04f, 0f), new Vector3(0.15f, 0.02f, 15f), edge);
        b.Box(new Vector3(1.85f, 0.04f, 0f), new Vector3(0.15f, 0.02f, 15f), edge);
        b.Box(new Vector3(0f, 0.04f, 7.5f), new Vector3(3.85f, 0.02f, 0.15f), edge);
        b.Box(new Vector3(0f, 0.04f, -7.5f), new Vector3(3.85f, 0.02f, 0.15f), edge);
        return b.Build("stop-bay");
    }

    /// <summary>A coin's radius: large enough to read over the bus's roof from the chase camera.</summary>
    public const float CoinRadius = 0.8f;

    /// <summary>
    /// A gold coin standing on edge (its faces along z): a rim, a raised face and a struck centre on each side,
    /// unlit so it glows in shade and at night; round at every distance (20 sides survive simplifying).
    /// </summary>
    internal static Mesh CoinMesh()
    {
        var rim = new Color(0.86f, 0.58f, 0.08f);
        var face = new Color(1f, 0.82f, 0.2f);
        var inner = new Color(1f, 0.93f, 0.5f);
        return new MeshBuilder()
            .Cylinder(Vector3.Zero, CoinRadius, 0.16f, 20, rim, axis: 2, capColor: face)
            .Cylinder(Vector3.Zero, CoinRadius * 0.62f, 0.2f, 20, face, axis: 2, capColor: inner)
            .Build("coin");
    }

    // a pale ring around the coin, seen through: the coin's glow, which makes it stand out from the street
    private static Mesh HaloMesh()
    {
        var b = new MeshBuilder();
        var glow = new Color(1f, 0.9f, 0.45f);
        const int n = 24;
        float inner = CoinRadius * 1.02f, outer = CoinRadius * 1.45f;
        for (int i = 0; i < n; i++)
        {
            var (s0, c0) = MathF.SinCos(i * MathF.Tau / n);
            var (s1, c1) = MathF.SinCos((i + 1) * MathF.Tau / n);
            var a = new Vector3(c0 * inner, s0 * inner, 0f);
            var bo = new Vector3(c0 * outer, s0 * outer, 0f);
            var c = new Vector3(c1 * outer, s1 * outer, 0f);
            var d = new Vector3(c1 * inner, s1 * inner, 0f);
            b.Quad(a, bo, c, d, glow);
            b.Quad(d, c, bo, a, glow);
        }
        return b.Build("coin-halo");
    }

    internal static void CoinGroup(GameObject parent, IReadOnlyList<Vector3> points)
    {
        var group = new GameObject("CoinGroup");
        group.Transform.SetParent(parent.Transform, false);
        group.AddComponent<coin>();
        coinMesh ??= CoinMesh();
        haloMesh ??= HaloMesh();
        for (int i = 0; i < points.Count; i++)
        {
            var holder = new GameObject("Holder" + i);
            holder.Transform.SetParent(group.Transform, false);
            holder.Transform.Position = points[i];
            var c = new GameObject("Coin") { Tag = Tags.Coin };
            c.Transform.SetParent(holder.Transform, false);
            var box = c.AddComponent<BoxCollider>();
            box.Size = new Vector3(2.4f, 2.6f, 2.4f);
            box.IsTrigger = true;
            // the volume stays still while the model spins inside it
            var model = new GameObject("CoinModel");
            model.Transform.SetParent(c.Transform, false);
            var r = model.AddComponent<MeshRenderer>();
            r.Mesh = coinMesh;
            r.Unlit = true;
            var halo = new GameObject("CoinGlow");
            halo.Transform.SetParent(model.Transform, false);
            var h = halo.AddComponent<MeshRenderer>();
            h.Mesh = haloMesh;
            h.Unlit = true;
            h.CastShadows = false;
            h.Tint = new Color(1f, 1f, 1f, 0.45f);
            model.AddComponent<TweenRoatate>().Configure(TweenRoatate.Axis.y, TweenRoatate.Translation.Rotate, 360f, 2f, 0f, EaseType.Linear, LoopType.Loop);
        }
    }

    /// <summary>One instruction text per level under the manager's instruction parent.</summary>
    public void FillInstructions(GameManager gm)
    {
        // Without a parent there is nowhere to put the texts, so none are made.
        if (gm.LevelInstruction == null) return;
        for (int i = 0; i < instructions.Length; i++)
        {
            var go = new GameObject("Instruction" + (i + 1));
            go.Transform.SetParent(gm.LevelInstruction.Transform, false);
            var t = go.AddComponent<Text>();
            t.Place(0.5f, 0.5f, 0f, -10f, 560f, 160f);
            t.Value = instructions[i];
            t.FontSize = 26f;
            t.Wrap = true;
            // All texts start hidden and are added in level order, so the one for the current
            // level has to be switched on.
            go.SetActive(false);
        }
    }
}
