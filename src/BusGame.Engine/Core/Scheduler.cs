using System.Collections;
using System.Reflection;

namespace BusGame.Engine;

/// <summary>Waits a number of scaled seconds inside a timed sequence (paused while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits a number of real seconds inside a timed sequence, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits until the condition holds, checked once per frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>A running timed sequence.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    internal Behaviour Owner { get; }
    internal Stack<IEnumerator> Stack { get; } = new();
    internal double WakeAt;
    internal bool RealTime;
    internal Func<bool>? Until;
    internal long NotBeforeFrame;
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Delayed calls by name and timed sequences. Every entry belongs to a behaviour and dies with it,
/// so a scene load drops the old scene's pending calls. Calls due at the same moment run in the
/// order they were scheduled.
/// </summary>
public sealed class Scheduler
{
    private sealed class Call
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public Action? Action;
        // a method called by name runs through its type's one open delegate, so no delegate is made per call
        public Action<Behaviour>? Method;
        public double Due;
        public float Repeat;
        public long Order;
        public bool Cancelled;
    }

    private static readonly Dictionary<(Type, string), Action<Behaviour>?> MethodCache = new();
    private readonly List<Call> calls = new(SpareCalls);
    private readonly List<Coroutine> routines = new();
    private readonly List<Call> dueBuffer = new(SpareCalls);

    // finished and cancelled calls are kept for reuse; those finished while the due calls run wait until they all have
    private readonly Stack<Call> spareCalls = new(SpareCalls);
    private readonly List<Call> finishedWhileRunning = new(SpareCalls);
    private bool runningDue;
    private readonly Clock clock;
    private long order;

    // enough for the calls a level has pending at once, so scheduling while playing finds one ready
    private const int SpareCalls = 64;

    internal Scheduler(Clock clock)
    {
        this.clock = clock;
        for (int i = 0; i < SpareCalls; i++) spareCalls.Push(new Call());
    }

    public int PendingCallCount => calls.Count;
    public int RunningSequenceCount => routines.Count;

    internal void Invoke(Behaviour owner, string methodName, float delay, float repeat)
    {
        if (owner.IsDestroyed) return;
        var method = FindMethod(owner.GetType(), methodName);
        if (method == null)
        {
            Log.Error($"Invoke: {owner.GetType().Name} has no parameterless method named \"{methodName}\"");
            return;
        }
        Add(owner, methodName, null, method, delay, repeat);
    }

    /// <summary>Schedules a delegate under a name, for engine code that has no method to name.</summary>
    public void Schedule(Behaviour owner, string name, Action action, float delay, float repeat = -1f)
    {
        if (owner.IsDestroyed) return;
        Add(owner, name, action, null, delay, repeat);
    }

    private void Add(Behaviour owner, string name, Action? action, Action<Behaviour>? method, float delay, float repeat)
    {
        var call = spareCalls.Count > 0 ? spareCalls.Pop() : new Call();
        call.Owner = owner;
        call.Name = name;
        call.Action = action;
        call.Method = method;
        call.Due = clock.Time + Wait(delay);
        call.Repeat = repeat;
        call.Order = order++;
        call.Cancelled = false;
        calls.Add(call);
    }

    private void Finished(Call c)
    {
        if (runningDue)
        {
            finishedWhileRunning.Add(c);
            return;
        }
        c.Owner = null!;
        c.Action = null;
        c.Method = null;
        spareCalls.Push(c);
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        for (int i = calls.Count - 1; i >= 0; i--)
        {
            var c = calls[i];
            if (c.Owner == owner && (name == null || c.Name == name))
            {
                c.Cancelled = true;
                calls.RemoveAt(i);
                Finished(c);
            }
        }
    }

    internal bool IsInvoking(Behaviour owner, string name)
    {
        foreach (var c in calls)
            if (c.Owner == owner && c.Name == name) return true;
        return false;
    }

    internal Coroutine StartCoroutine(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"a timed sequence of {owner.GetType().Name} was not started: its object is inactive");
            co.IsDone = true;
            return co;
        }
        routines.Add(co);
        Advance(co);
        return co;
    }

    internal void StopCoroutine(Coroutine? co)
    {
        if (co == null) return;
        co.IsDone = true;
        routines.Remove(co);
    }

    internal void StopCoroutines(Behaviour owner)
    {
        for (int i = routines.Count - 1; i >= 0; i--)
        {
            if (routines[i].Owner == owner)
            {
                routines[i].IsDone = true;
                routines.RemoveAt(i);
            }
        }
    }

    /// <summary>Drops every pending call and sequence of a destroyed behaviour.</summary>
    internal void Drop(Behaviour owner)
    {
        Cancel(owner, null);
        StopCoroutines(owner);
    }

    /// <summary>Runs the calls and sequence steps that have fallen due.</summary>
    internal void RunDue(FrameProbe? probe = null)
    {
        double now = clock.Time;
        runningDue = true;
        dueBuffer.Clear();
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].Due <= now) dueBuffer.Add(calls[i]);
        if (dueBuffer.Count > 1) dueBuffer.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        for (int i = 0; i < dueBuffer.Count; i++)
        {
            var c = dueBuffer[i];
            if (c.Cancelled || c.Owner.IsDestroyed) continue;
            bool once = c.Repeat <= 0f;
            if (!once)
            {
                c.Due += c.Repeat;
                if (c.Due <= now) c.Due = now + c.Repeat;
                c.Order = order++;
            }
            else
            {
                c.Cancelled = true;
                calls.Remove(c);
            }
            try
            {
                if (c.Method != null) c.Method(c.Owner);
                else c.Action?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error($"delayed call {c.Owner.GetType().Name}.{c.Name} failed: {e}");
            }
            probe?.Charge(c.Name, c.Owner.GetType());
            // a repeating call cancelled by its own action was handed back by the cancel
            if (once) finishedWhileRunning.Add(c);
        }
        dueBuffer.Clear();
        runningDue = false;
        foreach (var c in finishedWhileRunning) Finished(c);
        finishedWhileRunning.Clear();

        int count = routines.Count;
        for (int i = 0; i < count && i < routines.Count; i++)
        {
            var co = routines[i];
            if (co.IsDone || clock.FrameCount < co.NotBeforeFrame) continue;
            if (co.Until != null)
            {
                if (!co.Until()) continue;
                co.Until = null;
            }
            else if ((co.RealTime ? clock.UnscaledTime : clock.Time) < co.WakeAt) continue;
            probe?.Charge("sequences");
            Advance(co);
            probe?.Charge("sequence", co.Owner.GetType());
        }
        routines.RemoveAll(static r => r.IsDone);
    }

    private void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            var top = co.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"timed sequence of {co.Owner.GetType().Name} failed: {e}");
                co.IsDone = true;
                return;
            }
            if (co.IsDone) return;
            co.NotBeforeFrame = clock.FrameCount + 1;
            if (!more)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.IsDone = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case WaitForSeconds w:
                    co.RealTime = false;
                    co.WakeAt = clock.Time + Wait(w.Seconds);
                    return;
                case WaitForSecondsRealtime r:
                    co.RealTime = true;
                    co.WakeAt = clock.UnscaledTime + Wait(r.Seconds);
                    return;
                case WaitUntil u:
                    co.Until = u.Condition;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                default:
                    // null or anything else: resume on the next frame
                    co.RealTime = false;
                    co.WakeAt = double.NegativeInfinity;
                    return;
            }
        }
    }

    // a wait computed as NaN (0/0) would never fall due and stall its owner for good: it waits no time
    private static float Wait(float seconds) => float.IsNaN(seconds) ? 0f : MathF.Max(0f, seconds);

    private static Action<Behaviour>? FindMethod(Type type, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var found)) return found;
            MethodInfo? m = null;
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && (m.ReturnType != typeof(void) || m.DeclaringType == null || !typeof(Behaviour).IsAssignableFrom(m.DeclaringType))) m = null;
            found = m == null ? null : (Action<Behaviour>)OpenMethod.MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!;
            MethodCache[(type, name)] = found;
            return found;
        }
    }

    private static readonly MethodInfo OpenMethod = typeof(Scheduler).GetMethod(nameof(Open), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action<Behaviour> Open<T>(MethodInfo method) where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T>>();
        return b => call((T)b);
    }
}
