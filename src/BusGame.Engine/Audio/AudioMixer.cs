namespace BusGame.Engine;

/// <summary>The mixer group a source plays through; each has its own level in the mixer.</summary>
public enum AudioGroup
{
    Sound,
    Music,
}

/// <summary>
/// The game's mixer: two exposed levels in decibels, "MusicVol" for the music group and
/// "SoundVol" for sound effects, as the volume sliders set them (gain = 10^(dB/20); -80 dB and
/// below is silence). Under them sit the category buses: each has a mix level of its own, the
/// world's buses (engine, effects, ambience) can be ducked together (a pause), and the whole
/// mix follows <see cref="FocusLevel"/> (the window in the background).
/// </summary>
[SharedByCopies]
public sealed class AudioMixer
{
    public const string MusicVolume = "MusicVol";
    public const string SoundVolume = "SoundVol";

    /// <summary>Levels at or below this are silent.</summary>
    public const float SilentDecibels = -80f;

    /// <summary>Highest level accepted; more would only clip.</summary>
    public const float MaxDecibels = 20f;

    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    private readonly float[] categoryDb = new float[5];
    private float musicDb;
    private float soundDb;
    private float duckDb;

    /// <summary>The running game's mixer.</summary>
    public static AudioMixer Main => Game.Current.Audio.Mixer;

    /// <summary>Sets an exposed level. False (and a log line) for an unknown name or a value that is not a number.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!IsExposed(name))
        {
            ReportUnknown(name);
            return false;
        }
        if (float.IsNaN(decibels))
        {
            Log.Warning($"audio mixer: {name} set to NaN ignored");
            return false;
        }
        // a slider at 0 gives 20*log10(0) = -infinity: that is silence, not an error
        float clamped = Math.Clamp(decibels, SilentDecibels, MaxDecibels);
        if (name == MusicVolume) musicDb = clamped;
        else soundDb = clamped;
        return true;
    }

    /// <summary>Reads an exposed level in decibels; false (and a log line) for an unknown name.</summary>
    public bool GetFloat(string name, out float decibels)
    {
        if (!IsExposed(name))
        {
            ReportUnknown(name);
            decibels = 0f;
            return false;
        }
        decibels = name == MusicVolume ? musicDb : soundDb;
        return true;
    }

    /// <summary>Linear gain of a group, 0 when silent.</summary>
    public float Gain(AudioGroup group) => DecibelsToGain(group == AudioGroup.Music ? musicDb : soundDb);

    /// <summary>Linear gain of a category bus: its slider, its mix level and the duck, 0 when silent.</summary>
    public float Gain(AudioCategory category)
    {
        float db = (category == AudioCategory.Music ? musicDb : soundDb) + categoryDb[(int)category];
        if (IsWorld(category)) db += duckDb;
        return DecibelsToGain(db);
    }

    /// <summary>The mix level of a category in decibels (0 = as the sources play it).</summary>
    public float GetLevel(AudioCategory category) => categoryDb[(int)category];

    public void SetLevel(AudioCategory category, float decibels)
    {
        if (float.IsFinite(decibels)) categoryDb[(int)category] = Math.Clamp(decibels, SilentDecibels, MaxDecibels);
    }

    /// <summary>How far the world's buses (engine, effects, ambience) are turned down, in decibels; 0 = not ducked.</summary>
    public float DuckDecibels
    {
        get => duckDb;
        set => duckDb = float.IsFinite(value) ? Math.Clamp(value, SilentDecibels, 0f) : 0f;
    }

    /// <summary>Overall level after every bus, 0..1: the host lowers it while the window is in the background.</summary>
    public float FocusLevel
    {
        get => focusLevel;
        set => focusLevel = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    private float focusLevel = 1f;

    /// <summary>The buses a pause ducks: what the world makes, not the interface or the music.</summary>
    public static bool IsWorld(AudioCategory category) => category is AudioCategory.Engine or AudioCategory.Effects or AudioCategory.Ambience;

    /// <summary>Both levels back to 0 dB, no duck, full focus level (the mix levels stay: they belong to the game).</summary>
    public void Reset()
    {
        musicDb = 0f;
        soundDb = 0f;
        duckDb = 0f;
        focusLevel = 1f;
    }

    public static float DecibelsToGain(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= SilentDecibels) return 0f;
        return MathF.Pow(10f, MathF.Min(decibels, MaxDecibels) / 20f);
    }

    /// <summary>The level for a linear volume (a slider value): 20*log10(v), -80 dB for 0 or less.</summary>
    public static float GainToDecibels(float gain)
    {
        if (float.IsNaN(gain) || gain <= 0f) return SilentDecibels;
        return Math.Clamp(20f * MathF.Log10(gain), SilentDecibels, MaxDecibels);
    }

    private static bool IsExposed(string? name) => name is MusicVolume or SoundVolume;

    private void ReportUnknown(string? name)
    {
        string key = name ?? "(null)";
        if (reportedUnknown.Add(key))
            Log.Warning($"audio mixer: \"{key}\" is not an exposed parameter (use \"{MusicVolume}\" or \"{SoundVolume}\")");
    }
}
