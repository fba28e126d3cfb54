namespace BusGame.Engine;

/// <summary>What a host hands the simulation when it creates it.</summary>
public sealed class GameOptions
{
    /// <summary>Folder of save.db and the log; null keeps everything in memory (tests).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Explicit save file; overrides the data folder's save.db.</summary>
    public string? SavePath { get; init; }

    public GameConfig Config { get; init; } = new();
    public IPlatform Platform { get; init; } = new HeadlessPlatform();
    public IAudioBackend Audio { get; init; } = new SilentAudioBackend();
    public int RandomSeed { get; init; } = 12345;
}

/// <summary>
/// The simulation: a plain object that the host advances with an explicit time step. One frame:
/// pending scene load, starts, input and UI events, fixed physics steps, updates, due delayed calls
/// and sequence steps, late updates, then deferred destroys.
/// </summary>
[SharedByCopies]
public sealed class Game : IDisposable
{
    private static Game? current;
    private readonly List<Behaviour> behaviours = new(256);
    private readonly List<Behaviour> toStart = new(64);
    // reused each frame so that starting behaviours does not allocate
    private readonly List<Behaviour> startBatch = new(64);
    private readonly List<GameObject> destroyObjects = new(64);
    private readonly List<Component> destroyComponents = new(64);
    private readonly ComponentRegistry registry = new();
    private float physicsAccumulator;
    private bool anyDestroyed;

    public Game(GameOptions? options = null)
    {
        options ??= new GameOptions();
        current?.Dispose();
        current = this;
        Options = options;
        Config = options.Config;
        Platform = options.Platform;
        Clock = new Clock();
        Scheduler = new Scheduler(Clock);
        Scenes = new SceneManager();
        Input = new InputState();
        Random = new GameRandom(options.RandomSeed);
        Save = SaveStore.Open(options.SavePath ?? (options.DataDirectory == null ? null : Path.Combine(options.DataDirectory, "save.db")));
        Audio = new AudioSystem(options.Audio);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        // a save that could not be used as it was: the player hears about it once
        if (Save.TakeRecoveryNotice() is { } saveNotice) Ui.Toasts.Show(saveNotice);
    }

    public static Game Current => current ?? throw new InvalidOperationException("no game is running");
    public static Game? CurrentOrNull => current;

