/*
 * Checks the geometry of the menu at three window sizes. One test opens a named screen through
 * ScreenTour, collects the controls a click can reach, and requires them to stay inside the canvas
 * without overlapping. The other seeds a cash amount and measures the coin, digits, pill and video
 * offer on the menu and then the showroom. A host is reused for the different sizes, so the screen
 * size, a frame and a layout pass must come before any rectangle is read.
 */
using BusGame.Engine;
using Xunit;
using static BusGame.Tests.Frontend.MenuFixture;

namespace BusGame.Tests.Frontend;

public sealed class MenuLayoutTests
{
    private static bool Overlaps(UiRect a, UiRect b) => ScreenTour.Overlaps(a, b);

    /// <summary>
    /// The names must match the cases in ScreenTour.Open. A name it does not know opens the plain
    /// menu without an error, and the test would then check the wrong screen.
    /// </summary>
    public static readonly TheoryData<string> MenuScreens = new()
    {
        "boot notice", "splash", "player name", "menu", "showroom", "not enough cash", "modes", "city levels",
        "offroad levels", "races", "parking levels", "settings", "key bindings", "quit", "video overlay",
    };

    /// <summary>
    /// Walks up from w to the root and starts with w itself, so a widget also counts as within
    /// itself.
    /// </summary>
    private static bool IsWithin(Widget w, Widget other)
    {
        for (var t = w.Transform; t != null; t = t.Parent)
            if (t == other.Transform) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(MenuScreens))]
    public void No_two_controls_of_a_menu_screen_overlap_and_every_one_stays_in_the_window(string screen)
    {
        using var host = ScreenTour.Open(screen);
        var ui = host.Game.Ui;
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1000, 700) })
        {
            ui.SetScreenSize(w, h);
            host.Step();
            ui.Layout();
            var controls = ScreenTour.PressableControls(ui);
            foreach (var c in controls)
            {
                var r = c.Rect;
                // Rectangles are in canvas units, so the limit is CanvasSize and not the window's
                // w and h. The right and bottom edges get half a unit for rounding.
                Assert.True(r.X >= 0f && r.Y >= 0f && r.Right <= ui.CanvasSize.X + 0.5f && r.Bottom <= ui.CanvasSize.Y + 0.5f, $"{c.Name} leaves the window on {screen} at {w}x{h}");
            }
            // Starting b after a compares a pair once and never a control with itself.
            for (int a = 0; a < controls.Count; a++)
                for (int b = a + 1; b < controls.Count; b++)
                {
                    // A control nested in another lies on top of it by design, so such a pair is
                    // skipped in either direction.
                    if (IsWithin(controls[a], controls[b]) || IsWithin(controls[b], controls[a])) continue;
                    Assert.False(Overlaps(controls[a].Rect, controls[b].Rect), $"{controls[a].Name} overlaps {controls[b].Name} on {screen} at {w}x{h}");
                }
        }
    }

    /// <summary>
    /// Touching edges count as inside, with 0.01 to spare for rounding.
    /// </summary>
    private static bool Inside(UiRect inner, UiRect outer)
        => inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.Right <= outer.Right + 0.01f && inner.Bottom <= outer.Bottom + 0.01f;

    /// <summary>
    /// The amounts have one, three and nine digits, so the pill is measured from its narrowest case
    /// to a very wide one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(500)]
    [InlineData(123456789)]
    public void The_cash_display_grows_with_the_amount_so_the_coin_the_digits_and_the_video_offer_never_overlap(int cash)
    {
        // The amount is seeded before the menu scene starts, so the labels show it from the first
        // frame.
        using var host = Open(() => SaveStore.SetInt("totalcoins", cash));
        var ui = host.Game.Ui;
        // The order matters: the showroom is reached by pressing playmenu on the menu that the
        // first round has left open.
        foreach (var (screen, label, video) in new[] { ("menu", "coins2", "CashVideo"), ("showroom", "coins", "CashVideoShowroom") })
        {
            if (screen == "showroom") host.Press("playmenu");
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1000, 700) })
            {
                ui.SetScreenSize(w, h);
                host.Step();
                ui.Layout();
                var amount = host.FindAny(label)!.GetComponent<Text>()!;
                // The pill is the parent of the digits, and the coin is the first child of the
                // object named after the label, such as coins2Pill for coins2. Reordering or
                // renaming these in the menu breaks the lookup.
                var pill = amount.Transform.Parent!.GameObject.GetComponent<Widget>()!;
                var coin = host.FindAny(label + "Pill")!.Transform.GetChild(0).GameObject.GetComponent<Widget>()!;
                var offer = ui.FindButton(video)!;
                string at = $"{screen} with {cash} at {w}x{h}";
                Assert.Equal(cash.ToString(System.Globalization.CultureInfo.InvariantCulture), amount.Value);
                Assert.False(Overlaps(coin.Rect, amount.Rect), $"the coin overlaps the digits on the {at}");
                // The layout could give the label too little room without any overlap showing, so
                // the text itself is measured against the label's width.
                Assert.True(ui.TextMeasure.Width(amount.Value, 0, amount.Value.Length, amount.FontSize, amount.Bold) <= amount.Rect.Width, $"the digits are wider than their label on the {at}");
                Assert.True(Inside(coin.Rect, pill.Rect) && Inside(amount.Rect, pill.Rect), $"the pill does not hold its coin and digits on the {at}");
                Assert.False(Overlaps(pill.Rect, offer.Rect), $"the pill runs into the video offer on the {at}");
                Assert.True(pill.Rect.X >= 0 && offer.Rect.Right <= ui.CanvasSize.X, $"the cash display leaves the window on the {at}");
            }
        }
    }
}
