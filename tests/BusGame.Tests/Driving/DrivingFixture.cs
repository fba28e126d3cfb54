using BusGame.Content.City;
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame.Tests.Driving;

/// <summary>
/// A driving level as the game builds it (the scene "Gameplay" from the level file), with the level's route
/// shortened to pick-ups of the given sizes followed by drop-offs of the given counts, so a test reaches the
/// part it checks quickly.
/// </summary>
internal sealed class DrivingFixture : IDisposable
{
    public required HeadlessHost Host { get; init; }
    public required GameManager Gm { get; init; }
    public required PassengerManager Pm { get; init; }
    public required Player Player { get; init; }
    public required howtoplay Tour { get; init; }
    public required GameObject Bus { get; init; }
    public required List<GameObject> Route { get; init; }

    public Game Game => Host.Game;

    /// <summary>Builds the scene for a level whose route is the given pick-ups then the given drop-offs.</summary>
    public static DrivingFixture Create(int mode = 0, int level = 1, int help = 1, int[]? pickups = null, int[]? drops = null, int cash = 0, bool ads = false, int busIndex = 0)
    {
        var host = TestGame.Create(config: ads ? QuickAds() : null);
        GameModes.Save((GameMode)mode);
        SaveStore.SetInt("Help", help);
        SaveStore.SetInt("totalcoins", cash);
        Mainmenu.lvlnumber = level;
        Mainmenu.OnDisplayCar = busIndex;
        var levels = Shortened(level, pickups ?? [2], drops ?? [2]);
        GameplayScene.Levels = () => levels;
        host.Game.Start(GameplayScene.Name);

        var gm = GameManager.instance!;
        var pm = PassengerManager.instance ?? GameObject.FindObjectOfType<PassengerManager>()!;
        var route = mode == (int)GameMode.City ? pm.LevelsRoute[level - 1].Route.Select(r => r!).ToList() : [];
        return new DrivingFixture
        {
            Host = host,
            Gm = gm,
            Pm = pm,
            Player = gm.PlayerBus!.GetComponent<Player>()!,
            Tour = GameObject.FindObjectOfType<howtoplay>(true)!,
            Bus = gm.PlayerBus,
            Route = route,
        };
    }

    /// <summary>The level file's levels, with one level's route replaced by stops at sites its layout shows.</summary>
    private static List<CityLevelData> Shortened(int level, int[] pickups, int[] drops)
    {
        var all = CityLevels.All.ToList();
        if (level < 1 || level > all.Count) return all;
        var data = all[level - 1];
        // the level's own stops first, then any other stop its layout shows
        var sites = data.Stops.Select(s => s.SiteId)
            .Concat(CityMap.Instance.StopSites.Where(s => CityLayouts.HasPart(data.Layout, s.District)).Select(s => s.Id))
            .Distinct().ToList();
        var stops = pickups.Select(n => (Kind: StopKind.Pickup, Count: n)).Concat(drops.Select(n => (Kind: StopKind.Dropoff, Count: n)))
            .Select((s, k) => new CityLevelStop(sites[k], s.Kind, s.Count)).ToList();
        all[level - 1] = data with { Stops = stops };
        return all;
    }

    /// <summary>Quick, always-filling video networks.</summary>
    private static GameConfig QuickAds()
    {
        var config = new GameConfig();
        config.Set("ads.videoSeconds", "1");
        foreach (var prefix in new[] { "ads.primary", "ads.primary.interstitial", "ads.backup" })
        {
            config.Set(prefix + ".loadSeconds", "0.2");
            config.Set(prefix + ".initSeconds", "0.1");
            config.Set(prefix + ".fillRate", "1");
        }
        return config;
    }

    /// <summary>Plays the video on screen to its end and past its end card.</summary>
    public void WatchVideo() => Host.RunFor(1f + AdVideoOverlay.EndCardSeconds + 0.3f, 0.05f);

    /// <summary>The trigger volume of the k-th stop of the route.</summary>
    public Collider Trigger(int k) => Route[k].GetComponentsInChildren<Collider>(includeInactive: true)
        .First(c => c.CompareTag("picktrigger") || c.CompareTag("droptrigger"));

    /// <summary>Where the bus is parked at the k-th stop.</summary>
    public Transform Pose(int k) => Trigger(k).Transform.GetChild(0);

    /// <summary>The bus drives into the k-th stop's volume.</summary>
    public void Arrive(int k) => Player.TriggerEntered(Trigger(k).GameObject);

    public void Run(float seconds, float dt = 0.05f) => Host.RunFor(seconds, dt);

    public int SeatedCount => Pm.PassengerInBuses[Gm.busNumber].Passengers.Count(s => s!.ActiveSelf);

    public void Dispose() => Host.Dispose();
}
