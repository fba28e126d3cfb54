using BusGame.Engine;

namespace BusGame;

/// <summary>Plays a piece on the scene's music source from the scene's first frame, crossfading with the scene before.</summary>
public sealed class MusicTrack : Behaviour
{
    public MusicPiece? Piece;
    public AudioSource? Source;

    /// <summary>Puts a piece on a source as the scene's music.</summary>
    public static MusicTrack On(AudioSource source, MusicPiece piece)
    {
        LevelSounds.AsMusic(source);
        var track = source.GameObject.AddComponent<MusicTrack>();
        track.Source = source;
        track.Piece = piece;
        return track;
    }

    protected override void Start()
    {
        if (Source != null && Piece != null && !Source.IsPlaying) Piece.PlayOn(Source);
    }
}
