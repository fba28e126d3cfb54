namespace BusGame.Engine;

/// <summary>What a network asks of the overlay when it shows a video.</summary>
public sealed class AdVideoRequest
{
    /// <summary>Shown in the corner ("primary network").</summary>
    public string Network { get; init; } = "";
    /// <summary>Length in real seconds; null takes "ads.videoSeconds" from the configuration.</summary>
    public float? Seconds { get; init; }

    /// <summary>The video is on screen.</summary>
    public Action? Started { get; init; }

    /// <summary>The video played to its end (the reward is earned).</summary>
    public Action? ReachedEnd { get; init; }

    /// <summary>The overlay went away; true when the video had played to its end.</summary>
    public Action<bool>? Closed { get; init; }

    /// <summary>The viewer pressed "Find out more".</summary>
    public Action? Clicked { get; init; }
}

/// <summary>
/// The in-game video of our ad networks: a short animated reel of the game over everything else,
/// a countdown to the reward and a close control (the button, Esc or the gamepad's B). Played to
/// the end it has earned its reward; closed before that it is skipped. It runs in real time and
/// freezes nothing: the game's own rules decide the time scale while it plays.
/// </summary>
public sealed class AdVideoOverlay : Behaviour
{
    public const float DefaultSeconds = 10f;
    public const int CanvasSortOrder = 5000;

    /// <summary>How long the end card stays before the overlay closes by itself.</summary>
    public const float EndCardSeconds = 2.5f;

    private static AdVideoOverlay? shared;
    private static Game? sharedGame;

    private AdVideoRequest? request;
    private Scene? backScene;
    private Action? savedBack;
    private Text? titleCard;
    private Text? tagline;
    private Image? taglineBack;
    private Text? countdown;
    private Text? networkLabel;
    private Image? progress;
    private Button? closeButton;
    private Button? moreButton;
    private Action<float, float>? animatePicture;

    /// <summary>The game's button click, played by the overlay's own controls; null plays nothing.</summary>
    public static Func<AudioClip?>? ButtonClick { get; set; }

    private AudioSource? clickSource;

    /// <summary>What the reel shows: the game hands in its title, captions and picture (the default is a plain card).</summary>
    public static AdReel Reel { get; set; } = new();

    /// <summary>The overlay that is playing now, if any.</summary>
    public static AdVideoOverlay? Showing => shared != null && sharedGame == Game.CurrentOrNull && shared.request != null ? shared : null;

    public static bool IsShowing => Showing != null;

    public float Elapsed { get; private set; }
    public float Duration { get; private set; }
    public bool HasReachedEnd { get; private set; }
    public string Network => request?.Network ?? "";

    /// <summary>Real seconds until the reward, 0 once earned.</summary>
    public float Remaining => MathF.Max(0f, Duration - Elapsed);

    /// <summary>Puts a video on screen; false when one is already playing or no game runs.</summary>
    public static bool Play(AdVideoRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var game = Game.CurrentOrNull;
        if (game == null || IsShowing) return false;
        if (shared == null || shared.IsDestroyed || sharedGame != game)
        {
            var root = new GameObject("AdVideoOverlay");
            shared = root.AddComponent<AdVideoOverlay>();
            sharedGame = game;
            shared.Build();
            GameObject.DontDestroyOnLoad(root);
        }
        shared.Begin(request);
        return true;
    }

    /// <summary>Closes the video: skipped before its end, finished after it.</summary>
    public void Close()
    {
        var r = request;
        if (r == null) return;
        request = null;
        bool watched = HasReachedEnd;
        GameObject.SetActive(false);
        RestoreBack();
        r.Closed?.Invoke(watched);
    }

    private void Begin(AdVideoRequest r)
    {
        request = r;
        float seconds = r.Seconds ?? Game.Current.Config.GetFloat("ads.videoSeconds", DefaultSeconds);
        Duration = float.IsFinite(seconds) ? Math.Clamp(seconds, 0.5f, 120f) : DefaultSeconds;
        Elapsed = 0f;
        HasReachedEnd = false;
        networkLabel!.Value = $"Ad \u00b7 {r.Network}";
        closeButton!.Label = "Skip";
        GameObject.SetActive(true);
        // a button of the screen underneath must not keep the keyboard's focus while the video plays
        Game.Current.Ui.SetFocus(null);
        TakeBack();
        Animate();
        r.Started?.Invoke();
    }

    protected override void Update()
    {
        if (request == null) return;
        // a scene loaded under the video gets its back command borrowed too
        if (backScene != Game.Current.Scenes.Active)
        {
            RestoreBack();
            TakeBack();
        }
        Elapsed += Time.UnscaledDeltaTime;
        if (!HasReachedEnd && Elapsed >= Duration)
        {
            HasReachedEnd = true;
            closeButton!.Label = "Close";
            request.ReachedEnd?.Invoke();
        }
        Animate();
        if (HasReachedEnd && Elapsed >= Duration + EndCardSeconds) Close();
    }

    protected override void OnDestroy()
    {
        var r = request;
        request = null;
        RestoreBack();
        if (shared == this) shared = null;
        // torn down mid-video (the game closed): the network hears that it did not finish
        r?.Closed?.Invoke(false);
    }

    private void TakeBack()
    {
        backScene = Game.Current.Scenes.Active;
        if (backScene == null) return;
        savedBack = backScene.Back;
        backScene.Back = Close;
    }

