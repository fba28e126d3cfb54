namespace BusGame.Levels;

/// <summary>
/// A shipped level file that cannot be used. The message is one line naming the file, the level and the field,
/// so a player (or a content author) sees exactly what to mend.
/// </summary>
public sealed class LevelDataException(string message) : Exception(message)
{
}
