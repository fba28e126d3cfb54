using BusGame.Content.Parking;
using BusGame.Engine;

namespace BusGame.Tests.Parking;

/// <summary>The real "parking" scene for one level and bus, headless, with the level's manager and bus at hand.</summary>
internal sealed class ParkingLevel : IDisposable
{
    public required HeadlessHost Host { get; init; }

    public Game Game => Host.Game;
    public GameManagerpk Gm => GameManagerpk.instance ?? throw new InvalidOperationException("no parking level is running");
    public PlayerParking Player => Gm.PlayerBus!.GetComponent<PlayerParking>()!;
    public CarController Car => Gm.PlayerBus!.GetComponent<CarController>()!;
    public ParkingAutopilot? Pilot => Host.FindObjectOfType<ParkingAutopilot>();
    public float Lives => Gm.HealthImage!.FillAmount;

    /// <summary>Starts level <paramref name="level"/> with bus <paramref name="bus"/>; with <paramref name="ads"/> the video networks always fill, quickly.</summary>
    public static ParkingLevel Start(int level, int bus = 0, bool autopilot = false, float fixedStep = 1f / 60f, bool ads = false, int cash = 0, int levelspk = 0)
    {
        GameConfig? config = null;
        if (ads)
        {
            config = new GameConfig();
            config.Set("ads.videoSeconds", "1");
            foreach (var prefix in new[] { "ads.primary", "ads.primary.interstitial", "ads.backup" })
            {
                config.Set(prefix + ".loadSeconds", "0.2");
                config.Set(prefix + ".initSeconds", "0.1");
                config.Set(prefix + ".fillRate", "1");
            }
        }
        var host = TestGame.Create(config: config);
        host.Game.Clock.FixedDeltaTime = fixedStep;
        SaveStore.SetInt("totalcoins", cash);
        SaveStore.SetInt("levelspk", levelspk);
        SaveStore.SetString("Control", "arrow");
        Mainmenu.lvlnumber = level;
        Mainmenu.OnDisplayCar = bus;
        ParkingAutopilot.Requested = autopilot;
        host.Game.Start(ParkingScene.Name);
        host.Step();
        return new ParkingLevel { Host = host };
    }

    public void Run(float seconds, float dt = 0.05f) => Host.RunFor(seconds, dt);

    /// <summary>Plays the video on screen to its end and past its end card.</summary>
    public void WatchVideo() => Host.RunFor(1f + AdVideoOverlay.EndCardSeconds + 0.3f, 0.05f);

    /// <summary>Lets the video networks load after start-up.</summary>
    public void WaitForVideos() => Host.RunFor(0.6f, 0.05f);

    public List<string> Events() => EventLog.Read(Game.Save).Select(e => e.Name).ToList();

    public List<string> Toasts() => Game.Ui.Toasts.History;

    public void Dispose() => Host.Dispose();
}