    private void RestoreBack()
    {
        if (backScene != null && !backScene.IsUnloaded && backScene.Back == Close) backScene.Back = savedBack;
        backScene = null;
        savedBack = null;
    }

    private void Animate()
    {
        float t = Elapsed;
        animatePicture?.Invoke(t, Time.UnscaledDeltaTime);

        string title = Reel.Title;
        titleCard!.Color = titleCard.Color with { A = Fade(t, 0f, Duration * 0.3f) + (HasReachedEnd ? 1f : 0f) };
        titleCard.Value = HasReachedEnd ? (title.Length > 0 ? title + "\nReward earned!" : "Reward earned!") : title;
        var captions = Reel.Captions;
        int slots = Math.Max(1, captions.Count);
        int slot = Math.Clamp((int)(t / (Duration / slots)), 0, slots - 1);
        float slotStart = slot * Duration / slots;
        tagline!.Value = captions.Count > 0 ? captions[slot] : "";
        tagline.Color = tagline.Color with { A = HasReachedEnd || captions.Count == 0 ? 0f : Fade(t, slotStart, Duration / slots) };
        taglineBack!.Color = taglineBack.Color with { A = tagline.Color.A * 0.72f };

        countdown!.Value = HasReachedEnd ? "Reward earned" : $"Reward in {(int)MathF.Ceiling(Remaining)} s";
        progress!.FillAmount = Duration > 0 ? Elapsed / Duration : 1f;
    }

    private static float Fade(float t, float start, float length)
    {
        float local = t - start;
        if (local < 0f || local > length) return 0f;
        float edge = MathF.Min(0.6f, length / 3f);
        return Math.Clamp(MathF.Min(local, length - local) / edge, 0f, 1f);
    }

    private void Build()
    {
        var canvas = GameObject.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;

        // blocks every pointer press meant for the game underneath
        var backdrop = UiKit.Screen(GameObject, "AdBackdrop", Theme.Backdrop);

        var reel = UiKit.Group(backdrop, "AdReel");
        reel.Color = new Color(0.42f, 0.66f, 0.92f);
        animatePicture = Reel.Picture?.Invoke(reel.GameObject);

        titleCard = UiKit.Label(reel, "AdTitle", "", Theme.Display with { Size = 72f, Color = Theme.Text with { A = 0f } }).At(Anchors.Top, 0f, 90f).Sized(900f, 150f);
        // the captions cross the skyline, so they sit on a dark band to stay readable over the buildings
        taglineBack = UiKit.Box(reel, "AdTaglineBack", new PanelStyle(Theme.Surface with { A = 0f }, 34f)).At(Anchors.Top, 0f, 236f).Sized(700f, 68f);
        tagline = UiKit.Label(reel, "AdTagline", "", Theme.Heading with { Color = Theme.Accent with { A = 0f }, Bold = true }).At(Anchors.Top, 0f, 240f).Sized(900f, 60f);

        networkLabel = UiKit.Label(GameObject, "AdNetworkLabel", "", Theme.Small.WithSize(20f), TextAlign.Left).At(Anchors.TopLeft, 20f, 16f).Sized(420f, 30f);
        // the countdown, then the close control, in one row at the top right: a longer countdown pushes the row, never under the button
        var corner = UiKit.Stack(GameObject, "AdCorner", FlowDirection.Row, 20f).At(Anchors.TopRight, -20f, 12f);
        countdown = UiKit.Label(corner, "AdCountdown", "", Theme.Body.WithSize(26f), TextAlign.Right).Sized(0f, 40f);
        countdown.GameObject.AddComponent<FitToText>();
        var dark = new ButtonStyle(Theme.Surface, Theme.Lighter(Theme.Surface, 0.14f), Theme.Lighter(Theme.Surface, -0.04f), Theme.Text, Theme.BodySize, 10f);
        closeButton = UiKit.Button(corner, "AdClose", "", dark, hint: "Esc").Sized(160f, 48f);
        closeButton.OnClick(Clicked);
        closeButton.OnClick(Close);
        moreButton = UiKit.Button(GameObject, "AdMore", "Find out more", Theme.Primary.WithRadius(10f)).At(Anchors.BottomRight, -20f, -30f).Sized(220f, 48f);
        moreButton.OnClick(Clicked);
        moreButton.OnClick(() => request?.Clicked?.Invoke());
        // apart from the overlay, which hides on the very click that closes it
        var clicks = new GameObject("AdVideoClick");
        GameObject.DontDestroyOnLoad(clicks);
        clickSource = clicks.AddComponent<AudioSource>();
        clickSource.Group = AudioGroup.Sound;
        progress = UiKit.Box(GameObject, "AdProgress", new PanelStyle(Theme.Accent, 0f)).At(Anchors.BottomLeft).Sized(0f, 8f).SizedRelative(1f, 0f);
        progress.Fill = FillMethod.Horizontal;
        GameObject.SetActive(false);
    }

    private void Clicked()
    {
        if (ButtonClick?.Invoke() is { } clip) clickSource?.PlayOneShot(clip, 0.7f);
    }

    [ResetStatics]
    internal static void ResetStatics()
    {
        shared = null;
        sharedGame = null;
        ButtonClick = null;
        Reel = new();
    }
}
