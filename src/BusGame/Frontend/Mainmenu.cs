using BusGame.Engine;

namespace BusGame;

/// <summary>The main menu's controller.</summary>
public sealed class Mainmenu : Behaviour
{
    public static Mainmenu? instance;

    /// <summary>The chosen level, from 1, handed to the level scene.</summary>
    public static int lvlnumber = 1;

    /// <summary>The chosen bus, 0 to 4, handed to the level scene.</summary>
    public static int OnDisplayCar;

    // pending-reward flags
    public static bool isCash;
    public static bool ismmskip;

    [ResetStatics]
    internal static void ResetStatics()
    {
        instance = null;
        lvlnumber = 1;
        OnDisplayCar = 0;
        isCash = ismmskip = false;
    }
}
