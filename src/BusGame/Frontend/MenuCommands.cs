/*
 * Names the text commands that tie a menu control to its action, so the sender and the receiver
 * can share one constant instead of retyping a string. Letter case and spelling are part of each
 * value and follow no single pattern.
 */
namespace BusGame;

/// <summary>The command strings of <see cref="Mainmenu.Mainmenu_Buttons"/>, spelled as the menu's controls send them.</summary>
public static class MenuCommands
{
    public const string Play = "playmenu";
    public const string Share = "share";
    public const string RateUs = "rateus";
    public const string More = "more";
    public const string Quit = "quit";
    public const string QuitNo = "no";
    public const string QuitYes = "yes";
    public const string Settings = "settings";
    public const string SettingsBack = "settingback";
    public const string SettingsSave = "SettingSaved";
    public const string ShowroomBack = "carselectionback";
    public const string ShowroomPlay = "carselectionplay";
    public const string PreviousBus = "carprevious";
    public const string NextBus = "carnext";
    public const string Buy = "buy";
    public const string CloseNotEnoughCash = "closenotenoughcash";
    public const string ModesBack = "modeback";
    /// <summary>
    /// "Newlevelsback" and "Racinglevelsback" end with this same text and "levelsbackpk" starts
    /// with it, so compare whole strings, not parts.
    /// </summary>
    public const string CityLevelsBack = "levelsback";
    public const string OffroadLevelsBack = "Newlevelsback";
    public const string RacesBack = "Racinglevelsback";
    public const string ParkingLevelsBack = "levelsbackpk";
}
