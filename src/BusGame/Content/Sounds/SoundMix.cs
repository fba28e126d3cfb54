using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The balance of the game's buses, set once when the game is made and measured with
/// <see cref="SoundRender"/>: a level sits near -16 LUFS integrated, with the engine, the city and
/// the music as its bed and no horn, crash or jingle more than about 6 LU above it.
/// </summary>
public static class SoundMix
{
    public const float EngineDb = 1.5f;
    public const float EffectsDb = -7.5f;
    public const float VoiceDb = -3f;
    public const float AmbienceDb = -1f;
    public const float MusicDb = 5f;

    public static void Apply(AudioMixer mixer)
    {
        mixer.SetLevel(AudioCategory.Engine, EngineDb);
        mixer.SetLevel(AudioCategory.Effects, EffectsDb);
        mixer.SetLevel(AudioCategory.Voice, VoiceDb);
        mixer.SetLevel(AudioCategory.Ambience, AmbienceDb);
        mixer.SetLevel(AudioCategory.Music, MusicDb);
    }
}
