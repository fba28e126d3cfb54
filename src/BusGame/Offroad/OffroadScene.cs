using System.Numerics;
using BusGame.Content.City;
using BusGame.Content.Countryside;
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame;

/// <summary>
/// Builds the scene "Gameplay2", the offroad levels: the countryside, the level's stops, coins, fuel
/// stations and props from the offroad level file, the five buses, the passenger pools, the cameras, light
/// and sounds, and the driving screen with the track map and the guide arrow. The level manager, the bus
/// and the passenger manager are the city's own; only the world and its data differ.
/// </summary>
public static class OffroadScene
{
    public const string Name = "Gameplay2";

    /// <summary>The buses' extra pull on a climb in the hills (the gearbox holds a low gear), so each starts up the steepest track.</summary>
    public const float HillGearing = 0.7f;

    /// <summary>How long the last build took, for the benchmark.</summary>
    public static double LastBuildMilliseconds { get; private set; }

    [SceneBuilder(Name)]
    internal static void Build(Scene scene)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var levels = OffroadLevels.All;
        if (GameModes.Saved != GameMode.Offroad)
        {
            // the offroad scene only plays offroad levels, whatever mode was saved before
            Log.Warning($"\"{Name}\" loaded with Mode {(int)GameModes.Saved}; playing offroad levels ({(int)GameMode.Offroad})");
            GameModes.Save(GameMode.Offroad);
        }
        int level = Math.Clamp(Mainmenu.lvlnumber, 1, levels.Count);
        if (level != Mainmenu.lvlnumber)
        {
            Log.Warning($"offroad level {Mainmenu.lvlnumber} does not exist; playing level {level}");
            Mainmenu.lvlnumber = level;
        }
        int busIndex = Math.Clamp(Mainmenu.OnDisplayCar, 0, BusCatalog.Count - 1);
        if (busIndex != Mainmenu.OnDisplayCar)
        {
            Log.Warning($"bus {Mainmenu.OnDisplayCar} does not exist; driving bus {busIndex}");
            Mainmenu.OnDisplayCar = busIndex;
        }

        scene.Render.Fog = true;
        scene.Render.FogStart = 80f;
        scene.Render.FogEnd = 150f;
        scene.Render.SkyTop = new Color(0.4f, 0.62f, 0.9f);
        scene.Render.SkyHorizon = new Color(0.82f, 0.88f, 0.9f);
        scene.Render.FogColor = new Color(0.8f, 0.86f, 0.88f);
        scene.Render.Ambient = new Color(0.48f, 0.5f, 0.52f);

        var route = levels[level - 1];
        var along = new List<Vector3> { route.StartPosition };
        foreach (var leg in route.Legs)
            for (int i = 0; i < leg.Count; i += 8) along.Add(leg[i]);
        CountrysideWorldBuilder.Build(along);
        AdController.EnsureExists();

        var gmObj = new GameObject("GameManager");
        var gm = gmObj.AddComponent<GameManager>();
        var pm = new GameObject("PassengerManager").AddComponent<PassengerManager>();

        GameplayScene.BuildLight();
        GameplayScene.BuildAudio(gm);
        var drive = GameplayScene.BuildCameras(gm);
        // over a crest the spot behind the bus can be higher than the bus: the view rises over it
        drive.GroundClearance = 2.2f;
        var buses = GameplayScene.BuildBuses(gm, pm, busIndex);
        foreach (var bus in buses)
            if (bus.GetComponent<CarController>() is { } car) car.HillGearing = HillGearing;
        GameplayScene.BuildPools(pm);

        OffroadLevelContent.Build(gm, pm, levels, level);

        var tour = new GameObject("howtoplay").AddComponent<howtoplay>();
        var controls = DrivingHud.Build(gm, pm, tour, GameMode.Offroad);
        OffroadLevelContent.FillInstructions(gm, levels);
        GameplayScene.WireBusControls(buses[busIndex], controls, gm, drive);
        // the level's own sounds (panel clicks, stop and road sounds), and a horn that honks while driving
        LevelSounds.Attach(gmObj, gm.Pause_panel, gm.HornSound?.GetComponent<BusHorn>(), controls.Horn, city: false);
        if (gm.HornSound?.GetComponent<BusHorn>() is { } horn) horn.Allowed = () => gm.Driving;

        var keys = gmObj.AddComponent<DrivingKeys>();
        keys.Horn = controls.Horn;
        keys.View = controls.View;
        scene.Back = DrivingKeys.Back;
        Game.Current.Ui.ArrowNavigation = false;
        Game.Current.Ui.SetFocus(null);

        // a few people about the villages, as many as the traffic setting has in the city, a third of them
        Traffic.Walkers.BuildVillages(gmObj, CountryTerrain.Instance, CountrysideGeometry.Get().Houses,
            Traffic.TrafficBuilder.WalkerCounts[Math.Clamp(Traffic.TrafficBuilder.Density, 0, Traffic.TrafficBuilder.WalkerCounts.Length - 1)] / 3,
            level * 7919 + 3, buses[busIndex].Transform);
        WalkerSounds.Attach(gmObj);
        var busRig = buses[busIndex].GetComponent<BusRig>();
        OffroadTraffic.Build(CountrysideMap.Instance, Traffic.TrafficBuilder.Density, level * 7919 + 11, buses[busIndex].Transform,
            buses[busIndex].GetComponent<CarController>(), (busRig?.Spec.Length ?? 12f) * 0.5f, (busRig?.Spec.Width ?? 2.6f) * 0.5f);
        TrafficSounds.Attach(gmObj);

        var planner = new TrackPlanner(CountrysideMap.Instance);
        var guide = gmObj.AddComponent<RouteGuide>();
        guide.PathFinder = planner.Path;
        guide.MapSegments = MapSegments(CountrysideMap.Instance);
        guide.Label = controls.GuideText;
        guide.MapFrame = controls.MapFrame;
        guide.ArrowHeight = GameplayScene.BusCatalogHeight(busIndex) + RouteGuide.RoofGap;
        guide.BuildMarkers();

        if (DrivingAutopilot.Requested)
        {
            var pilot = gmObj.AddComponent<DrivingAutopilot>();
            pilot.PathFinder = planner.Path;
            // narrow tracks, loose ground and tight bridges: a steadier pace than in town
            pilot.CruiseSpeed = 30f;
            pilot.CornerSpeed = 14f;
            pilot.ArriveSpeed = 10f;
            pilot.PreciseSteering = true;
            pilot.SpeedLimitAt = OffroadPace.For(CountrysideMap.Instance).At;
        }
        LastBuildMilliseconds = watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>The tracks for the minimap, drawn a little wider than they are so that narrow ones read.</summary>
    internal static List<MapSegment> MapSegments(CountrysideMap map)
    {
        var list = new List<MapSegment>();
        foreach (var e in map.Edges)
            for (int i = 0; i + 3 < e.Points.Length; i += 3)
                list.Add(new MapSegment(e.Points[i], e.Points[i + 3], e.Width * 1.6f, CityPart.City, 0));
        foreach (var s in map.Sites)
        {
            var c = new Vector3(s.At.X, s.Height, s.At.Y);
            list.Add(new MapSegment(c - new Vector3(CountrysideMap.YardRadius, 0f, 0f), c + new Vector3(CountrysideMap.YardRadius, 0f, 0f), CountrysideMap.YardRadius * 1.6f, CityPart.City, 0));
        }
        return list;
    }
}
