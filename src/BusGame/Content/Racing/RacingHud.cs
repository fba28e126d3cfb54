/*
 * Builds the race's screen in code and hands its pieces to the objects that will drive them. Build
 * creates the main canvas from back to front: speed streaks, driving controls, map, signs and
 * finish effects, then the panels; the countdown gets a canvas of its own. Most pieces are stored
 * straight in RacingManager's fields, and those the scene builder needs are returned in
 * RaceControls. Nearly everything starts hidden, so the screen shows little until other code
 * activates its parts. Button presses go back to the manager, many of them as a string passed to
 * Gameplay_Buttons.
 */
using BusGame.Engine;

namespace BusGame.Content.Racing;

/// <summary>What the race's screen hands back to the scene builder.</summary>
internal sealed class RaceControls
{
    /// <summary>
    /// Replaced during Build by the controls that BuildDriving returns, so a reference taken before
    /// that would be stale.
    /// </summary>
    public DrivingControls Driving = new();
    public Text? PlaceText;
    public GameObject? PlaceBox;
    public Text? PlayerName;
    public GameObject? SpeedEffects;
    public GOAnimation? Countdown;
    public Text? TotalText;
    public Text? CelebrationText;
}

/// <summary>
/// Builds the race's screen: the driving controls (which give way to the key hints while the keys drive), the
/// speedometer and the D / N / R gear, the engine prompt, the place box, the map frame, the wrong-way sign, the
/// countdown, the results and the panels.
/// </summary>
internal static class RacingHud
{
    /// <summary>
    /// Fixes the number of result rows, markers and array entries. A race with fewer vehicles hides
    /// the surplus rows, and one with more still gets four.
    /// </summary>
    private const int ResultRows = 4;
    /// <summary>
    /// Height and gap together give the row pitch, 46 + 12 = 58. The markers are placed by this sum
    /// while the rows are laid out by the stack, so both must use the same constants to stay
    /// aligned.
    /// </summary>
    private const float RowHeight = 46f;
    private const float RowGap = 12f;

    public static RaceControls Build(RacingManager rm, int vehicles, string raceName)
    {
        var rc = new RaceControls();
        var root = LevelHud.Canvas("RacingCanvas");
        // One delegate shared by the corner buttons and the pause, fail and complete panels.
        var dispatch = (Action<string>)rm.Gameplay_Buttons;

        // the speed effect: streaks at the screen's edges, under everything else
        var fx = UiKit.Node(root, "speed_effects", false);
        // The fixed seed makes the streaks fall in the same places for every race.
        var rng = new GameRandom(3);
        var streak = new PanelStyle(Theme.Dim, 2f);
        for (int i = 0; i < 14; i++)
        {
            // Even streaks go left and odd ones right, where x is negative because it runs inward
            // from the right edge. Streaks on one side are 88 apart before the shift of up to 10
            // either way, so at least 68 remains and they cannot overlap.
            bool left = i % 2 == 0;
            float y = 60f + i * 44f + rng.Range(-10f, 10f);
            float x = left ? 10f + rng.Range(0f, 60f) : -10f - rng.Range(0f, 60f);
            UiKit.Box(fx, "Streak" + i, streak).At(left ? Anchors.TopLeft : Anchors.TopRight, x, y).Sized(rng.Range(120f, 260f), 4f);
        }
        rc.SpeedEffects = fx;

        // Must come before the map frame is set below, since it swaps in a new DrivingControls
        // object and would discard a MapFrame stored in the old one.
        rc.Driving = BuildDriving(root, rm, rc, dispatch, vehicles);
        var map = UiKit.Node(root, "MapItems", false);
        // The map hangs on the root and not on the driving panel, so it has to be shown and hidden
        // separately.
        rm.MapItems = map;
        rc.Driving.MapFrame = LevelHud.MapFrame(map).At(Anchors.TopLeft, LevelHud.MapArea.X, LevelHud.MapArea.Y);
        BuildCountdown(rc);

        var wrong = UiKit.Node(root, "wrongway", false);
        var sign = UiKit.Box(wrong, "WrongWayBack", new PanelStyle(Theme.Bad.WithAlpha(0.92f), 20f)).At(Anchors.Top, 0f, 150f).Sized(520f, 110f);
        UiKit.Label(sign, "WrongWayText", "WRONG WAY", Theme.Title.WithSize(64f) with { Bold = true }).At(Anchors.Center).Sized(500f, 90f);
        // The manager gets the outer node, so one switch shows or hides the sign and its text
        // together.
        rm.wrongway = wrong;

        // the finish: a flash, the banner
        var flash = UiKit.Group(root, "blink", false);
        // The overlay component sits on the very object it fades, so activating blink brings up
        // both.
        var fade = flash.GameObject.AddComponent<BlinkOverlay>();
        fade.Overlay = flash;
        rm.blink = flash.GameObject;
        var banner = UiKit.Node(root, "Lvl_Completed", false);
        var bannerBack = UiKit.Box(banner, "BannerBack", Theme.Dialog).At(Anchors.Center, 0f, -120f).Sized(760f, 130f);
        UiKit.Label(bannerBack, "BannerText", "FINISH!", Theme.Display.WithColor(Theme.Accent) with { Bold = false }).At(Anchors.Center).Sized(740f, 110f);
        rm.Lvl_Completed = banner;

        // Built last so that the panels lie over the driving controls and the signs.
        BuildPanels(root, rm, rc, dispatch, vehicles, raceName);
        return rc;
    }

