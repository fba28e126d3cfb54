using System.Numerics;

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
        progress!.Size = new Vector2(Game.Current.Ui.CanvasSize.X, 8f);
        progress.FillAmount = Duration > 0 ? Elapsed / Duration : 1f;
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
        var backdrop = Add<Panel>(GameObject, "AdBackdrop");
        backdrop.Color = new Color(0.02f, 0.02f, 0.03f, 1f);
        backdrop.RaycastTarget = true;

        var reel = Add<Image>(backdrop.GameObject, "AdReel");
        reel.FillParent();
        reel.Color = new Color(0.42f, 0.66f, 0.92f);
        reel.RaycastTarget = false;
        animatePicture = Reel.Picture?.Invoke(reel.GameObject);

        titleCard = Add<Text>(reel.GameObject, "AdTitle");
        titleCard.Place(0.5f, 0f, 0, 90, 900, 150);
        titleCard.FontSize = 72f;
        titleCard.Bold = true;
        titleCard.Color = new Color(1f, 1f, 1f, 0f);
        // the captions cross the skyline, so they sit on a dark band to stay readable over the buildings
        taglineBack = Add<Image>(reel.GameObject, "AdTaglineBack");
        taglineBack.Place(0.5f, 0f, 0, 236, 700, 68);
        taglineBack.CornerRadius = 34f;
        taglineBack.RaycastTarget = false;
        taglineBack.Color = new Color(0.05f, 0.08f, 0.14f, 0f);
        tagline = Add<Text>(reel.GameObject, "AdTagline");
        tagline.Place(0.5f, 0f, 0, 240, 900, 60);
        tagline.FontSize = 40f;
        tagline.Bold = true;
        tagline.Color = new Color(1f, 0.95f, 0.7f, 0f);

        networkLabel = Add<Text>(GameObject, "AdNetworkLabel");
        networkLabel.Place(0, 0, 20, 16, 420, 30);
        networkLabel.Align = TextAlign.Left;
        networkLabel.FontSize = 20f;
        countdown = Add<Text>(GameObject, "AdCountdown");
        countdown.Place(1, 0, -200, 16, 300, 40);
        countdown.Align = TextAlign.Right;
        countdown.FontSize = 26f;
        closeButton = Add<Button>(GameObject, "AdClose");
        closeButton.Place(1, 0, -20, 12, 160, 48);
        closeButton.CornerRadius = 10f;
        closeButton.NormalColor = new Color(0f, 0f, 0f, 0.6f);
        closeButton.HighlightColor = new Color(0.2f, 0.2f, 0.2f, 0.8f);
        closeButton.Hint = "Esc";
        closeButton.OnClick(Clicked);
        closeButton.OnClick(Close);
        moreButton = Add<Button>(GameObject, "AdMore");
        moreButton.Place(1, 1, -20, -30, 220, 48);
        moreButton.Label = "Find out more";
        moreButton.CornerRadius = 10f;
        moreButton.OnClick(Clicked);
        moreButton.OnClick(() => request?.Clicked?.Invoke());
        // apart from the overlay, which hides on the very click that closes it
        var clicks = new GameObject("AdVideoClick");
        GameObject.DontDestroyOnLoad(clicks);
        clickSource = clicks.AddComponent<AudioSource>();
        clickSource.Group = AudioGroup.Sound;
        progress = Add<Image>(GameObject, "AdProgress");
        progress.Place(0, 1, 0, 0, 4000, 8);
        progress.Color = new Color(0.98f, 0.8f, 0.2f);
        progress.Fill = FillMethod.Horizontal;
        progress.RaycastTarget = false;
        GameObject.SetActive(false);
    }

    private static T Add<T>(GameObject parent, string name) where T : Widget, new()
    {
        var w = new GameObject(name, parent.Transform).AddComponent<T>();
        if (w is Image image && w is not Button) image.RaycastTarget = false;
        return w;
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
