/*
 * Lays out small widget trees on a headless canvas and compares the computed rectangles with
 * positions worked out by hand. Each test builds its widgets inside the Screen helper, which sets
 * the window to 1280 by 720 and runs a layout pass, so rectangles can be read straight afterwards.
 * A later change, such as hiding a widget or resizing the window, shows up only after another call
 * to Layout, and the tests make that call themselves.
 */
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Engine;

/// <summary>The layout kit: anchors, padding, flowing rows and columns, relative and fitted sizes.</summary>
public sealed class UiLayoutTests
{
    /// <summary>
    /// The build callback gets the canvas root while the scene is created; only then are the size
    /// set and the layout run. The caller owns the returned host and disposes it.
    /// </summary>
    private static HeadlessHost Screen(Action<GameObject> build)
    {
        var host = TestGame.WithScene(_ => build(UiKit.Canvas("Canvas", 0)));
        host.Game.Ui.SetScreenSize(1280, 720);
        host.Game.Ui.Layout();
        return host;
    }

    /// <summary>
    /// Compares the four numbers with a tolerance of 0.01, because centring and scaling leave
    /// rounding errors in floats. The message names the widget, since a test checks several.
    /// </summary>
    private static void AssertRect(UiRect expected, Widget w)
    {
        var r = w.Rect;
        Assert.True(MathF.Abs(r.X - expected.X) < 0.01f && MathF.Abs(r.Y - expected.Y) < 0.01f
            && MathF.Abs(r.Width - expected.Width) < 0.01f && MathF.Abs(r.Height - expected.Height) < 0.01f,
            $"{w.Name} is at {r}, expected {expected}");
    }

    [Fact]
    public void A_column_places_its_children_in_order_inside_its_padding_and_closes_the_gap_of_a_hidden_one()
    {
        Image card = null!, background = null!;
        Button a = null!, b = null!, c = null!;
        using var host = Screen(root =>
        {
            card = UiKit.Box(root, "Card", Theme.Dialog).At(Anchors.TopRight, -12f, 12f).Sized(300f, 400f).Padded(20f).Column(10f);
            background = UiKit.Box(card, "Background", Theme.HudBox);
            background.FillParent();
            a = UiKit.Button(card, "A", "A", Theme.Primary).Sized(200f, 50f);
            b = UiKit.Button(card, "B", "B", Theme.Primary).Sized(260f, 60f);
            c = UiKit.Button(card, "C", "C", Theme.Primary).Sized(100f, 40f);
        });
        // Anchored to the top right corner, the card's right edge sits 12 in from 1280, so its
        // left edge is 968.
        AssertRect(new UiRect(1280f - 12f - 300f, 12f, 300f, 400f), card);
        // a stretching child is the card's background, not a member of the run, and it ignores the padding
        AssertRect(card.Rect, background);
        // The content is 300 - 2 * 20 = 260 wide and starts at 988. B fills it; A is centred by
        // (260 - 200) / 2 = 30 and C by (260 - 100) / 2 = 80. Downwards: 12 + 20 = 32, then 32 +
        // 50 + 10 = 92, then 92 + 60 + 10 = 162.
        float left = 968f + 20f;
        AssertRect(new UiRect(left + 30f, 32f, 200f, 50f), a);
        AssertRect(new UiRect(left, 92f, 260f, 60f), b);
        AssertRect(new UiRect(left + 80f, 162f, 100f, 40f), c);

        b.GameObject.SetActive(false);
        host.Game.Ui.Layout();
        AssertRect(new UiRect(left + 80f, 92f, 100f, 40f), c);
    }

