using System.Globalization;
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame;

/// <summary>
/// Every analytics event the game logs, by the operation that logs it. Names are exact and
/// case-sensitive; a level number L is appended as a plain decimal with no separator. Modes are
/// the saved "Mode": 0 city, 1 city tour, 2 parking, 3 offroad, 4 racing.
/// </summary>
public static class AnalyticsEvents
{
    // level completion and failure (primary service)
    public const string CityCompleted = "completed_levelno";
    public const string OffroadCompleted = "offr_completed_levelno";
    public const string RacingCompleted = "Racing_completed_levelno";
    public const string ParkingCompleted = "completed_levelnopk";
    public const string CityFailed = "failed_levelno_";
    public const string OffroadFailed = "failed_Offroad_levelno_";
    public const string RacingFailed = "failed_Racing_levelno_";
    public const string ParkingFailed = "failed_levelnopk_";

    // the secondary service's completion events
    public const string CityCompletedSecondary = "city_completed_levelno";
    public const string OffroadCompletedSecondary = "offr_completed_levelno";

    // rewarded videos
    public const string Fuel = "vwforfuel";
    public const string Health = "vwforhealth";
    public const string SkipLevel = "vwforskiplevelgp";
    public const string DoubleCash = "vwfordoublecash";
    public const string ParkingSkipLevel = "vwforskiplevelpkgp";
    public const string ParkingDoubleCash = "vwfordoublecashpk";
    public const string MenuCash = "vwforcash";
    public const string MenuLevelSkip = "vWforlevelskipm";
    public const string MenuParkingLevelSkip = "vWforlevelpkskipm";

    // mode choice
    public static readonly IReadOnlyList<string> ModeClicked = new[]
    {
        "mode_city_clicked", "mode_tour_clicked", "mode_parking_clicked", "mode_offroad_clicked", "mode_racing_clicked",
    };

    // cross-promotion: the strip's buttons, then the menu's
    public const string StripShooting = "shooting_cpclicked";
    public const string StripCarParking = "carparking_cpclicked";
    public const string StripTraffic = "traffic_cpclicked";
    public const string StripSniper = "sniper_cpclicked";
    public const string MenuShooting = "cpclicked_shooting";
    public const string MenuCarParking = "cpclicked_carparking";
    public const string MenuCarStunt = "cpclicked_carstunt";
    public const string MenuPromotionPrefix = "cpclicked_carparking_";

    // fixed custom events of analyticssender
    public const string Location = "Location";
    public const string PlayerState = "PlayerState";

    private static string L(string name, int level) => name + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>A driving level completed (<c>GameManager.LevelCompletedFun</c>): city and offroad log to both services; the tour logs nothing.</summary>
    public static void LevelCompleted(GameMode mode, int level)
    {
        switch (mode)
        {
            case GameMode.City:
                PrimaryAnalytics.LogEvent(L(CityCompleted, level));
                SecondaryAnalytics.CustomEvent(L(CityCompletedSecondary, level));
                break;
            case GameMode.Offroad:
                PrimaryAnalytics.LogEvent(L(OffroadCompleted, level));
                SecondaryAnalytics.CustomEvent(L(OffroadCompletedSecondary, level));
                break;
        }
    }

    /// <summary>A driving level failed (<c>GameManager.LevelFailedFun</c>); the tour logs nothing.</summary>
    public static void LevelFailed(GameMode mode, int level)
    {
        switch (mode)
        {
            case GameMode.City: PrimaryAnalytics.LogEvent(L(CityFailed, level)); break;
            case GameMode.Offroad: PrimaryAnalytics.LogEvent(L(OffroadFailed, level)); break;
        }
    }

    /// <summary>A race completed (<c>RacingManager.LevelCompletedFun</c>): chosen by the mode like a driving level, plus racing; primary service only.</summary>
    public static void RaceCompleted(GameMode mode, int level)
    {
        switch (mode)
        {
            case GameMode.City: PrimaryAnalytics.LogEvent(L(CityCompleted, level)); break;
            case GameMode.Offroad: PrimaryAnalytics.LogEvent(L(OffroadCompleted, level)); break;
            case GameMode.Racing: PrimaryAnalytics.LogEvent(L(RacingCompleted, level)); break;
        }
    }

    /// <summary>A race failed (<c>RacingManager.LevelFailedFun</c>).</summary>
    public static void RaceFailed(GameMode mode, int level)
    {
        switch (mode)
        {
            case GameMode.City: PrimaryAnalytics.LogEvent(L(CityFailed, level)); break;
            case GameMode.Offroad: PrimaryAnalytics.LogEvent(L(OffroadFailed, level)); break;
            case GameMode.Racing: PrimaryAnalytics.LogEvent(L(RacingFailed, level)); break;
        }
    }

