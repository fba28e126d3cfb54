using BusGame.Engine;

namespace BusGame.Tests.Racing;

/// <summary>A race of the real "Racing" scene, headless: the level and bus handed over as the menu does.</summary>
internal sealed class RaceFixture : IDisposable
{
    public required HeadlessHost Host { get; init; }
    public RacingManager Rm => RacingManager.instance!;
    public Game Game => Host.Game;

    public static RaceFixture Start(int level, int bus = 0, bool autopilot = false, float fixedStep = 1f / 60f, Action? save = null)
    {
        var host = TestGame.Create();
        host.Game.Clock.FixedDeltaTime = fixedStep;
        SaveStore.SetInt("Mode", 4);
        SaveStore.SetString("Control", "arrow");
        save?.Invoke();
        Mainmenu.lvlnumber = level;
        Mainmenu.OnDisplayCar = bus;
        DrivingAutopilot.Requested = autopilot;
        host.Game.Start(RacingScene.Name);
        return new RaceFixture { Host = host };
    }

    public RacingAutopilot? Pilot => Host.FindObjectOfType<RacingAutopilot>();

    public PositionManager Standings(GameObject bus) => bus.GetComponent<PositionManager>()!;

    /// <summary>Every vehicle of the race: the player's bus, then the opponents in grid order.</summary>
    public List<GameObject> Vehicles => new[] { Rm.PlayerBus! }.Concat(Rm.Aicarsonplay).ToList();

    public void Dispose() => Host.Dispose();
}
