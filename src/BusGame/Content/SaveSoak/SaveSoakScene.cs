using System.Globalization;
using BusGame.Engine;

namespace BusGame.Content.SaveSoak;

/// <summary>
/// A development scene for the durability harness: every frame it writes a batch of saved keys of all
/// three kinds, each key's value rising by one per write, and prints "ack KEY VALUE" on standard output
/// once each write has returned. The harness kills the process at random moments and checks that the
/// save opens, passes its integrity check and holds every acknowledged value.
/// </summary>
public static class SaveSoakScene
{
    public const string Name = "SaveSoak";
    public const string KeyPrefix = "soak";
    public const int Keys = 24;
    public const int WritesPerFrame = 8;

    /// <summary>Where acknowledgements go; only a process started in this scene prints them.</summary>
    internal static TextWriter? Acknowledgements { get; set; }

    [ResetStatics]
    private static void ResetStatics() => Acknowledgements = null;

    [LaunchHook]
    private static void Apply(LaunchOptions o)
    {
        if (o.Scene == Name) Acknowledgements = Console.Out;
    }

    [SceneBuilder(Name)]
    private static void Build(Scene scene)
    {
        _ = scene;
        new GameObject("SaveSoak").AddComponent<SaveSoakWriter>();
    }

    /// <summary>The key written at step <paramref name="n"/>: ints, floats and strings in turn.</summary>
    public static string KeyOf(long n) => KeyPrefix + (n % Keys).ToString("D2", CultureInfo.InvariantCulture);

    /// <summary>The kind of a soak key, from its number: 0 int, 1 float, 2 string.</summary>
    public static int KindOf(string key) => int.Parse(key.AsSpan(KeyPrefix.Length), CultureInfo.InvariantCulture) % 3;
}

/// <summary>Writes the soak keys; a key's k-th write stores k (a float holds k exactly below 2^24).</summary>
public sealed class SaveSoakWriter : Behaviour
{
    private long step;

    protected override void Start()
    {
        // a run after a kill carries on above every value already stored, so each key only ever rises
        step = (long)Game.Current.Save.ReadInt(SaveSoakScene.KeyOf(0)) * SaveSoakScene.Keys;
    }

    protected override void Update()
    {
        var store = Game.Current.Save;
        var ack = SaveSoakScene.Acknowledgements;
        for (int i = 0; i < SaveSoakScene.WritesPerFrame; i++, step++)
        {
            string key = SaveSoakScene.KeyOf(step);
            int value = (int)(step / SaveSoakScene.Keys) + 1;
            switch (SaveSoakScene.KindOf(key))
            {
                case 0: store.WriteInt(key, value); break;
                case 1: store.WriteFloat(key, value); break;
                default: store.WriteString(key, value.ToString(CultureInfo.InvariantCulture)); break;
            }
            if (ack == null) continue;
            // one write per line, so a kill never leaves half a line that reads as another number
            ack.Write("ack " + key + " " + value.ToString(CultureInfo.InvariantCulture) + "\n");
            ack.Flush();
        }
    }
}
