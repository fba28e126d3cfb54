using BusGame.Engine;
using BusGame.Tests.Parking;
using BusGame.Tests.Racing;
using Xunit;
using static BusGame.Tests.Frontend.MenuFixture;

namespace BusGame.Tests.Frontend;

public sealed class ToastLaneTests
{
    private const string LongToast = "Your saved progress could not be read; the old file was set aside as save.db.damaged";
    private const string ShortToast = "Level locked";

    private static readonly (int W, int H)[] Sizes = { (1280, 720), (1920, 1080), (1000, 700) };

    public static readonly TheoryData<string> Screens = new()
    {
        "boot notice", "splash", "player name", "menu", "showroom", "not enough cash", "modes", "city levels",
        "offroad levels", "races", "parking levels", "settings", "key bindings", "quit", "video overlay",
        "driving", "driving with on-screen controls", "parking", "racing",
    };

    private static HeadlessHost Open(string screen)
    {
        switch (screen)
        {
            case "boot notice": return TestGame.Create(GameSetup.BootScene);
            case "player name": return MenuFixture.Open(askName: true);
            case "driving": return Driving(OnScreenControlsMode.Never);
            case "driving with on-screen controls": return Driving(OnScreenControlsMode.Always);
            case "parking":
                var parking = ParkingLevel.Start(1).Host;
                DesktopSettings.Current.ControlsMode = OnScreenControlsMode.Always;
                parking.RunFor(0.5f);
                return parking;
            case "racing":
                // past the countdown, when the driving controls come up
                var race = RaceFixture.Start(1).Host;
                DesktopSettings.Current.ControlsMode = OnScreenControlsMode.Always;
                race.RunFor(12f);
                return race;
        }
        var host = MenuFixture.Open(() => SaveStore.SetInt("splash", screen == "splash" ? 1 : 2));
        switch (screen)
        {
            case "showroom": host.Press("playmenu"); break;
            case "not enough cash": host.Press("playmenu"); host.Press("CarNext"); host.Press("buy"); break;
            case "modes": host.Press("playmenu"); host.Press("carselectionplay"); break;
            case "settings": host.Press("settings"); break;
            case "key bindings": host.Press("settings"); host.Press("ChangeKeys"); break;
            case "quit": host.Press("quit"); break;
            case "video overlay": AdVideoOverlay.Play(new AdVideoRequest { Network = "primary", Seconds = 30f }); break;
            case "city levels" or "offroad levels" or "races" or "parking levels":
                host.Press("playmenu");
                host.Press("carselectionplay");
                Menu.ModesButtons(screen switch { "city levels" => 1, "parking levels" => 3, "offroad levels" => 4, _ => 5 });
                Menu.ModeSelect();
                break;
        }
        host.Step();
        return host;
    }

    private static HeadlessHost Driving(OnScreenControlsMode mode)
    {
        var host = DrivingLevels.Level(1, autopilot: false);
        DesktopSettings.Current.ControlsMode = mode;
        host.RunFor(0.5f);
        host.Press("InstructionOK");
        host.RunFor(0.3f);
        return host;
    }

    /// <summary>
    /// The controls a player can press right now, found the way a click finds them: visible buttons,
    /// sliders, scroll bars and text fields that take the pointer, where a click at their middle
    /// reaches them (cut to the lists they scroll in).
    /// </summary>
    private static List<Widget> PressableControls(UiSystem ui)
    {
        var found = new List<Widget>();
        foreach (var w in ui.DrawList)
        {
            if (w is not (Button or Slider or Scrollbar or InputField) || !w.Visible || !w.RaycastTarget) continue;
            var r = w.Rect;
            for (var t = w.Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<ScrollView>() is { } sv)
                    r = Clip(r, sv.Rect);
            if (r.Width <= 0 || r.Height <= 0) continue;
            var hit = ui.HitTest(r.Center);
            for (var t = hit?.Transform; t != null; t = t.Parent)
                if (t == w.Transform) { found.Add(w); break; }
        }
        return found;
    }

    private static UiRect Clip(UiRect a, UiRect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        return new UiRect(x0, y0, MathF.Max(0, MathF.Min(a.Right, b.Right) - x0), MathF.Max(0, MathF.Min(a.Bottom, b.Bottom) - y0));
    }