    /// <summary>
    /// True while the driving panel is really visible, parents included, and no video ad covers it.
    /// A panel not yet created counts as not racing.
    /// </summary>
    private static bool Racing(RacingManager rm) => rm.Gamepaly_panel is { ActiveInHierarchy: true } && !AdVideoOverlay.IsShowing;

    private static DrivingControls BuildDriving(GameObject root, RacingManager rm, RaceControls rc, Action<string> dispatch, int vehicles)
    {
        var panel = UiKit.Node(root, "Gamepaly_panel", false);
        rm.Gamepaly_panel = panel;
        // The pause button comes back here but is stored in the controls further down, once they
        // exist.
        LevelHud.CornerButtons(panel, dispatch, rm.OnOffMiniSetting, out var pause);

        // cash, top right
        var cash = UiKit.Box(panel, "CashBack", Theme.HudBox).At(Anchors.TopRight, -Theme.Edge, Theme.Edge).Sized(240f, 56f)
            .Row(Theme.Gap).Padded(new Insets(16f, 0f, 12f, 0f));
        UiKit.Icon(cash, "CashIcon", Sprites.Coin, 36f, Theme.Accent);
        // A base width of 0 with Growing lets the amount take whatever the icon, gap and padding
        // leave of the 240 wide box, so it stays right-aligned against the box's edge.
        rm.cashtext = UiKit.Label(cash, "Cash", "0", Theme.Value, TextAlign.Right).Sized(0f, 40f).Growing();

        // the place box, top centre: "POS 2/4" and the player's name under it
        var place = UiKit.Node(panel, "positioncanvas", false);
        // The box has a hidden node of its own inside the driving panel, so it appears only when
        // both that node and the panel are active.
        var placeBack = UiKit.Box(place, "PlaceBack", Theme.HudBox.WithRadius(18f)).At(Anchors.Top, 0f, 10f).Sized(250f, 110f)
            .Column(0f).Padded(new Insets(0f, 4f, 0f, 0f));
        var placeRow = UiKit.Stack(placeBack, "PlaceRow", FlowDirection.Row, 4f);
        UiKit.Label(placeRow, "PlaceTitle", "POS", Theme.Body.WithSize(26f).WithColor(Theme.Accent)).Sized(70f, 40f);
        rc.PlaceText = UiKit.Label(placeRow, "PlaceNumber", "1", Theme.Title.WithSize(64f) with { Bold = true }).Sized(80f, 70f);
        // The total is written once from the vehicle count, for example "/4"; the number beside it
        // starts at 1 until it is updated.
        rc.TotalText = UiKit.Label(placeRow, "PlaceTotal", "/" + LevelHud.Number(vehicles), Theme.Value.WithSize(32f), TextAlign.Left).Sized(70f, 44f);
        rc.PlayerName = UiKit.Label(placeBack, "PlayerName", "", Theme.Small.WithSize(20f)).Sized(240f, 28f);
        rc.PlaceBox = place;

        // Racing is passed as a function so that it is evaluated whenever the controls ask, and
        // follows the panel and the ads as they change.
        var c = LevelHud.Controls(root, panel, () => Racing(rm), KeyHintStrip.BusKeys);
        c.Pause = pause;
        (rm.Speed_Image, rm.Speed_text) = LevelHud.Instruments(panel, c, speedometer: true);
        var hand = LevelHud.BusButtons(c, rm.PlayHorn);
        // the race starts with the engine running: the hand shows only once it is stopped
        hand.SetActive(false);
        rm.Startbhand = hand;
        // The manager is given the engine button along with two sprites for it, so it needs no
        // access to the other controls.
        rm.killstartenginebtn = c.Engine;
        rm.killsprite = Sprites.EngineKey;
        rm.startsprite = Sprites.Play;
        return c;
    }

