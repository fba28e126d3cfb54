using BusGame.Engine;

namespace BusGame.Tests.Ads;

/// <summary>A stand-in for a manager that owns offers: its flags, what it was granted and on which thread.</summary>
public sealed class TestOwner : Behaviour
{
    public static TestOwner? instance;
    public static bool isA;
    public static bool isB;
    public static bool isC;
    public static readonly List<string> Granted = new();
    public static int GrantThread;

    public static readonly RewardRow[] Rows =
    {
        Row("A", () => isA, v => isA = v, "A granted!"),
        Row("B", () => isB, v => isB = v, null),
        Row("C", () => isC, v => isC = v, "C granted!"),
    };

    private static RewardRow Row(string name, Func<bool> get, Action<bool> set, string? toast)
        => RewardRow.Of<TestOwner>(name, get, set, () => instance, o => o.Grant(name), toast);

    private void Grant(string name)
    {
        Granted.Add(name);
        GrantThread = Environment.CurrentManagedThreadId;
    }

    protected override void Awake() => instance = this;

    public static void Reset()
    {
        instance = null;
        isA = isB = isC = false;
        Granted.Clear();
        GrantThread = 0;
    }
}

/// <summary>A game with quick ad networks, an "Owner" scene holding a <see cref="TestOwner"/> and an empty "Other" scene.</summary>
public static class AdsFixture
{
    public const float Video = 1f;

    public static HeadlessHost Create(Action<GameConfig>? configure = null, bool controller = true)
    {
        var config = new GameConfig();
        config.Set("ads.videoSeconds", "1");
        foreach (var prefix in new[] { "ads.primary", "ads.primary.interstitial", "ads.backup" })
        {
            config.Set(prefix + ".loadSeconds", "0.2");
            config.Set(prefix + ".initSeconds", "0.1");
            config.Set(prefix + ".fillRate", "1");
        }
        configure?.Invoke(config);
        var host = TestGame.Create(config: config);
        TestOwner.Reset();
        RewardTable.DevelopmentRows.AddRange(TestOwner.Rows);
        host.Game.Scenes.Register("Owner", _ =>
        {
            if (controller) AdController.EnsureExists();
            new GameObject("TestOwner").AddComponent<TestOwner>();
        });
        host.Game.Scenes.Register("Other", _ => { });
        host.Game.Start("Owner");
        return host;
    }

    /// <summary>Steps until both networks have settled after start-up (loads done or failed).</summary>
    public static void Settle(HeadlessHost host) => host.RunFor(0.6f, 0.05f);

    /// <summary>Plays the video on screen to its end and past the end card.</summary>
    public static void WatchToEnd(HeadlessHost host) => host.RunFor(Video + AdVideoOverlay.EndCardSeconds + 0.3f, 0.05f);

    public static List<string> Toasts(HeadlessHost host) => host.Game.Ui.Toasts.History;
}
