using BusGame.Engine;
using BusGame.Levels;

namespace BusGame;

// the controller keeps the lower-case name the rest of the game knows it by
#pragma warning disable CS8981

/// <summary>
/// The boot scene's controller: keeps the screen on, picks the render quality for the machine's
/// memory, shows the privacy notice until it is accepted (granting the starting cash on each such
/// boot), then opens the main menu after a fixed wait.
/// </summary>
public sealed class loader : Behaviour
#pragma warning restore CS8981
{
    public const string MenuScene = MainmenuScene.Name;
    public const float MenuDelay = 9f;
    public const int FirstRunGrant = 500;
    public const string PrivacyLinkKey = "links.privacy";

    /// <summary>The loading screen shown while a returning player waits for the menu.</summary>
    public GameObject? loadingpanel;

    /// <summary>The privacy notice, with the read and accept controls.</summary>
    public GameObject? privacypanel;

    /// <summary>The control that accepts the notice; it takes the focus so Enter or A accepts.</summary>
    public Button? acceptButton;

    private bool menuScheduled;

    /// <summary>Scaled game time at which the menu load was scheduled; the loading bar counts from it.</summary>
    public double MenuScheduledAt { get; private set; } = -1;

    /// <summary>How far the wait for the menu has gone, 0 to 1 (0 while the notice is open).</summary>
    public float MenuProgress => menuScheduled ? Math.Clamp((float)((Game.Current.Clock.Time - MenuScheduledAt) / MenuDelay), 0f, 1f) : 0f;

    protected override void Awake()
    {
        var game = Game.Current;

        // 1. the display stays on for the whole run
        game.Platform.KeepScreenOn(true);

        // 2. render quality by memory size
        SetQuality();

        // 3. the next menu visit opens on its splash panel
        SaveStore.SetInt(SaveKeys.splash, 1);

        if (SaveStore.GetInt(SaveKeys.firstopen, 0) != 0)
        {
            // 4. a returning player
            privacypanel?.SetActive(false);
            loadingpanel?.SetActive(true);
            ScheduleMenu();
        }
        else
        {
            // 5. the notice was never accepted: show it and grant the starting cash again
            loadingpanel?.SetActive(false);
            privacypanel?.SetActive(true);
            Cash.Add(FirstRunGrant);
            GameModes.Save(GameMode.City);
        }
    }

    protected override void Start()
    {
        // the notice is a menu: arrows and the pad move between its two buttons
        Game.Current.Ui.ArrowNavigation = true;
        if (privacypanel != null && privacypanel.ActiveInHierarchy && acceptButton != null)
        {
            Game.Current.Ui.Layout();
            Game.Current.Ui.SetFocus(acceptButton);
        }
    }

    /// <summary>
    /// Lowers the render quality on machines with little memory. The bands are strict on both sides:
    /// exactly 2048 MB and exactly 1024 MB keep the build's quality, like 3072 MB or more and 100 MB or less.
    /// </summary>
    public void SetQuality()
    {
        var platform = Game.Current.Platform;
        int m = platform.TotalMemoryMb;
        var quality = platform.Quality;
        if (m >= 3072)
        {
            // plenty of memory: the build's quality
        }
        else if (m > 2048 && m < 3072)
        {
            quality.TextureReduction = 1;
            SaveStore.SetInt(SaveKeys.Ramis, 1);
        }
        else if (m > 1024 && m < 2048)
        {
            quality.TextureReduction = 1;
            quality.Shadows = false;
            SaveStore.SetInt(SaveKeys.Ramis, 1);
        }
        else if (m > 100 && m < 1024)
        {
            quality.TextureReduction = 2;
            quality.Shadows = false;
            SaveStore.SetInt(SaveKeys.Ramis, 1);
        }
        Log.Info($"memory {m} MB: texture reduction {quality.TextureReduction}, shadows {(quality.Shadows ? "on" : "off")}");
    }

    /// <summary>Opens the privacy page: the configured web address, else the page shipped with the game. The notice stays open.</summary>
    public void Readpolicy()
    {
        string? url = Game.Current.Config.Get(PrivacyLinkKey);
        if (url != null && !IsWebAddress(url))
        {
            Log.Warning($"{PrivacyLinkKey} \"{url}\" is not an http or https address; opening the page shipped with the game");
            url = null;
        }
        string shipped = ShippedPolicyPath();
        if (url == null)
        {
            if (!File.Exists(shipped))
            {
                Log.Warning($"privacy page {shipped} is missing");
                Toast.Show("The privacy page is missing from this copy of the game. In short: your progress stays on this computer.");
                return;
            }
            url = new Uri(shipped).AbsoluteUri;
        }
        if (Game.Current.Platform.OpenUrl(url))
        {
            Log.Info($"privacy page opened: {url}");
            return;
        }
        Log.Warning($"privacy page {url} could not be opened");
        Toast.Show(File.Exists(shipped)
            ? $"The privacy page could not be opened. You can read it at {shipped}"
            : "The privacy page could not be opened.");
    }

    /// <summary>Accepts the notice: it is not shown again, and the menu opens after the wait.</summary>
    public void Acceptit()
    {
        if (menuScheduled) return;
        privacypanel?.SetActive(false);
        SaveStore.SetInt(SaveKeys.firstopen, 1);
        ScheduleMenu();
    }

    /// <summary>Loads the main menu; runs only as the delayed call scheduled above.</summary>
    public void loadmainmenu() => SceneManager.LoadScene(MenuScene);

    private void ScheduleMenu()
    {
        menuScheduled = true;
        MenuScheduledAt = Game.Current.Clock.Time;
        Invoke(nameof(loadmainmenu), MenuDelay);
    }

    /// <summary>The command dispatcher of the notice's buttons.</summary>
    public void Command(string command)
    {
        switch (command)
        {
            case nameof(Readpolicy): Readpolicy(); break;
            case nameof(Acceptit): Acceptit(); break;
            default: Log.Warning($"boot: unknown command \"{command}\""); break;
        }
    }

    public static string ShippedPolicyPath() => Path.Combine(AppContext.BaseDirectory, "assets", "privacy.html");

    private static bool IsWebAddress(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