    /// <summary>
    /// Creates the 3, 2, 1, GO! discs and the white flashes between them, all hidden, and hands
    /// them to a GOAnimation. Nothing is started here.
    /// </summary>
    private static void BuildCountdown(RaceControls rc)
    {
        var canvasObj = UiKit.Canvas("blinkcanvas", 20);
        // This object is not a child of blinkcanvas, so hiding the canvas leaves the animation
        // component active.
        var go = new GameObject("GOAnimation");
        var anim = go.AddComponent<GOAnimation>();
        GameObject Count(string name, string text, Color color)
        {
            var holder = UiKit.Node(canvasObj, name, false);
            // The corner radius of 130 is half the side of 260, which turns the box into a disc;
            // the negative y lifts it 60 above the middle.
            var disc = UiKit.Box(holder, name + "Back", new PanelStyle(Theme.Surface, 130f)).At(Anchors.Center, 0f, -60f).Sized(260f, 260f);
            UiKit.Label(disc, name + "Text", text, new TextStyle(190f, color, Bold: true)).At(Anchors.Center).Sized(260f, 240f);
            return holder;
        }
        GameObject Flash(string name)
        {
            var f = UiKit.Group(canvasObj, name, false);
            // Only partly opaque, so the race stays visible through the flash.
            f.Color = new Color(1f, 1f, 1f, 0.55f);
            return f.GameObject;
        }
        // The names run opposite to the digits: path1 shows 3 and path3 shows 1.
        anim.path1 = Count("path1", "3", Theme.Bad);
        anim.path2 = Count("path2", "2", Theme.Warning);
        anim.path3 = Count("path3", "1", Theme.Accent);
        anim.blink2 = Flash("blink2");
        anim.blink3 = Flash("blink3");
        anim.blink4 = Flash("blink4");
        anim.goo = Count("goo", "GO!", Theme.Good);
        anim.blinkcanvas = canvasObj;
        rc.Countdown = anim;
    }

