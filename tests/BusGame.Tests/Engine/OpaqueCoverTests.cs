using BusGame.Engine;
using BusGame.Tests.Frontend;
using Xunit;

namespace BusGame.Tests.Engine;

/// <summary>Where the interface's solid panels leave the world to be drawn.</summary>
public sealed class OpaqueCoverTests
{
    private static readonly Color Solid = new(0.1f, 0.1f, 0.12f, 1f);

    /// <summary>One panel per case: anchor, size, corner radius, colour alpha, and the open area expected at 1280x720.</summary>
    public static readonly TheoryData<string, float, float, float, float, float, float, float, float, float> Cases = new()
    {
        // a left column, as on the main menu
        { "left column", 0f, 470f, 720f, 0f, 1f, 470f, 0f, 810f, 720f },
        { "right column", 1f, 300f, 720f, 0f, 1f, 0f, 0f, 980f, 720f },
        // rounded corners in the window's own corners let the world show there
        { "rounded left column", 0f, 470f, 720f, 20f, 1f, 0f, 0f, 1280f, 720f },
        // rounded corners beyond the window do not: a column taller than the window by its radius hides it all
        { "rounded tall left column", 0f, 470f, 760f, 20f, 1f, 470f, 0f, 810f, 720f },
        { "full page", 0.5f, 1280f, 720f, 0f, 1f, 0f, 0f, 0f, 0f },
        // see-through, short, or floating panels hide nothing
        { "see-through column", 0f, 470f, 720f, 0f, 0.9f, 0f, 0f, 1280f, 720f },
        { "short column", 0f, 470f, 700f, 0f, 1f, 0f, 0f, 1280f, 720f },
        { "centred card", 0.5f, 600f, 400f, 0f, 1f, 0f, 0f, 1280f, 720f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_solid_panels_spanning_the_open_area_close_it(string name, float anchorX, float w, float h, float radius, float alpha, float x, float y, float ow, float oh)
    {
        Image panel = null!;
        using var host = TestGame.WithScene(_ =>
        {
            var root = UiKit.Canvas("Canvas", 0);
            panel = UiKit.Box(root, name, new PanelStyle(new Color(Solid.R, Solid.G, Solid.B, alpha), radius)).At(new(anchorX, 0.5f), 0f, 0f).Sized(w, h);
        });
        var ui = host.Game.Ui;
        ui.SetScreenSize(1280, 720);
        ui.Layout();
        var open = OpaqueCover.OpenArea(ui.DrawList, new UiRect(0f, 0f, 1280f, 720f));
        Assert.True(MathF.Abs(open.X - x) < 0.5f && MathF.Abs(open.Y - y) < 0.5f && MathF.Abs(open.Width - ow) < 0.5f && MathF.Abs(open.Height - oh) < 0.5f, $"{name}: open area {open}");

        // hiding the panel opens the whole window again
        panel.GameObject.SetActive(false);
        ui.Layout();
        Assert.Equal(new UiRect(0f, 0f, 1280f, 720f), OpaqueCover.OpenArea(ui.DrawList, new UiRect(0f, 0f, 1280f, 720f)));
    }

    [Fact]
    public void A_bar_closes_the_rest_once_a_column_has_narrowed_it()
    {
        using var host = TestGame.WithScene(_ =>
        {
            var root = UiKit.Canvas("Canvas", 0);
            // the bar spans only the part right of the column, so it counts once the column is taken off
            UiKit.Box(root, "Bar", new PanelStyle(Solid, 0f)).At(Anchors.TopRight, 0f, 0f).Sized(900f, 100f);
            UiKit.Box(root, "Column", new PanelStyle(Solid, 0f)).At(Anchors.Left, 0f, 0f).Sized(380f, 720f);
        });
        var ui = host.Game.Ui;
        ui.SetScreenSize(1280, 720);
        ui.Layout();
        Assert.Equal(new UiRect(380f, 100f, 900f, 620f), OpaqueCover.OpenArea(ui.DrawList, new UiRect(0f, 0f, 1280f, 720f)));
    }

    [Fact]
    public void The_main_menu_keeps_the_world_out_from_behind_its_column()
    {
        using var host = ScreenTour.Open("menu");
        var ui = host.Game.Ui;
        ui.SetScreenSize(1280, 720);
        host.Step();
        ui.Layout();
        var open = OpaqueCover.OpenArea(ui.DrawList, new UiRect(0f, 0f, ui.CanvasSize.X, ui.CanvasSize.Y));
        Assert.True(open.X > 300f && open.Right >= 1279.5f && open.Height >= 719.5f, $"open area {open}");
    }
}
