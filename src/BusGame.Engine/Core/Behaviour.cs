using System.Collections;

namespace BusGame.Engine;

/// <summary>
/// Game code attached to a scene object. Lifecycle: Awake when created with its scene (or when
/// first active), Start once before its first frame, then FixedUpdate per physics step, Update per
/// frame and LateUpdate after every frame; trigger and collision callbacks from the physics.
/// A disabled behaviour, or one on an inactive object, gets no frame calls.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Registered;
    internal bool WasActiveAndEnabled;
    internal bool QueuedForStart;

    /// <summary>The frame callbacks a behaviour's type has code in: the frame skips the rest, which would do nothing.</summary>
    [Flags]
    internal enum FrameCalls : byte
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
    }

    internal readonly FrameCalls Calls;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameCalls> callsByType = new();

    protected Behaviour() => Calls = callsByType.GetOrAdd(GetType(), static t => CallsOf(t));

    private static FrameCalls CallsOf(Type type)
    {
        var calls = FrameCalls.None;
        if (Overrides(type, nameof(FixedUpdate))) calls |= FrameCalls.FixedUpdate;
        if (Overrides(type, nameof(Update))) calls |= FrameCalls.Update;
        if (Overrides(type, nameof(LateUpdate))) calls |= FrameCalls.LateUpdate;
        return calls;
    }

    private static bool Overrides(Type type, string name)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        try
        {
            return type.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
        }
        catch (System.Reflection.AmbiguousMatchException)
        {
            // a type that hides the callback with one of its own: call it, as before
            return true;
        }
    }


    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            ActiveChanged(GameObject.ActiveInHierarchy);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void OnDestroy() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }

    internal override void ResetForCopy()
    {
        Awoken = false;
        Started = false;
        Registered = false;
        WasActiveAndEnabled = false;
        QueuedForStart = false;
    }

    // the engine's entry points into the overridable callbacks
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RaiseTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RaiseTriggerExit(Collider other) => OnTriggerExit(other);
    internal void RaiseCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    internal void RunStart()
    {
        Started = true;
        Start();
    }

    internal override void ActiveChanged(bool active)
    {
        var scene = GameObject.Scene;
        bool now = active && enabled && !IsDestroyed;
        if (now && !Awoken && (scene == null || !scene.IsBuilding))
        {
            Awoken = true;
            // an object switched on while playing wakes its behaviours inside someone else's call: charged apart
            var probe = Game.CurrentOrNull?.Probe;
            probe?.Charge("before Awake");
            Awake();
            probe?.Charge("Awake", GetType());
            if (IsDestroyed) return;
            now = enabled && GameObject.ActiveInHierarchy;
        }
        if (!Awoken) return;
        if (now && !WasActiveAndEnabled)
        {
            WasActiveAndEnabled = true;
            var probe = Game.CurrentOrNull?.Probe;
            probe?.Charge("before OnEnable");
            OnEnable();
            probe?.Charge("OnEnable", GetType());
            if (!Started) Game.CurrentOrNull?.QueueStart(this);
        }
        else if (!now && WasActiveAndEnabled)
        {
            WasActiveAndEnabled = false;
            if (!GameObject.ActiveInHierarchy) Game.CurrentOrNull?.Scheduler.StopCoroutines(this);
            OnDisable();
        }
    }

    internal void AwakeAfterBuild()
    {
        if (Awoken || IsDestroyed) return;
        if (GameObject.ActiveInHierarchy) ActiveChanged(true);
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        if (WasActiveAndEnabled)
        {
            WasActiveAndEnabled = false;
            OnDisable();
        }
        base.DestroyNow();
        Game.CurrentOrNull?.Scheduler.Drop(this);
        if (Awoken) OnDestroy();
    }

    // Delayed calls by name, in scaled game time.

    /// <summary>Runs the parameterless method with this name after the delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Game.Current.Scheduler.Invoke(this, methodName, delay, -1f);

    /// <summary>Runs the method after the delay, then every <paramref name="repeatRate"/> seconds until cancelled.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Game.Current.Scheduler.Invoke(this, methodName, delay, repeatRate);

    public void CancelInvoke(string methodName) => Game.Current.Scheduler.Cancel(this, methodName);
    public void CancelInvoke() => Game.Current.Scheduler.Cancel(this, null);
    public bool IsInvoking(string methodName) => Game.Current.Scheduler.IsInvoking(this, methodName);

    // Timed sequences.

    /// <summary>Runs the sequence up to its first wait now; it resumes after each wait (scaled or real seconds).</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Game.Current.Scheduler.StartCoroutine(this, routine);
    public void StopCoroutine(Coroutine? routine) => Game.Current.Scheduler.StopCoroutine(routine);
    public void StopAllCoroutines() => Game.Current.Scheduler.StopCoroutines(this);
}