    private static void BuildPanels(GameObject root, RacingManager rm, RaceControls rc, Action<string> dispatch, int vehicles, string raceName)
    {
        var ins = LevelHud.InstructionPanel(root, raceName, 300f, rm.InstrucionOK);
        rm.Instaruction_Panel = ins.GameObject;
        LevelHud.InstructionText(ins, "InstructionText", "Beat the other buses to the finish line.", 60f);

        rm.Pause_panel = LevelHud.PausePanel(root, dispatch);
        rm.Levelfail_panel = LevelHud.FailPanel(root, dispatch, "Race Lost", "Skip Race", out var reason);
        // a lost race needs no reason beyond its title
        reason.GameObject.SetActive(false);

        rm.CelebrationPanel = LevelHud.CelebrationPanel(root, "Race Complete!", out var celebration, out _);
        rc.CelebrationText = celebration;

        // results: one row per place, the place numbers and the player's marker, then the reward
        var names = new Text?[ResultRows];
        // These arrays are created before the panel because the callback below fills them. Index 0
        // is first place in all three, and the manager later receives these same arrays.
        var swatches = new Image?[ResultRows];
        var numbers = new GameObject?[ResultRows];
        var done = LevelHud.CompletePanel(root, dispatch, "Race Results", col =>
        {
            UiKit.Label(col, "RaceName", raceName, Theme.Body.WithSize(26f)).Sized(600f, 34f);
            var results = UiKit.Stack(col, "Results", FlowDirection.Column, RowGap);
            // the marker of the player's place lies under its row; the finish shows the one of the place taken
            var markers = UiKit.Group(results, "LCposSprites", false);
            // The group and each marker in it start hidden, so both the group and the marker for
            // the place taken must be activated.
            rm.LCposSprites = markers.GameObject;
            for (int k = 0; k < ResultRows; k++)
            {
                // Each marker is 3 taller than its row at top and bottom, hence the - 3 and the +
                // 6. For third place, k = 2 gives 2 * 58 - 3 = 113, with a height of 52.
                var mark = UiKit.Box(markers, "Marker" + (k + 1), new PanelStyle(Theme.Accent.WithAlpha(0.28f), 12f, Theme.Accent))
                    .At(Anchors.Top, 0f, k * (RowHeight + RowGap) - 3f).Sized(560f, RowHeight + 6f);
                mark.GameObject.SetActive(false);
            }
            for (int k = 0; k < ResultRows; k++)
            {
                // a race of fewer buses shows only its own rows
                var row = UiKit.Box(results, "Row" + (k + 1), new PanelStyle(new Color(1f, 1f, 1f, 0.06f), 10f)).Sized(540f, RowHeight)
                    .Row(10f).Padded(new Insets(16f, 0f, 0f, 0f));
                // the number keeps its place while it is hidden, so the names never move
                var slot = UiKit.Box(row, "NumberSlot" + (k + 1), new PanelStyle(Theme.Clear, 0f)).Sized(48f, 42f);
                var num = UiKit.Node(slot, "Number" + (k + 1), false);
                // First place gets the accent colour and the others the card colour. The radius of
                // 21 is half the height, which rounds the ends fully.
                var numBack = UiKit.Box(num, "NumberBack", new PanelStyle(k == 0 ? Theme.Accent : Theme.Card, 21f)).At(Anchors.Center).Sized(48f, 42f);
                UiKit.Label(numBack, "NumberText", LevelHud.Number(k + 1), Theme.Body.WithSize(28f) with { Bold = true }).At(Anchors.Center).Sized(48f, 42f);
                numbers[k] = num;
                // The swatch colour and the empty name are placeholders until the finishing order
                // is known.
                swatches[k] = UiKit.Box(row, "Livery" + (k + 1), new PanelStyle(Theme.Faint, 6f)).Sized(30f, 30f);
                names[k] = UiKit.Label(row, "Name" + (k + 1), "", Theme.Body.WithSize(28f), TextAlign.Left).Sized(400f, 44f);
                // Surplus rows are hidden, not left out, so all four array entries exist even in a
                // race of three.
                row.GameObject.SetActive(k < vehicles);
            }
        });
        rm.Levelcomplete_panel = done.Panel;
        rm.levelcompNames = names;
        rm.levelcompLiveries = swatches;
        rm.numbers = numbers;
        rm.levelcompleterewardtext = done.Reward;
        // Holds the object itself, so hiding an entry removes the whole double-cash button.
        rm.completethingstohide = new[] { done.DoubleCash.GameObject };

        var rate = UiKit.Screen(root, "Rateus_panel", active: false);
        rm.Rateus_panel = rate.GameObject;
        UiKit.Label(rate, "RateTitle", "Enjoying the races?", Theme.Heading).At(Anchors.Center, 0f, -60f).Sized(600f, 60f);
        // Closes by hiding the captured panel directly, without going through the manager's button
        // handler.
        UiKit.Button(rate, "RateClose", "Close", Theme.Primary, Sprites.Close).At(Anchors.Center, 0f, 40f).Sized(220f, 64f).OnClick(() => rate.GameObject.SetActive(false));

        rm.minisettingpanel = LevelHud.MiniSettings(root, rm.Controlchanging, rm.Controlsbtn, rm.Controlslbtn, volumes: false);
        rm.LoadingPanel = LevelHud.LoadingPanel(root);
    }
}
