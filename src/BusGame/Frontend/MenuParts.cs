using System.Globalization;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The pieces several menu screens share, built with the engine's layout kit in the theme's look:
/// the title strip with its back control, the cash display, the cash video offer, a stat bar, a dialog card.
/// </summary>
internal static class MenuParts
{
    /// <summary>Labels of the menu: bold, in the theme's sizes.</summary>
    public static readonly TextStyle Strong = Theme.Body with { Bold = true };
    public static readonly TextStyle SmallStrong = Theme.Small with { Bold = true };
    public static readonly TextStyle CaptionStrong = Theme.Caption with { Bold = true };
    public static readonly TextStyle SectionTitle = Theme.Body with { Color = Theme.Accent, Bold = true };
    public static readonly TextStyle ScreenTitle = Theme.Heading with { Bold = true };

    /// <summary>The big call to action of a screen (play, select, buy).</summary>
    public static readonly ButtonStyle Main = Theme.Positive.WithLabelSize(Theme.ValueSize);
    public static readonly ButtonStyle Choice = ButtonStyle.From(Theme.Card);

    public const float HeaderHeight = 86f;
    public const float CashVideoWidth = 156f;

    /// <summary>A locked level's button: darker than the levels that can be played.</summary>
    public static readonly Color LockedLevel = new(0.16f, 0.18f, 0.23f, 0.9f);

    /// <summary>A button of a given size.</summary>
    public static Button Button(GameObject parent, string name, string label, ButtonStyle style, float width, float height, string? hint = null)
        => UiKit.Button(parent, name, label, style, hint: hint).Sized(width, height);

    /// <summary>A dark title strip across the top of a screen, with its title and back control.</summary>
    public static Button Header(GameObject screen, string title, Action<string> dispatcher, string backCommand)
    {
        UiKit.Box(screen, "Header", new PanelStyle(Theme.Surface, 0f)).At(Anchors.Top).Sized(0f, HeaderHeight).SizedRelative(1f, 0f);
        UiKit.Label(screen, "Title", title, ScreenTitle).At(Anchors.Top, 0f, 18f).Sized(700f, 50f);
        var back = UiKit.IconButton(screen, "Back", Sprites.Back, 56f, Theme.Quiet, "Esc").At(Anchors.TopLeft, 24f, 15f);
        back.Bind(dispatcher, backCommand);
        return back;
    }

    /// <summary>
    /// The cash display and the video offer beside it, in one row at the top right: the coin, then the
    /// amount, in a pill that grows with the digits. Returns the amount label.
    /// </summary>
    public static Text CashBar(GameObject screen, string name, string videoName, int videoAmount, Action watch)
    {
        var bar = UiKit.Stack(screen, name + "Bar", FlowDirection.Row, 12f).At(Anchors.TopRight, -24f, 15f);
        var pill = UiKit.Box(bar, name + "Pill", new PanelStyle(Theme.Surface, 28f)).Row(10f, fit: true).Padded(new Insets(10f, 8f, 22f, 8f));
        UiKit.Icon(pill, "Coin", Sprites.Coin, 40f, Theme.Accent);
        var amount = UiKit.Label(pill, name, "0", Theme.Value with { Color = Theme.Accent, Bold = true }, TextAlign.Left).Sized(40f, 40f);
        amount.GameObject.AddComponent<FitToText>().MinWidth = 40f;
        CashVideoButton(bar, videoName, videoAmount).OnClick(watch);
        return amount;
    }

    /// <summary>A video offer that says what it gives: the play icon, then the amount.</summary>
    public static Button CashVideoButton(Widget parent, string name, int amount)
    {
        var b = UiKit.Button(parent, name, "", Theme.Highlight.WithRadius(28f)).Sized(CashVideoWidth, 56f).Row(6f).Padded(new Insets(10f, 0f, 10f, 0f));
        UiKit.Icon(b, "Video", Sprites.Video, 34f, Theme.Ink);
        UiKit.Label(b, "Amount", "+" + amount.ToString(CultureInfo.InvariantCulture), Strong with { Color = Theme.Ink }, TextAlign.Left).Sized(0f, 40f).Growing();
        return b;
    }

    /// <summary>A stat bar in a column: its caption above a track whose fill amount is the value. Returns the fill.</summary>
    public static Image StatBar(Widget column, string name, string caption, Color fill)
    {
        var row = UiKit.Stack(column, name + "Row", FlowDirection.Column, 4f, FlowAlign.Stretch, fit: false).Sized(0f, 42f).SizedRelative(1f, 0f);
        UiKit.Label(row, "Caption", caption, CaptionStrong, TextAlign.Left).Sized(0f, 18f);
        var track = UiKit.Box(row, "Track", new PanelStyle(Theme.Faint, 8f)).Sized(0f, 16f);
        var bar = UiKit.Box(track, name, new PanelStyle(fill, 8f));
        bar.FillParent();
        bar.Fill = FillMethod.Horizontal;
        return bar;
    }

    /// <summary>Behind a menu's dialog: the screen's own dark, nearly opaque, so the menu under it does not show through.</summary>
    public static readonly Color DialogScrim = Theme.Backdrop with { A = 0.92f };

    /// <summary>A dialog: a scrim over the whole screen (it blocks what is under it) and a card in its middle.</summary>
    public static Image Dialog(GameObject parent, string screenName, float width, float height, out Panel screen, bool active = false)
    {
        screen = UiKit.Screen(parent, screenName, DialogScrim, active);
        return UiKit.Box(screen, "Dialog", Theme.MenuCard.WithRadius(22f)).At(Anchors.Center).Sized(width, height);
    }

    /// <summary>A row of buttons along the bottom of a card, centred, a gap apart.</summary>
    public static Image ButtonRow(Widget card, float bottom, float spacing = 40f)
        => UiKit.Stack(card, "Buttons", FlowDirection.Row, spacing).Floating().At(Anchors.Bottom, 0f, -bottom);

    /// <summary>Empty room in a row or column.</summary>
    public static Image Space(Widget parent, float length)
        => UiKit.Box(parent, "Space", new PanelStyle(Theme.Clear, 0f)).Sized(length, length);

    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
