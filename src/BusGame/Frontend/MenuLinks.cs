using BusGame.Engine;

namespace BusGame;

/// <summary>The menu's outside addresses and the share text, all from the configuration file.</summary>
public static class MenuLinks
{
    public const string RateKey = "links.rate";
    public const string MoreKey = "links.more";
    public const string ShareKey = "links.share";
    public const string ShareTitleKey = "share.title";

    /// <summary>The six promotion targets, in the strip's order.</summary>
    public static readonly string[] PromotionTargets = { "Shooting", "Parking", "stunt", "bike", "traffic", "sniper" };

    public const string CopiedToast = "Link copied to the clipboard";

    public static string PromotionKey(string target) => "promotion." + target;

    /// <summary>A usable address for a key, or null: unset, empty and non-web addresses count as none.</summary>
    public static string? Address(string key)
    {
        var url = Game.Current.Config.Get(key)?.Trim();
        return url != null && IsWeb(url) ? url : null;
    }

    /// <summary>The address the share text links to: the game's store page, as "rateus" opens; its own setting where the store page is unset.</summary>
    public static string? ShareAddress() => Address(RateKey) ?? Address(ShareKey);

    public static bool Open(string key)
    {
        var url = Address(key);
        if (url == null)
        {
            Log.Warning($"no address set for \"{key}\"");
            return false;
        }
        bool opened = Game.Current.Platform.OpenUrl(url);
        if (!opened) Log.Warning($"could not open {url}");
        return opened;
    }

    /// <summary>The desktop's share sheet: the title and the link go to the clipboard, and a toast says so.</summary>
    public static void Share()
    {
        var url = ShareAddress();
        if (url == null)
        {
            Log.Warning("no address set to share");
            return;
        }
        string title = Game.Current.Config.GetOr(ShareTitleKey, GameSetup.Title);
        Game.Current.Platform.SetClipboard(title + " " + url);
        Toast.Show(CopiedToast);
    }

    private static bool IsWeb(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
