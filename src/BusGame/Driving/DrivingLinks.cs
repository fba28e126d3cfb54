namespace BusGame;

/// <summary>The driving level's way to ask for a rewarded video, and its promotion controls.</summary>
internal static class DrivingAds
{
    public static void ShowRewardedVideo() => AdController.Instance.ShowRewardedVideoAd();

    /// <summary>A promotion control of the level: the menu opens the promoted page and logs the click.</summary>
    public static void Promotion(string suffix) => Mainmenu.instance?.carparking(suffix);
}
