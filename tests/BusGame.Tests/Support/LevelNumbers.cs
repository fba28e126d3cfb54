using BusGame.Levels;

namespace BusGame.Tests;

/// <summary>
/// Level numbers of test cases counted from a mode's last level, so a case about the last level still holds when
/// a level is added to the mode's file: -1 is the last level, -2 the one before it; 0 and up are themselves.
/// </summary>
internal static class LevelNumbers
{
    public static int FromEnd(GameMode mode, int n) => n < 0 ? LevelCounts.Of(mode) + 1 + n : n;
}
