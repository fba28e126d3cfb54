/*
 * Keeps the button strings in one place as compile-time constants, which DrivingHud binds to its
 * buttons through a single Action<string>. Capitals differ even within a pair (closeFuel,
 * CloseHealth), so refer to the constant rather than typing the string.
 */
namespace BusGame;

/// <summary>The command strings of <see cref="GameManager.Gameplay_Buttons"/>, spelled as the driving screen sends them.</summary>
public static class DrivingCommands
{
    public const string Pause = "pause";
    public const string Resume = "resume";
    public const string Restart = "restart";
    public const string Home = "home";
    public const string Next = "next";
    public const string FuelVideo = "wvtogetfuel";
    public const string HealthVideo = "wvtogethealth";
    public const string SkipVideo = "wvskiplevel";
    public const string DoubleRewardVideo = "wvdblereward";
    public const string FuelForCash = "cashtorefuel";
    public const string HealthForCash = "cashtohealth";
    public const string FuelPanel = "fuelbtn";
    public const string HealthPanel = "Healthbtn";
    public const string CloseFuel = "closeFuel";
    public const string CloseHealth = "CloseHealth";
}