    /// <summary><c>GameManagerpk.LevelCompletedFun</c>.</summary>
    public static void ParkingLevelCompleted(int level) => PrimaryAnalytics.LogEvent(L(ParkingCompleted, level));

    /// <summary><c>GameManagerpk.LevelFailedFun</c>.</summary>
    public static void ParkingLevelFailed(int level) => PrimaryAnalytics.LogEvent(L(ParkingFailed, level));

    /// <summary><c>GameManager.GiveFuel</c>.</summary>
    public static void FuelRewarded() => PrimaryAnalytics.LogEvent(Fuel);

    /// <summary><c>GameManager.GiveHelath</c>.</summary>
    public static void HealthRewarded() => PrimaryAnalytics.LogEvent(Health);

    /// <summary><c>GameManager.GiveskipLevelReward</c>, <c>RacingManager.GiveskipLevelReward</c>.</summary>
    public static void LevelSkipRewarded() => PrimaryAnalytics.LogEvent(SkipLevel);

    /// <summary><c>GameManager.GiveDoubleCashReward</c>, <c>RacingManager.GiveDoubleCashReward</c>.</summary>
    public static void DoubleCashRewarded() => PrimaryAnalytics.LogEvent(DoubleCash);

    /// <summary><c>GameManagerpk.GiveskipLevelReward</c>.</summary>
    public static void ParkingLevelSkipRewarded() => PrimaryAnalytics.LogEvent(ParkingSkipLevel);

    /// <summary><c>GameManagerpk.GiveDoubleCashReward</c>. (The parking lives grant logs nothing.)</summary>
    public static void ParkingDoubleCashRewarded() => PrimaryAnalytics.LogEvent(ParkingDoubleCash);

    /// <summary><c>Mainmenu.GiveCashReward</c>.</summary>
    public static void MenuCashRewarded() => PrimaryAnalytics.LogEvent(MenuCash);

    /// <summary><c>Mainmenu.MMskippedReward</c>: the next city, offroad or racing level unlocked.</summary>
    public static void MenuLevelUnlocked() => PrimaryAnalytics.LogEvent(MenuLevelSkip);

    /// <summary><c>Mainmenu.MMskippedReward</c>: the next parking level unlocked.</summary>
    public static void MenuParkingLevelUnlocked() => PrimaryAnalytics.LogEvent(MenuParkingLevelSkip);

    /// <summary><c>Mainmenu.ModeSelect</c>; a mode outside 0..4 logs nothing.</summary>
    public static void ModeChosen(GameMode mode)
    {
        if ((int)mode >= 0 && (int)mode < ModeClicked.Count) PrimaryAnalytics.LogEvent(ModeClicked[(int)mode]);
    }

    /// <summary><c>PromotionAdCalling.Shooting</c>.</summary>
    public static void StripShootingClicked() => PrimaryAnalytics.LogEvent(StripShooting);

    /// <summary><c>PromotionAdCalling.Parking</c>, <c>.stunt</c> and <c>.bike</c>: one event for all three.</summary>
    public static void StripCarParkingClicked() => PrimaryAnalytics.LogEvent(StripCarParking);

    /// <summary><c>PromotionAdCalling.traffic</c>.</summary>
    public static void StripTrafficClicked() => PrimaryAnalytics.LogEvent(StripTraffic);

    /// <summary><c>PromotionAdCalling.sniper</c>.</summary>
    public static void StripSniperClicked() => PrimaryAnalytics.LogEvent(StripSniper);

    /// <summary><c>Mainmenu.Shooting</c>.</summary>
    public static void MenuShootingClicked() => PrimaryAnalytics.LogEvent(MenuShooting);

    /// <summary><c>Mainmenu.Parking</c> and <c>Mainmenu.bike</c>.</summary>
    public static void MenuCarParkingClicked() => PrimaryAnalytics.LogEvent(MenuCarParking);

    /// <summary><c>Mainmenu.stunt</c>.</summary>
    public static void MenuCarStuntClicked() => PrimaryAnalytics.LogEvent(MenuCarStunt);

    /// <summary><c>Mainmenu.carparking(x)</c> (and the level managers' <c>staticAdss(x)</c>).</summary>
    public static void MenuPromotionClicked(string suffix) => PrimaryAnalytics.LogEvent(MenuPromotionPrefix + (suffix ?? ""));
}
