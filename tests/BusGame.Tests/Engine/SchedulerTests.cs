/*
 * Checks when delayed calls, repeating calls and coroutines run, using a Recorder that writes to
 * one static journal. Tests get a host and a Recorder from OneRecorder, book calls by method name,
 * advance time in small frames and compare the journal's content or order. Scaled waits follow the
 * game clock and stop with a time scale of zero, while real-time waits go on. Recorder also serves
 * the scene tests, so a changed entry format affects both.
 */
using System.Collections;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Engine;

/// <summary>Writes what happened, in order, to a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    public string Label = "";

    /// <summary>
    /// Entries read "Update:x". The methods A to D write a single letter with no colon, and the
    /// tests tell the two kinds apart by that.
    /// </summary>
    private void Note(string what) => Journal.Add(what + ":" + Label);

    protected override void Awake() => Note("Awake");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");

    public void A() => Journal.Add("A");
    public void B() => Journal.Add("B");
    public void C() => Journal.Add("C");
    public void D() => Journal.Add("D");
    public void Fire() => Journal.Add("Fire:" + Label);

    /// <summary>A repeating call that stops itself on its second run and books two one-off calls.</summary>
    public void Tick()
    {
        Journal.Add("Tick");
        // The entry just added is counted too, so the first run sees 1 and returns, and the second
        // sees 2 and goes on to cancel. The cancel and the new bookings therefore happen while the
        // scheduler is running this very call.
        if (Journal.Count(j => j == "Tick") < 2) return;
        CancelInvoke(nameof(Tick));
        Invoke(nameof(A), 0.5f);
        Invoke(nameof(B), 1f);
    }

    public IEnumerator ScaledWait(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Journal.Add("scaled:" + Label);
    }

    public IEnumerator RealWait(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        Journal.Add("real:" + Label);
    }
}

public sealed class SchedulerTests
{
    /// <summary>
    /// Clears the journal before building, to drop what earlier tests left, and again afterwards,
    /// to drop what creating the recorder wrote. The caller must dispose the host.
    /// </summary>
    private static (HeadlessHost Host, Recorder Recorder) OneRecorder(string label = "r")
    {
        Recorder.Journal.Clear();
        Recorder? made = null;
        var host = TestGame.WithScene(_ =>
        {
            made = new GameObject(label).AddComponent<Recorder>();
            made.Label = label;
        });
        Recorder.Journal.Clear();
        return (host, made!);
    }

    [Fact]
    public void Calls_cancelled_or_finished_while_calls_run_are_reused_only_once_they_are_done()
    {
        var (host, r) = OneRecorder();
        using var _ = host;
        // Tick runs at 0.1 s and 0.2 s, with C due at 0.2 s as well and expected ahead of the
        // second Tick. That Tick books A for about 0.7 s and B for about 1.2 s, both inside the 2
        // s run.
        r.InvokeRepeating(nameof(Recorder.Tick), 0.1f, 0.1f);
        r.Invoke(nameof(Recorder.C), 0.2f);
        host.RunFor(2f, 0.05f);
        // the cancelled repeat and the finished one-offs each come back once: the later calls all run, once each
        r.Invoke(nameof(Recorder.D), 0.1f);
        r.Invoke(nameof(Recorder.Fire), 0.2f);
        host.RunFor(1f, 0.05f);
        Assert.Equal(["Tick", "C", "Tick", "A", "B", "D", "Fire:r"], Recorder.Journal.Where(j => !j.Contains(':') || j.StartsWith("Fire", StringComparison.Ordinal)));
    }