    public GameOptions Options { get; }
    public GameConfig Config { get; }
    public IPlatform Platform { get; }
    public Clock Clock { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public GameRandom Random { get; }
    public SaveStore Save { get; }
    public AudioSystem Audio { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public bool QuitRequested { get; private set; }
    public ComponentRegistry Components => registry;

    /// <summary>When set, each frame's allocations are charged to the step and behaviour that made them.</summary>
    public FrameProbe? Probe { get; set; }

    /// <summary>Behaviours the frame loop walks (for leak checks).</summary>
    public int BehaviourCount => behaviours.Count;

    /// <summary>Physics steps allowed per frame, so a slow frame never spirals.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 5;

    public void RequestQuit()
    {
        Log.Info("quit requested");
        QuitRequested = true;
    }

    /// <summary>Starts the game in a scene right away (no frame boundary needed).</summary>
    public void Start(string sceneName)
    {
        string real = Scenes.Resolve(sceneName);
        if (!Scenes.Exists(real))
        {
            Log.Error($"scene \"{sceneName}\" is not a scene of this game");
            return;
        }
        Scenes.LoadNow(this, real);
    }

    /// <summary>Advances the game by one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Step(float realDelta)
    {
        current = this;
        var probe = Probe;
        probe?.BeginFrame();
        Clock.Advance(realDelta);

        // 1. a load requested during the last frame
        if (Scenes.ApplyPendingLoad(this)) physicsAccumulator = 0f;
        probe?.Charge("scene load");
        MainThreadQueue.Drain(); // work the ad and analytics kits handed over from their threads
        probe?.Charge("main-thread queue");

        // 2. starts, in creation order
        RunStarts();

        // 3. input and UI events
        Ui.Process(Input);
        probe?.Charge("ui events");

        // 4. physics in fixed steps of scaled time
        if (Clock.TimeScale > 0f)
        {
            physicsAccumulator += Clock.DeltaTime;
            float step = Clock.FixedDeltaTime;
            int steps = 0;
            while (physicsAccumulator >= step && steps < MaxPhysicsStepsPerFrame)
            {
                ForEachBehaviour(static b => b.RunFixedUpdate(), "FixedUpdate", Behaviour.FrameCalls.FixedUpdate);
                Physics.Step(step);
                probe?.Charge("physics");
                physicsAccumulator -= step;
                steps++;
            }
            if (steps == MaxPhysicsStepsPerFrame && physicsAccumulator > step) physicsAccumulator = 0f;
        }

        // 5. update
        RunStarts();
        ForEachBehaviour(static b => b.RunUpdate(), "Update", Behaviour.FrameCalls.Update);

        // 6. delayed calls and sequences
        Scheduler.RunDue(probe);
        probe?.Charge("delayed calls and sequences");

        // 7. late update
        ForEachBehaviour(static b => b.RunLateUpdate(), "LateUpdate", Behaviour.FrameCalls.LateUpdate);
        Ui.LateUpdate(Clock);
        probe?.Charge("ui late update");

        // 8. deferred destroys
        FlushDestroyed();
        probe?.Charge("destroys");

        // 9. audio: sources advance and the back end is fed (after destroys, so a removed source is silent)
        Audio.Update(Clock.UnscaledDeltaTime);
        Input.EndFrame();
        probe?.Charge("audio and input");
    }

    /// <summary>Physics time left over after the last fixed step, for interpolating what is drawn.</summary>
    public float PhysicsInterpolation => Clock.FixedDeltaTime > 0 ? physicsAccumulator / Clock.FixedDeltaTime : 0f;

    private void RunStarts()
    {
        if (toStart.Count == 0) return;
        // starting may create or activate more objects: loop until none is left to start this frame
        for (int guard = 0; guard < 8 && toStart.Count > 0; guard++)
        {
            var batch = startBatch;
            batch.Clear();
            batch.AddRange(toStart);
            toStart.Clear();
            foreach (var b in batch)
            {
                b.QueuedForStart = false;
                // one that is inactive again is queued anew when it next becomes active
                if (b.Started || b.IsDestroyed || !b.IsActiveAndEnabled || !b.Awoken) continue;
                Safe(b, static x => x.RunStart(), "Start");
                Probe?.Charge("Start", b.GetType());
            }
        }
    }

    /// <summary>A behaviour that has become active and enabled starts before its first frame.</summary>
    internal void QueueStart(Behaviour b)
    {
        if (b.Started || b.QueuedForStart || b.IsDestroyed) return;
        b.QueuedForStart = true;
        toStart.Add(b);
    }

    private void ForEachBehaviour(Action<Behaviour> call, string step, Behaviour.FrameCalls which)
    {
        var probe = Probe;
        probe?.Charge("engine");
        int count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if ((b.Calls & which) == 0 || !b.Started || !b.IsActiveAndEnabled) continue;
            Safe(b, call, null);
            probe?.Charge(step, b.GetType());
        }
    }

    private static void Safe(Behaviour b, Action<Behaviour> call, string? what)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name} on {b.GameObject.Name}{(what == null ? "" : " " + what)} failed: {e}");
        }
    }

    internal void ComponentAdded(Component component)
    {
        if (component is Behaviour b && !b.Registered)
        {
            b.Registered = true;
            behaviours.Add(b);
        }
        registry.Add(component);
    }

    internal void NoteDestroyed() => anyDestroyed = true;

    internal void QueueDestroy(GameObject obj)
    {
        if (!destroyObjects.Contains(obj)) destroyObjects.Add(obj);
    }

    internal void QueueDestroy(Component component)
    {
        if (!destroyComponents.Contains(component)) destroyComponents.Add(component);
    }

    internal void FlushDestroyed()
    {
        for (int i = 0; i < destroyComponents.Count; i++)
        {
            var c = destroyComponents[i];
            if (c.IsDestroyed) continue;
            bool wasActive = c.GameObject.ActiveInHierarchy;
            if (wasActive) c.ActiveChanged(false);
            c.DestroyNow();
            c.GameObject.RemoveComponent(c);
        }
        destroyComponents.Clear();
        for (int i = 0; i < destroyObjects.Count; i++) destroyObjects[i].DestroyImmediate();
        destroyObjects.Clear();
        // the lists are only walked when something died: most frames destroy nothing
        if (!anyDestroyed) return;
        anyDestroyed = false;
        behaviours.RemoveAll(static b => b.IsDestroyed);
        toStart.RemoveAll(static b => b.IsDestroyed);
        registry.Prune();
    }

    public void Dispose()
    {
        if (current == this)
        {
            Scenes.Active?.DestroyAll();
            Scenes.Persistent.DestroyAll();
            FlushDestroyed();
            current = null;
        }
        Physics.Dispose();
        Audio.Dispose();
        Save.Dispose();
    }
}
