using BusGame.Engine;

namespace BusGame;

/// <summary>The driving-level manager of "Gameplay" and "Gameplay2".</summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? instance;

    // pending-reward flags
    public static bool isFule;
    public static bool isHealth;
    public static bool isSkip;
    public static bool isDouble;

    // how the menu opens after a level
    public static bool lvlcomplete;
    public static bool ishome;
    public static bool next;

    [ResetStatics]
    internal static void ResetStatics()
    {
        instance = null;
        isFule = isHealth = isSkip = isDouble = false;
        lvlcomplete = ishome = next = false;
    }
}