    [Fact]
    public void Scaled_calls_and_sequences_wait_while_the_time_scale_is_zero_and_real_time_sequences_do_not()
    {
        var (host, r) = OneRecorder();
        using var _ = host;
        Time.TimeScale = 0f;
        r.Invoke(nameof(Recorder.Fire), 1f);
        r.StartCoroutine(r.ScaledWait(1f));
        r.StartCoroutine(r.RealWait(1f));

        host.RunFor(0.9f, 0.1f);
        Assert.DoesNotContain("real:r", Recorder.Journal);
        host.RunFor(5f, 0.1f);
        Assert.Contains("real:r", Recorder.Journal);
        Assert.DoesNotContain("Fire:r", Recorder.Journal);
        Assert.DoesNotContain("scaled:r", Recorder.Journal);
        Assert.Equal(0.0, host.Game.Clock.Time);

        Time.TimeScale = 1f;
        // Time spent frozen does not count towards the wait: the whole second is still owed, so
        // nothing fires after 0.9 s and both have fired by 1.1 s.
        host.RunFor(0.9f, 0.1f);
        Assert.DoesNotContain("Fire:r", Recorder.Journal);
        host.RunFor(0.2f, 0.1f);
        Assert.Contains("Fire:r", Recorder.Journal);
        Assert.Contains("scaled:r", Recorder.Journal);
    }

    [Fact]
    public void Calls_due_together_run_in_the_order_scheduled_and_earlier_due_ones_first()
    {
        var (host, r) = OneRecorder();
        using var _ = host;
        // Booked as B, A, D so that sorting by name could not give the expected order.
        r.Invoke(nameof(Recorder.B), 1f);
        r.Invoke(nameof(Recorder.A), 1f);
        r.Invoke(nameof(Recorder.D), 1f);
        // due earlier, scheduled last: still runs first when one frame covers both
        r.Invoke(nameof(Recorder.C), 0.8f);
        // Three frames reach 0.75 s, before anything is due. The last one jumps to 1.05 s and
        // covers both 0.8 s and 1 s.
        host.Step(0.25f);
        host.Step(0.25f);
        host.Step(0.25f);
        Assert.DoesNotContain(Recorder.Journal, e => e.Length == 1);
        host.Step(0.3f);
        Assert.Equal(["C", "B", "A", "D"], Recorder.Journal.Where(e => e.Length == 1));
    }

    [Fact]
    public void Repeating_calls_run_until_cancelled()
    {
        var (host, r) = OneRecorder();
        using var _ = host;
        r.InvokeRepeating(nameof(Recorder.A), 0.5f, 1f);
        // Due at 0.5, 1.5 and 2.5 s, so three runs fit into 2.6 s. The 3 s after the cancel would
        // otherwise add more.
        host.RunFor(2.6f, 0.1f);
        Assert.Equal(3, Recorder.Journal.Count(e => e == "A"));
        Assert.True(r.IsInvoking(nameof(Recorder.A)));
        r.CancelInvoke(nameof(Recorder.A));
        host.RunFor(3f, 0.1f);
        Assert.Equal(3, Recorder.Journal.Count(e => e == "A"));
        Assert.False(r.IsInvoking(nameof(Recorder.A)));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-3f)]
    [InlineData(0f)]
    public void A_wait_of_no_time_or_of_no_number_falls_due_on_the_next_frame(float seconds)
    {
        var (host, r) = OneRecorder();
        using var _ = host;
        // Comparisons with NaN are false, so a NaN due time that was not handled might never count
        // as reached.
        r.Invoke(nameof(Recorder.Fire), seconds);
        r.StartCoroutine(r.ScaledWait(seconds));
        r.StartCoroutine(r.RealWait(seconds));
        host.Step(0.1f);
        host.Step(0.1f);
        Assert.Contains("Fire:r", Recorder.Journal);
        Assert.Contains("scaled:r", Recorder.Journal);
        Assert.Contains("real:r", Recorder.Journal);
        Assert.Equal(0, host.Game.Scheduler.PendingCallCount);
    }

    [ExpectsErrorLog("an unknown method name is logged")]
    [Fact]
    public void An_unknown_method_name_is_logged_not_thrown()
    {
        var (host, r) = OneRecorder();
        using var _ = host;
        r.Invoke("NoSuchMethod", 0.1f);
        // Checked before any frame runs, so the name is looked up when the call is booked. The run
        // afterwards passes the 0.1 s due time to show that nothing throws then either.
        Assert.True(Log.Contains("has no parameterless method named \"NoSuchMethod\""));
        host.RunFor(0.5f, 0.1f);
    }
}