    /// <summary>
    /// The row starts at x = 100 with 300 to spare, so the first child lands at 100, 100 + 150 or
    /// 100 + 300. Padding leaves 60 of the 80 height: a child 20 high sits at 10, at 10 + 40 / 2 =
    /// 30, or at 10 + 40 = 50.
    /// </summary>
    [Theory]
    [InlineData(FlowAlign.Start, FlowAlign.Start, 100f, 10f)]
    [InlineData(FlowAlign.Center, FlowAlign.Center, 250f, 30f)]
    [InlineData(FlowAlign.End, FlowAlign.End, 400f, 50f)]
    public void A_row_justifies_its_run_and_aligns_its_children(FlowAlign justify, FlowAlign align, float firstX, float firstY)
    {
        Image first = null!, second = null!;
        using var host = Screen(root =>
        {
            // 600 wide: two children of 100 and 180 with 20 between leave 300 spare; 80 high, the first is 20
            var row = UiKit.Group(root, "Row").Row(20f, align, justify);
            // The expected numbers need the row to keep its own 600 by 80 rectangle instead of
            // stretching with the canvas.
            row.Stretch = false;
            row.At(Anchors.TopLeft, 100f, 0f).Sized(600f, 80f).Padded(new Insets(0f, 10f, 0f, 10f));
            first = UiKit.Box(row, "First", Theme.HudBox).Sized(100f, 20f);
            second = UiKit.Box(row, "Second", Theme.HudBox).Sized(180f, 60f);
        });
        Assert.Equal(firstX, first.Rect.X, 2);
        Assert.Equal(firstY, first.Rect.Y, 2);
        Assert.Equal(first.Rect.Right + 20f, second.Rect.X, 2);
    }

    [Fact]
    public void Relative_growing_and_fitted_sizes_follow_the_parent_and_the_content()
    {
        Image half = null!, bar = null!, pill = null!, fill = null!;
        Text amount = null!;
        using var host = Screen(root =>
        {
            half = UiKit.Box(root, "Half", Theme.HudBox).At(Anchors.Center).SizedRelative(0.5f, 0f).Sized(0f, 100f);
            // What comes back is the moving fill, not the 400 wide track around it, which is why
            // the width checked below is smaller than 400.
            bar = UiKit.Bar(half, "Fuel", "fuel", Theme.Accent, 400f, 40f).Growing();
            pill = UiKit.Box(root, "Pill", Theme.HudBox).At(Anchors.BottomLeft, 10f, -10f).Row(6f, fit: true).Padded(8f);
            UiKit.Icon(pill, "Coin", "coin", 30f);
            amount = UiKit.Label(pill, "Amount", "1200", Theme.Value).Sized(90f, 40f);
            fill = UiKit.Box(pill, "Gloss", Theme.HudBox);
            fill.FillParent();
        });
        // Half of 1280 is 640, centred at (1280 - 640) / 2 = 320; the height stays fixed at 100,
        // giving (720 - 100) / 2 = 310.
        AssertRect(new UiRect(320f, 310f, 640f, 100f), half);
        // the bar's fill takes the track's width less its icon, gaps and ends
        Assert.Equal(400f - 40f - 10f, bar.Rect.Width, 2);
        // The fitted height is the tallest member, the label's 40, plus 8 above and below. The
        // gloss fills the pill and so adds nothing to the fitted size.
        AssertRect(new UiRect(10f, 720f - 10f - 56f, 8f + 30f + 6f + 90f + 8f, 56f), pill);
        Assert.Equal(10f + 8f + 30f + 6f, amount.Rect.X, 2);
        AssertRect(pill.Rect, fill);

        // A window of the same shape keeps the canvas 1280 units wide, so half of it is still 640
        // although there are more pixels. The wider window after it changes the shape, so the
        // expectation is taken from CanvasSize.
        host.Game.Ui.SetScreenSize(1920, 1080);
        host.Game.Ui.Layout();
        Assert.Equal(640f, half.Rect.Width, 2);
        host.Game.Ui.SetScreenSize(2560, 1080);
        host.Game.Ui.Layout();
        Assert.Equal(host.Game.Ui.CanvasSize.X / 2f, half.Rect.Width, 2);
    }
}
