namespace BusGame.Engine;

/// <summary>Short messages drawn over the game, queued, a few real seconds each.</summary>
public sealed class ToastQueue
{
    private readonly Queue<string> waiting = new();
    private float remaining;
    private float shown;

    /// <summary>The shortest time a toast stays; longer messages stay longer so they can be read.</summary>
    public float Seconds { get; set; } = 2.5f;

    /// <summary>How long a message stays: about a second and a half plus reading time, at most 8 s.</summary>
    public float DurationOf(string message) => Math.Clamp(1.5f + message.Length * 0.05f, Seconds, 8f);
    public string? Current { get; private set; }

    /// <summary>0..1 for fading in and out.</summary>
    public float Opacity => Current == null ? 0f : Math.Clamp(MathF.Min(remaining, shown - remaining) / 0.25f, 0f, 1f);

    /// <summary>Every toast shown since the game started, for tests and logs.</summary>
    public List<string> History { get; } = new();

    public void Show(string message)
    {
        if (string.IsNullOrEmpty(message)) return;
        History.Add(message);
        Log.Info($"toast: {message}");
        if (Current == null) Begin(message);
        else if (waiting.Count < 8) waiting.Enqueue(message);
    }

    internal void Advance(float realDelta)
    {
        if (Current == null) return;
        remaining -= realDelta;
        if (remaining > 0f) return;
        if (waiting.Count > 0) Begin(waiting.Dequeue());
        else Current = null;
    }

    private void Begin(string message)
    {
        Current = message;
        shown = remaining = DurationOf(message);
    }
}

/// <summary>The game's way to show a toast.</summary>
public static class Toast
{
    public static void Show(string message) => Game.Current.Ui.Toasts.Show(message);
}
