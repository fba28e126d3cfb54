using System.Globalization;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// Races the player's bus with the computer driver (the launch option --autoplay, and the tests):
/// it takes the wheel at the go moment, can stop for a while as a careless player would, and reports
/// the finish: the place and the reward.
/// </summary>
public sealed class RacingAutopilot : Behaviour
{
    /// <summary>The last race's outcome line, as a headless autoplay run prints it.</summary>
    public static string? LastResult;

    public float Skill = 1f;

    /// <summary>A stop on the way: after this many seconds of racing the bus stands for <see cref="StopSeconds"/>.</summary>
    public float StopAt = float.PositiveInfinity;
    public float StopSeconds;

    public bool Finished { get; private set; }
    public int Place { get; private set; }
    public int Vehicles { get; private set; }
    public int Reward { get; private set; }
    public float RaceSeconds { get; private set; }

    private AiDriver? driver;
    private double wentAt = double.NaN;

    [ResetStatics]
    internal static void ResetStatics() => LastResult = null;

    protected override void Start()
    {
        var bus = RacingManager.instance?.PlayerBus;
        if (bus == null) return;
        var input = bus.GetComponent<PlayerCarInput>();
        if (input != null) input.Enabled = false;
        driver = bus.GetComponent<AiDriver>() ?? bus.AddComponent<AiDriver>();
        driver.Enabled = false;
        var race = bus.GetComponent<RaceDriver>() ?? bus.AddComponent<RaceDriver>();
        race.Skill = Skill;
        race.BestPace = RacingScene.BestPace;
        race.Rivals = RacingScene.RivalsOf(bus);
        race.Tune();
    }

    protected override void Update()
    {
        var rm = RacingManager.instance;
        if (rm == null || Finished || driver == null) return;
        if (rm.Levelcomplete_panel is { ActiveInHierarchy: true })
        {
            Finish(rm);
            return;
        }
        bool racing = rm.Gamepaly_panel is { ActiveInHierarchy: true } && FinishTriggerRacing.instance is not { PlayerFinished: true };
        if (racing && double.IsNaN(wentAt)) wentAt = Game.Current.Clock.Time;
        double t = double.IsNaN(wentAt) ? 0 : Game.Current.Clock.Time - wentAt;
        bool stopped = t >= StopAt && t < StopAt + StopSeconds;
        bool drive = racing && !stopped;
        if (drive && driver.Waypoints == null) driver.Waypoints = GameObject.FindObjectOfType<WaypointContainer>();
        if (driver.Enabled != drive) driver.Enabled = drive;
        if (FinishTriggerRacing.instance is { PlayerFinished: true } && RaceSeconds == 0f) RaceSeconds = (float)t;
    }

    private void Finish(RacingManager rm)
    {
        Finished = true;
        var pm = rm.PlayerBus?.GetComponent<PositionManager>();
        Place = pm?.position ?? 0;
        Vehicles = rm.Aicarsonplay.Count + 1;
        Reward = rm.calculatedReward;
        LastResult = string.Format(CultureInfo.InvariantCulture,
            "completed: mode 4 (racing), level {0}, place {1} of {2}, reward {3}, race time {4:0.0} s, game time {5:0.0} s",
            rm.lvlnumber, Place, Vehicles, Reward, RaceSeconds, Game.Current.Clock.Time);
        Log.Info("autopilot " + LastResult);
        if (LaunchOptions.Current.Headless && LaunchOptions.Current.Autoplay)
        {
            Console.WriteLine(LastResult);
            Game.Current.RequestQuit();
        }
    }
}
