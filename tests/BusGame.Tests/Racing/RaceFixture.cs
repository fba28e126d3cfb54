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

/// <summary>What happened in one whole race.</summary>
internal sealed record RaceRun(int Level, int Place, int Vehicles, double PlayerFinish, List<double> OpponentFinish, float WorstOffCourse, int StandingsFaults, string? Result, bool Completed, List<string> RowFaults)
{
    public override string ToString() =>
        $"race {Level}: place {Place}/{Vehicles}, player {PlayerFinish:0.0} s, opponents {string.Join(", ", OpponentFinish.Select(t => t.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))} s, off course {WorstOffCourse:0.0} m, standings faults {StandingsFaults}";
}

internal static class RaceRunner
{
    public const float Step = 1f / 30f;

    /// <summary>What the standings check found, for the test's output.</summary>
    public static readonly List<string> Notes = new();

    /// <summary>Plays a whole race with the autopilot driving the player's bus; frames and physics steps of 1/30 s.</summary>
    public static RaceRun Run(int level, int bus = 3, float skill = 1f, float stopAt = float.PositiveInfinity, float stopSeconds = 0f, bool checkStandings = false, float maxSeconds = 420f)
    {
        using var f = RaceFixture.Start(level, bus, autopilot: true, fixedStep: Step);
        f.Host.Step(Step);
        var pilot = f.Pilot!;
        pilot.Skill = skill;
        pilot.StopAt = stopAt;
        pilot.StopSeconds = stopSeconds;
        f.Host.Step(Step);
        var course = BusGame.Content.Racing.RaceCourse.From(BusGame.Content.Racing.RacingLevels.Get(level));
        var vehicles = f.Vehicles;
        var finishedAt = new double[vehicles.Count];
        Array.Fill(finishedAt, double.NaN);
        float worst = 0f;
        int faults = 0;
        int frame = 0;
        int standingFrames = 0;
        var disagreements = new Dictionary<(PositionManager, int), int>();
        var rowFaults = new List<string>();
        bool rowsChecked = false;
        double stopAfter = double.PositiveInfinity;
        // after the results, the race runs on until every opponent is in (a minute at most)
        while (f.Game.Clock.Time < maxSeconds && f.Game.Clock.Time < stopAfter && !(pilot.Finished && finishedAt.All(x => !double.IsNaN(x))))
        {
            if (pilot.Finished && double.IsPositiveInfinity(stopAfter)) stopAfter = f.Game.Clock.Time + 60.0;
            f.Host.Step(Step);
            frame++;
            double t = f.Game.Clock.Time;
            for (int i = 0; i < vehicles.Count; i++)
            {
                var v = vehicles[i];
                var body = v.GetComponent<BusGame.Engine.RigidBody>()!;
                if (double.IsNaN(finishedAt[i]) && (body.IsKinematic || (i == 0 && FinishTriggerRacing.instance is { PlayerFinished: true }))) finishedAt[i] = t;
                if (!double.IsNaN(finishedAt[i])) continue;
                if (frame % 3 == 0) worst = MathF.Max(worst, course.DistanceToCentre(v.Transform.Position) - course.Width / 2f);
            }
            // the first standings steps may still see an opponent's distance of 0: they sort the field
            if (f.Standings(f.Rm.PlayerBus!).Enabled) standingFrames++;
            if (checkStandings && standingFrames > 2) faults += StandingsFaults(f, disagreements);
            if (!rowsChecked && FinishTriggerRacing.instance is { PlayerFinished: true })
            {
                // the results rows hold every vehicle's place as it stood at the player's crossing
                rowsChecked = true;
                foreach (var v in vehicles)
                {
                    var pm = f.Standings(v);
                    var row = f.Rm.levelcompNames[pm.position - 1]!.Value;
                    if (vehicles.Count(w => f.Standings(w).position == pm.position) == 1 && row != pm.Playername) rowFaults.Add($"row {pm.position} shows \"{row}\", not \"{pm.Playername}\"");
                }
            }
        }
        var mine = f.Standings(f.Rm.PlayerBus!);
        rowFaults.AddRange(Log.Lines.Where(l => l.Contains("[error]", StringComparison.Ordinal)));
        var recoveries = string.Join(",", vehicles.Select(v => v.GetComponent<RaceDriver>()?.Recoveries ?? -1));
        return new RaceRun(level, mine.position, vehicles.Count, finishedAt[0], finishedAt.Skip(1).ToList(), worst, faults, RacingAutopilot.LastResult + " recoveries " + recoveries, pilot.Finished, rowFaults);
    }

    /// <summary>
    /// The standings' own rules checked against the remaining distances: every place is 1 + the
    /// opponents counted ahead, and two vehicles on the same lap whose distances differ by more than
    /// a frame's travel are in the order of their distances. Each vehicle reads the others' latest
    /// values, which may be a frame old (and a waypoint passed this frame moves a distance by a whole
    /// leg for that frame), so an order is only wrong when it disagrees with the distances four frames running.
    /// </summary>
    public static int StandingsFaults(RaceFixture f, Dictionary<(PositionManager, int), int> last)
    {
        int faults = 0;
        var now = new Dictionary<(PositionManager, int), int>();
        var all = f.Vehicles.Select(f.Standings).Where(p => p.Enabled && p.opponetVehicles.Length > 0).ToList();
        foreach (var p in all)
        {
            if (p.position != 1 + p.opponentLogicBool.Count(b => b)) faults++;
            for (int i = 0; i < p.opponetVehicles.Length; i++)
            {
                var o = p.opponetVehicles[i];
                if (!o.Enabled || o.lap_No != p.lap_No) continue;
                bool wrong = (p.tempDistance < o.tempDistance - 3f && p.opponentLogicBool[i]) || (p.tempDistance > o.tempDistance + 3f && !p.opponentLogicBool[i]);
                if (!wrong) continue;
                int frames = last.GetValueOrDefault((p, i)) + 1;
                now[(p, i)] = frames;
                if (frames >= 4)
                {
                    faults++;
                    Notes.Add($"t={f.Game.Clock.Time:0.00} {p.Name} td={p.tempDistance:0.0} wp={p.current_Waypoint} lap={p.lap_No} pos={p.position} vs {o.Name} td={o.tempDistance:0.0} wp={o.current_Waypoint} lap={o.lap_No} pos={o.position} flag={p.opponentLogicBool[i]}");
                }
            }
        }
        last.Clear();
        foreach (var kv in now) last[kv.Key] = kv.Value;
        return faults;
    }
}
