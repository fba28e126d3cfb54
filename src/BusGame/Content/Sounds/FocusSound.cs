using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The game goes quiet when its window loses focus, as the desktop setting "BackgroundSound"
/// says: ducked well down, muted, or playing on. The window host reports the focus each frame.
/// </summary>
public static class FocusSound
{
    public const string Duck = "duck";
    public const string Mute = "mute";
    public const string Play = "play";

    /// <summary>How far a window in the background is ducked.</summary>
    public const float DuckDecibels = -20f;

    public static readonly string[] Choices = [Duck, Mute, Play];

    /// <summary>The overall level for a focus state and a setting (an unknown setting ducks).</summary>
    public static float LevelFor(bool focused, string? setting)
    {
        if (focused) return 1f;
        return setting switch
        {
            Mute => 0f,
            Play => 1f,
            _ => AudioMixer.DecibelsToGain(DuckDecibels),
        };
    }

    /// <summary>Sets the game's overall level for the window's focus now.</summary>
    public static void Apply(Game game, bool focused) => game.Audio.Mixer.FocusLevel = LevelFor(focused, DesktopSettings.Current.BackgroundSound);

    public static string Next(string? setting)
    {
        int i = Array.IndexOf(Choices, setting);
        return Choices[(i + 1) % Choices.Length];
    }
}
