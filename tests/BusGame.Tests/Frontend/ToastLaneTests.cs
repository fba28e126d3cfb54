/*
 * Checks where toast messages are placed and how their text is wrapped. Placement is tested in two
 * ways: a new ToastLane is asked directly, which gives a position free of earlier ones, and the
 * running UI is asked through PlaceToast, which remembers where the current toast sits. The tests
 * cover the game's real screens, a grid of buttons with no free space, and a button that comes and
 * goes under the toast. Wrapping is tested on its own with an estimated text measure.
 */
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Frontend;

public sealed class ToastLaneTests
{
    /// <summary>
    /// A long and a short message give boxes of different sizes, and a lane that fits one need not
    /// fit the other.
    /// </summary>
    private const string LongToast = "Your saved progress could not be read; the old file was set aside as save.db.damaged";
    private const string ShortToast = "Level locked";

    private static readonly (int W, int H)[] Sizes = { (1280, 720), (1920, 1080), (1000, 700) };

    [Theory]
    [MemberData(nameof(ScreenTour.Screens), MemberType = typeof(ScreenTour))]
    public void A_toast_never_covers_a_control_of_any_screen_at_any_window_size(string screen)
    {
        using var host = ScreenTour.Open(screen);
        var ui = host.Game.Ui;
        // a toast on screen, then a second one queued behind it, the way the game shows them
        ui.Toasts.Show(LongToast);
        foreach (var (w, h) in Sizes)
        {
            ui.SetScreenSize(w, h);
            host.Step();
            ui.Layout();
            var controls = ScreenTour.PressableControls(ui);
            // Without controls the overlap loop below would pass without checking anything, and
            // taking the first control for the focus would throw.
            Assert.NotEmpty(controls);
            // keyboard focus on the first control, as a player arriving with Tab would have it
            ui.SetFocus(controls[0]);
            foreach (string message in new[] { LongToast, ShortToast })
            {
                // A new lane for each message keeps the position found for the long one from
                // influencing the short one.
                var placed = new ToastLane().Place(message, ui.DrawList, ui.Focused, ui.CanvasSize, ui.TextMeasure)!;
                Assert.False(placed.CoversControl, $"no room for \"{message}\" on {screen} at {w}x{h}");
                var box = placed.Box;
                Assert.True(box.X >= 0 && box.Y >= 0 && box.Right <= ui.CanvasSize.X && box.Bottom <= ui.CanvasSize.Y, $"the toast leaves the window on {screen} at {w}x{h}");
                foreach (var c in controls)
                    Assert.False(ScreenTour.Overlaps(box, c.Rect), $"\"{message}\" covers {c.Name} on {screen} at {w}x{h}");
                // Lines are measured at the font size the placement chose, so a smaller font is
                // judged by its own widths.
                Assert.All(placed.Lines, l => Assert.True(ui.TextMeasure.Width(l, 0, l.Length, placed.FontSize, false) <= box.Width, $"a line of the toast is wider than its box on {screen}"));
            }
            // the queue's own toast takes the same lane
            Assert.Equal(LongToast, ui.PlaceToast()!.Message);
            Assert.False(ui.PlaceToast()!.CoversControl);
        }
    }

    /// <summary>
    /// Fills the 1280 by 720 canvas with buttons, column by column. In a 4 by 4 grid a cell is 320
    /// by 180 and its button 316 by 176, which leaves gaps of only 4 units between neighbours.
    /// </summary>
    private static HeadlessHost Grid(int columns, int rows, out List<Button> buttons)
    {
        // A lambda cannot capture an out parameter, so the buttons are gathered in a local list
        // and handed over at the end.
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
        // Buttons are stored by column, so index 6 is column 1, row 2. With the first and last
        // button, the focus is tried in two opposite corners and once inside the grid.
        foreach (var focus in new[] { buttons[0], buttons[6], buttons[^1] })
        {
            ui.SetFocus(focus);
            ui.Layout();
            var placed = new ToastLane().Place(LongToast, ui.DrawList, ui.Focused, ui.CanvasSize, ui.TextMeasure)!;
            // No gap in the grid can hold a toast, so covering some control is the expected result
            // here and not a failure.
            Assert.True(placed.CoversControl);
            Assert.False(ScreenTour.Overlaps(placed.Box, focus.Rect), $"the toast covers the focused {focus.Name}");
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
            // Anchored to the middle of the bottom edge, where the toast normally rests, and kept
            // inactive so that the first placement finds that spot free.
            b.Place(0.5f, 1f, 0, -110, 400, 60);
            b.GameObject.SetActive(false);
            late = b;
        });
        var ui = host.Game.Ui;
        ui.SetScreenSize(1280, 720);
        ui.Toasts.Show(ShortToast);
        host.Step();
        var home = ui.PlaceToast()!.Box;
        // This is the resting place: BottomOffset above the lower edge and centred on 1280 / 2 =
        // 640.
        Assert.Equal(720f - ToastLane.BottomOffset, home.Bottom, 0.01f);
        Assert.Equal(640f, home.Center.X, 0.01f);

        late!.GameObject.SetActive(true);
        host.Step();
        var moved = ui.PlaceToast()!.Box;
        Assert.False(ScreenTour.Overlaps(moved, late.Rect));

        // the button goes again: the toast, clear where it is, does not hop back
        late.GameObject.SetActive(false);
        host.Step();
        // The UI keeps its lane between calls, so the toast stays at the moved position although
        // its resting place is free again.
        Assert.Equal(moved, ui.PlaceToast()!.Box);
        // the next message starts from the usual place
        host.RunFor(ui.Toasts.DurationOf(ShortToast) + 0.1f);
        Assert.Null(ui.PlaceToast());
        ui.Toasts.Show(ShortToast + "!");
        Assert.Equal(home.Bottom, ui.PlaceToast()!.Box.Bottom, 0.01f);
    }

    /// <summary>
    /// The second message breaks at its newline although it might be short enough for one line. The
    /// third has no space to break at, so the word itself is cut in two.
    /// </summary>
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
        // Wrapping may drop only spaces and newlines. Newlines are not removed from the result, so
        // one left inside a line would fail the comparison.
        Assert.Equal(message.Replace("\n", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal), string.Concat(result).Replace(" ", "", StringComparison.Ordinal));
    }
}