    private static bool Overlaps(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_toast_never_covers_a_control_of_any_screen_at_any_window_size(string screen)
    {
        using var host = Open(screen);
        var ui = host.Game.Ui;
        // a toast on screen, then a second one queued behind it, the way the game shows them
        ui.Toasts.Show(LongToast);
        foreach (var (w, h) in Sizes)
        {
            ui.SetScreenSize(w, h);
            host.Step();
            ui.Layout();
            var controls = PressableControls(ui);
            Assert.NotEmpty(controls);
            // keyboard focus on the first control, as a player arriving with Tab would have it
            ui.SetFocus(controls[0]);
            foreach (string message in new[] { LongToast, ShortToast })
            {
                var placed = new ToastLane().Place(message, ui.DrawList, ui.Focused, ui.CanvasSize, ui.TextMeasure)!;
                Assert.False(placed.CoversControl, $"no room for \"{message}\" on {screen} at {w}x{h}");
                var box = placed.Box;
                Assert.True(box.X >= 0 && box.Y >= 0 && box.Right <= ui.CanvasSize.X && box.Bottom <= ui.CanvasSize.Y, $"the toast leaves the window on {screen} at {w}x{h}");
                foreach (var c in controls)
                    Assert.False(Overlaps(box, c.Rect), $"\"{message}\" covers {c.Name} on {screen} at {w}x{h}");
                Assert.All(placed.Lines, l => Assert.True(ui.TextMeasure.Width(l, 0, l.Length, placed.FontSize, false) <= box.Width, $"a line of the toast is wider than its box on {screen}"));
            }
            // the queue's own toast takes the same lane
            Assert.Equal(LongToast, ui.PlaceToast()!.Message);
            Assert.False(ui.PlaceToast()!.CoversControl);
        }
    }

    private static HeadlessHost Grid(int columns, int rows, out List<Button> buttons)
    {
        var made = new List<Button>();
        var host = TestGame.WithScene(_ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            float w = 1280f / columns, h = 720f / rows;
            for (int c = 0; c < columns; c++)
                for (int r = 0; r < rows; r++)
                {
                    var b = new GameObject($"B{c}_{r}", canvas.Transform).AddComponent<Button>();
                    b.Place(0, 0, c * w + 2, r * h + 2, w - 4, h - 4);
                    made.Add(b);
                }
        });
        host.Game.Ui.SetScreenSize(1280, 720);
        host.Game.Ui.Layout();
        buttons = made;
        return host;
    }

    [Fact]
    public void A_full_screen_gets_the_toast_over_some_control_but_never_over_the_focused_one()
    {
        using var host = Grid(4, 4, out var buttons);
        var ui = host.Game.Ui;
        foreach (var focus in new[] { buttons[0], buttons[6], buttons[^1] })
        {
            ui.SetFocus(focus);
            ui.Layout();
            var placed = new ToastLane().Place(LongToast, ui.DrawList, ui.Focused, ui.CanvasSize, ui.TextMeasure)!;
            Assert.True(placed.CoversControl);
            Assert.False(Overlaps(placed.Box, focus.Rect), $"the toast covers the focused {focus.Name}");
        }
    }

    [Fact]
    public void The_toast_moves_off_a_control_that_appears_under_it_and_stays_put_while_it_is_clear()
    {
        Button? late = null;
        using var host = TestGame.WithScene(_ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var b = new GameObject("Late", canvas.Transform).AddComponent<Button>();
            b.Place(0.5f, 1f, 0, -110, 400, 60);
            b.GameObject.SetActive(false);
            late = b;
        });
        var ui = host.Game.Ui;
        ui.SetScreenSize(1280, 720);
        ui.Toasts.Show(ShortToast);
        host.Step();
        var home = ui.PlaceToast()!.Box;
        Assert.Equal(720f - ToastLane.BottomOffset, home.Bottom, 0.01f);
        Assert.Equal(640f, home.Center.X, 0.01f);

        late!.GameObject.SetActive(true);
        host.Step();
        var moved = ui.PlaceToast()!.Box;
        Assert.False(Overlaps(moved, late.Rect));

        // the button goes again: the toast, clear where it is, does not hop back
        late.GameObject.SetActive(false);
        host.Step();
        Assert.Equal(moved, ui.PlaceToast()!.Box);
        // the next message starts from the usual place
        host.RunFor(ui.Toasts.DurationOf(ShortToast) + 0.1f);
        Assert.Null(ui.PlaceToast());
        ui.Toasts.Show(ShortToast + "!");
        Assert.Equal(home.Bottom, ui.PlaceToast()!.Box.Bottom, 0.01f);
    }

    [Theory]
    [InlineData("Saved", 1)]
    [InlineData("Level locked\nfinish level 3 first", 2)]
    [InlineData("Supercalifragilisticexpialidocious-and-then-some-more-letters", 2)]
    public void Wrapping_breaks_at_newlines_and_spaces_and_cuts_a_word_too_long_for_a_line(string message, int lines)
    {
        var measure = EstimatedTextMeasure.Instance;
        float width = 560f;
        var result = ToastLane.Wrap(message, width, ToastLane.FontSize, measure);
        Assert.Equal(lines, result.Count);
        Assert.All(result, l => Assert.True(measure.Width(l, 0, l.Length, ToastLane.FontSize, false) <= width));
        Assert.Equal(message.Replace("\n", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal), string.Concat(result).Replace(" ", "", StringComparison.Ordinal));
    }
}
