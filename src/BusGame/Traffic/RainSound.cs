using BusGame.Engine;

namespace BusGame.Traffic;

/// <summary>A steady rain heard all round (not from one place), through the mixer's ambience, while it rains.</summary>
public static class RainSound
{
    private static readonly Lazy<AudioClip> Built = new(Make);

    /// <summary>A wide hiss with a softer patter under it, looping without a seam.</summary>
    public static AudioClip Clip => Built.Value;

    public static AudioSource Attach(GameObject host)
    {
        var obj = new GameObject("Rain Sound");
        obj.Transform.SetParent(host.Transform, false);
        var s = obj.AddComponent<AudioSource>();
        s.Clip = Clip;
        s.Loop = true;
        s.Volume = 0.45f;
        s.Category = AudioCategory.Ambience;
        s.FadeInTime = 1f;
        s.PlayOnAwake = true;
        return s;
    }

    private static AudioClip Make()
    {
        var s = new Synth(2.0, 31);
        s.Noise(0, 2.0, 0.5f, 5200, 700, attack: 0.1, release: 0.1, wrap: true);
        s.Noise(0, 2.0, 0.35f, 1400, 200, attack: 0.1, release: 0.1, wrap: true);
        // a slow swell, so the loop does not sound like a tape's hiss
        s.Modulate(t => (float)(0.85 + 0.15 * Math.Sin(2 * Math.PI * 0.5 * t)));
        s.Normalize(0.6f);
        return SoundBank.ToClip("rain_loop", s);
    }
}
