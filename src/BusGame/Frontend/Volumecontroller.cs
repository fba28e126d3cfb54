using BusGame.Engine;

namespace BusGame;

/// <summary>
/// Maps the music and sound sliders onto the mixer's "MusicVol" and "SoundVol" levels
/// (20 × log10 of the slider value) and keeps them in the saved keys.
/// </summary>
public sealed class Volumecontroller : Behaviour
{
    /// <summary>The sliders stop here: 20 × log10(0.0001) is -80 dB, silence with a finite level.</summary>
    public const float MinimumVolume = 0.0001f;

    /// <summary>Below this a volume counts as off.</summary>
    public const float OffBelow = 0.0003f;

    public static Volumecontroller? instance;

    public AudioMixer? musicmixer;
    public AudioMixer? soundmixer;
    public Slider? Musicslider;
    public Slider? soundslider;
    public GameObject? mon;
    public GameObject? moff;
    public GameObject? son;
    public GameObject? soff;

    [ResetStatics]
    internal static void ResetStatics() => instance = null;

    /// <summary>The mixer level in decibels for a slider value.</summary>
    public static float ToDecibels(float v) => 20f * MathF.Log10(Math.Clamp(float.IsFinite(v) ? v : 1f, MinimumVolume, 1f));

    protected override void Awake()
    {
        instance = this;
        musicmixer ??= AudioMixer.Main;
        soundmixer ??= AudioMixer.Main;
        if (SaveStore.GetInt(SaveKeys.fopensound) == 0)
        {
            SaveStore.SetFloat(SaveKeys.MusicVolpp, 1f);
            SaveStore.SetFloat(SaveKeys.SoundVolpp, 1f);
            SaveStore.SetInt(SaveKeys.fopensound, 1);
        }
        float music = Sanitize(SaveStore.GetFloat(SaveKeys.MusicVolpp));
        float sound = Sanitize(SaveStore.GetFloat(SaveKeys.SoundVolpp));
        musicmixer.SetFloat(AudioMixer.MusicVolume, ToDecibels(music));
        soundmixer.SetFloat(AudioMixer.SoundVolume, ToDecibels(sound));
        if (Musicslider != null)
        {
            Musicslider.Min = MinimumVolume;
            Musicslider.Max = 1f;
            Musicslider.SetValueWithoutNotify(music);
            Musicslider.ValueChanged += MusicVolume;
        }
        if (soundslider != null)
        {
            soundslider.Min = MinimumVolume;
            soundslider.Max = 1f;
            soundslider.SetValueWithoutNotify(sound);
            soundslider.ValueChanged += SoundVolume;
        }
        SetMarks(mon, moff, music);
        SetMarks(son, soff, sound);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The music slider's change handler; the slider's own value is read.</summary>
    public void MusicVolume(float _)
    {
        if (Musicslider == null) return;
        float v = Musicslider.Value;
        (musicmixer ?? AudioMixer.Main).SetFloat(AudioMixer.MusicVolume, ToDecibels(v));
        SaveStore.SetFloat(SaveKeys.MusicVolpp, v);
        SetMarks(mon, moff, v);
    }

    /// <summary>The sound slider's change handler; the slider's own value is read.</summary>
    public void SoundVolume(float _)
    {
        if (soundslider == null) return;
        float v = soundslider.Value;
        (soundmixer ?? AudioMixer.Main).SetFloat(AudioMixer.SoundVolume, ToDecibels(v));
        SaveStore.SetFloat(SaveKeys.SoundVolpp, v);
        SetMarks(son, soff, v);
    }

    // a damaged saved volume (NaN, negative, above full) plays at a sane level instead
    private static float Sanitize(float v) => float.IsFinite(v) ? Math.Clamp(v, MinimumVolume, 1f) : 1f;

    private static void SetMarks(GameObject? on, GameObject? off, float v)
    {
        bool isOff = v < OffBelow;
        off?.SetActive(isOff);
        on?.SetActive(!isOff);
    }
}
