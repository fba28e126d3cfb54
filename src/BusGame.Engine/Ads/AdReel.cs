namespace BusGame.Engine;

/// <summary>
/// What the in-game video shows, handed in by the game: the title of its cards, the captions that follow one
/// another while it plays, and the moving picture behind them. The overlay owns the screen, the countdown and
/// the controls; the picture is the game's.
/// </summary>
public sealed class AdReel
{
    public string Title { get; init; } = "";

    /// <summary>Shown one after another, each for an equal share of the video.</summary>
    public IReadOnlyList<string> Captions { get; init; } = [];

    /// <summary>
    /// Builds the picture under the reel's root (a full-screen image) once, and returns what moves it each frame:
    /// it is called with the seconds the video has played and the real seconds since the last frame.
    /// </summary>
    public Func<GameObject, Action<float, float>>? Picture { get; init; }
}
