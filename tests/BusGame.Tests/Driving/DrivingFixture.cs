using System.Numerics;
using BusGame.Engine;

namespace BusGame.Tests.Driving;

/// <summary>
/// A small driving level without the city: the manager with the real driving screen, the passenger
/// manager, one bus with its <see cref="Player"/>, and stops laid out as the level builder lays them.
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

    /// <summary>Builds a level with pick-ups of the given sizes then drop-offs of the given counts.</summary>
    public static DrivingFixture Create(int mode = 0, int level = 1, int help = 1, int[]? pickups = null, int[]? drops = null, int cash = 0, bool ads = false, int busIndex = 0)
    {
        pickups ??= new[] { 2 };
        drops ??= new[] { 2 };
        GameManager? gm = null;
        PassengerManager? pm = null;
        Player? player = null;
        howtoplay? tour = null;
        GameObject? busObject = null;
        var route = new List<GameObject>();
        var host = Level(ads, scene =>
        {
            if (ads) AdController.EnsureExists();
            SaveStore.SetInt("Mode", mode);
            SaveStore.SetInt("Help", help);
            SaveStore.SetInt("totalcoins", cash);
            Mainmenu.lvlnumber = level;
            Mainmenu.OnDisplayCar = busIndex;
            var gmObj = new GameObject("GameManager");
            gm = gmObj.AddComponent<GameManager>();
            pm = new GameObject("PassengerManager").AddComponent<PassengerManager>();
            tour = new GameObject("howtoplay").AddComponent<howtoplay>();
            DrivingHud.Build(gm, pm, tour);
            gmObj.AddComponent<DrivingKeys>();
            scene.Back = DrivingKeys.Back;

            var bus = new GameObject("Bus");
            busObject = bus;
            var body = bus.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.LinearDamping = 0f;
            var car = bus.AddComponent<CarController>();
            car.MaxSpeed = 60f;
            // a car without wheels: its speed is whatever the test gives its body
            car.Enabled = false;
            player = bus.AddComponent<Player>();
            bus.SetActive(false);
            var seats = new GameObject?[15];
            for (int i = 0; i < 15; i++)
            {
                seats[i] = new GameObject("Seat" + i);
                seats[i]!.Transform.SetParent(bus.Transform, false);
                seats[i]!.SetActive(false);
            }
            gm.Buses = new[] { bus, bus, bus, bus, bus };
            pm.PassengerInBuses = Enumerable.Range(0, 5).Select(_ => new ManagePassengerinBus { Passengers = seats }).ToArray();
            var dropSpot = new GameObject("DropSpot").Transform;
            pm.busesdrop = Enumerable.Range(0, 5).Select(_ => new BusesDropPositions { dropposition = new[] { dropSpot } }).ToArray();
            for (int i = 0; i < 15; i++)
            {
                pm.Passengerstopick[i] = Figure("Waiting" + i);
                pm.passengerstodrop[i] = Figure("Leaving" + i);
            }

            var levels = new GameObject("GameLevelsObject");
            gm.GameLevelsObject = levels;
            var starts = new GameObject("BusStartPosition");
            gm.BusStartPosition = starts.Transform;
            var tourStarts = new GameObject("BusStartPositionCityTour");
            gm.BusStartPositionCityTour = tourStarts.Transform;
            gm.LevelCompleteRewardint = BusGame.Content.City.CityLevels.All.Select(l => l.BaseReward).ToArray();
            gm.LevelLayouts = BusGame.Content.City.CityLevels.All.Select(l => l.Layout).ToArray();
            pm.SeatedAtStart = BusGame.Content.City.CityLevels.All.Select(l => l.SeatedAtStart).ToArray();
            pm.pickupdata = new datapickup[20];
            pm.LevelsRoute = new BusRoutes[20];
            for (int l = 0; l < 20; l++)
            {
                var child = new GameObject("Level" + (l + 1));
                child.Transform.SetParent(levels.Transform, false);
                child.SetActive(false);
                var s = new GameObject("Start" + (l + 1));
                s.Transform.SetParent(starts.Transform, false);
                s.Transform.Position = new Vector3(l * 10f, 0f, 0f);
                var ts = new GameObject("TourStart" + (l + 1));
                ts.Transform.SetParent(tourStarts.Transform, false);
                ts.Transform.Position = new Vector3(0f, 0f, l * 10f);
                var text = new GameObject("Instruction" + (l + 1));
                text.Transform.SetParent(gm.LevelInstruction!.Transform, false);
                text.AddComponent<Text>().Value = "Level " + (l + 1);
                text.SetActive(false);
                pm.pickupdata[l] = new datapickup();
                pm.LevelsRoute[l] = new BusRoutes();
                if (l != level - 1) continue;
                var picks = new List<Pickup>();
                var dropList = new List<DropOff>();
                int k = 0;
                foreach (int n in pickups)
                {
                    route.Add(Stop(child, "picktrigger", k++));
                    var spots = Enumerable.Range(0, n).Select(j => new GameObject("Spot" + j).Transform).ToArray();
                    picks.Add(new Pickup { Positions = spots, passengers = new GameObject?[n] });
                }
                foreach (int n in drops)
                {
                    route.Add(Stop(child, "droptrigger", k++));
                    dropList.Add(new DropOff { droppasengernum = n, passengersdropped = new GameObject?[n] });
                }
                pm.pickupdata[l] = new datapickup { PickupStops = picks.ToArray(), DropoffStops = dropList.ToArray() };
                pm.LevelsRoute[l] = new BusRoutes { Route = route.ToArray() };
            }
        });
        return new DrivingFixture { Host = host, Gm = gm!, Pm = pm!, Player = player!, Tour = tour!, Bus = busObject!, Route = route };
    }

    /// <summary>A bare game with quick, always-filling video networks when <paramref name="ads"/> is set.</summary>
    private static HeadlessHost Level(bool ads, Action<Scene> build)
    {
        if (!ads) return TestGame.WithScene(build);
        var config = new GameConfig();
        config.Set("ads.videoSeconds", "1");
        foreach (var prefix in new[] { "ads.primary", "ads.primary.interstitial", "ads.backup" })
        {
            config.Set(prefix + ".loadSeconds", "0.2");
            config.Set(prefix + ".initSeconds", "0.1");
            config.Set(prefix + ".fillRate", "1");
        }
        var host = TestGame.Create(config: config);
        host.Game.Scenes.Register("Test", build);
        host.Game.Start("Test");
        return host;
    }

    /// <summary>Plays the video on screen to its end and past its end card.</summary>
    public void WatchVideo() => Host.RunFor(1f + AdVideoOverlay.EndCardSeconds + 0.3f, 0.05f);

    private static GameObject Figure(string name)
    {
        var f = new GameObject(name);
        f.SetActive(false);
        return f;
    }

    private static GameObject Stop(GameObject parent, string tag, int k)
    {
        var marker = new GameObject("Stop" + (k + 1));
        marker.Transform.SetParent(parent.Transform, false);
        marker.Transform.Position = new Vector3(0f, 0f, 100f * (k + 1));
        var trigger = new GameObject("Trigger") { Tag = tag };
        trigger.Transform.SetParent(marker.Transform, false);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var pose = new GameObject("ParkingPose");
        pose.Transform.SetParent(trigger.Transform, false);
        pose.Transform.LocalPosition = new Vector3(1f, 0f, 2f);
        marker.SetActive(k == 0);
        return marker;
    }

    /// <summary>The trigger volume of the k-th stop of the route.</summary>
    public Collider Trigger(int k) => Route[k].Transform.GetChild(0).GameObject.GetComponent<Collider>()!;

    public Transform Pose(int k) => Route[k].Transform.GetChild(0).GetChild(0);

    /// <summary>The bus drives into the k-th stop's volume.</summary>
    public void Arrive(int k) => Player.TriggerEntered(Trigger(k).GameObject);

    public void Run(float seconds, float dt = 0.05f) => Host.RunFor(seconds, dt);

    public int SeatedCount => Pm.PassengerInBuses[0].Passengers.Count(s => s!.ActiveSelf);

    public void Dispose() => Host.Dispose();
}
