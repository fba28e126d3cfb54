/*
 * Drives widgets in a headless game and checks what pointer, keyboard, gamepad and passing time do
 * to them. Menu builds a canvas with two buttons and a slider and returns the host together with a
 * Screen, which records the commands run and the back presses. A test sets input on the host, lets
 * it step, and then reads that record or the widgets. The list navigation test builds its own
 * scene and the toast test needs only an empty one.
 */
using System.Numerics;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Engine;

public sealed class UiTests
{
    /// <summary>
    /// The widget fields are filled while the scene is being built, so they are null only until
    /// then. Commands keeps repeats and order, so comparing the whole list also proves that nothing
    /// further ran.
    /// </summary>
    private sealed class Screen
    {
        public Button First = null!;
        public Button Second = null!;
        public Slider Volume = null!;
        public readonly List<string> Commands = new();
        public int BackPresses;
    }

    private static (HeadlessHost Host, Screen Screen) Menu()
    {
        var s = new Screen();
        var host = TestGame.WithScene(scene =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            T Add<T>(string name) where T : Widget, new()
            {
                var o = new GameObject(name);
                o.Transform.SetParent(canvas.Transform, false);
                return o.AddComponent<T>();
            }
            s.First = Add<Button>("First");
            s.First.Place(0.5f, 0.5f, -200f, 0f, 160f, 60f);
            s.First.Bind(s.Commands.Add, "first");
            s.Second = Add<Button>("Second");
            s.Second.Place(0.5f, 0.5f, 200f, 0f, 160f, 60f);
            s.Second.Bind(s.Commands.Add, "second");
            s.Volume = Add<Slider>("Volume");
            s.Volume.Place(0.5f, 0.5f, 0f, 200f, 400f, 30f);
            scene.Back = () => s.BackPresses++;
        });
        // One frame runs before a test reads a Rect or sends input to the new canvas.
        host.Step(0.1f);
        return (host, s);
    }

    /// <summary>
    /// Sets the pointer and the left button, then runs one frame. The button state outlasts the
    /// call, so two calls with down true make a drag, and a later call with false is the release at
    /// that spot.
    /// </summary>
    private static void Pointer(HeadlessHost host, Vector2 at, bool down)
    {
        host.Input.PointerPresent = true;
        host.Input.Pointer = at;
        host.Input.SetMouse(MouseButton.Left, down);
        host.Step(0.1f);
    }

    [Fact]
    public void A_pointer_press_runs_the_button_only_when_released_over_it_and_interactable()
    {
        var (host, s) = Menu();
        using var _ = host;
        host.ClickAt(s.First.Rect.Center);
        Assert.Equal(["first"], s.Commands);

        // pressed on it, released elsewhere: no press
        Pointer(host, s.Second.Rect.Center, true);
        Assert.True(s.Second.IsHeld);
        Pointer(host, new Vector2(5f, 5f), false);
        Assert.Equal(["first"], s.Commands);

        // A disabled button ignores a complete click, so the list still holds just the one earlier
        // entry.
        s.Second.Interactable = false;
        host.ClickAt(s.Second.Rect.Center);
        Assert.Equal(["first"], s.Commands);
        s.Second.GameObject.SetActive(false);
        Assert.False(host.Press("second"));
    }

    [Fact]
    public void Tab_moves_the_focus_and_enter_presses_the_focused_button()
    {
        var (host, s) = Menu();
        using var _ = host;
        // Tab follows the order in which the buttons were added: the first tap lands on First, the
        // next on Second.
        host.TapKey(Key.Tab);
        Assert.Same(s.First, host.Game.Ui.Focused);
        host.TapKey(Key.Tab);
        Assert.Same(s.Second, host.Game.Ui.Focused);
        host.TapKey(Key.Enter);
        Assert.Equal(["second"], s.Commands);

        // shift+tab goes back, past the start to the end
        host.HoldKey(Key.LeftShift);
        host.TapKey(Key.Tab);
        host.ReleaseKey(Key.LeftShift);
        Assert.Same(s.First, host.Game.Ui.Focused);
        host.TapKey(Key.Enter);
        Assert.Equal(["second", "first"], s.Commands);
    }

    [Fact]
    public void Escape_and_gamepad_b_run_the_scene_back_command()
    {
        var (host, s) = Menu();
        using var _ = host;
        host.TapKey(Key.Escape);
        Assert.Equal(1, s.BackPresses);
        // The button is down for one frame and up in the next; the count rises by one over both,
        // so the release does not run the command again.
        host.Input.SetButton(GamepadButton.B, true);
        host.Step(0.1f);
        host.Input.SetButton(GamepadButton.B, false);
        host.Step(0.1f);
        Assert.Equal(2, s.BackPresses);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_and_stays_in_range()
    {
        var (host, s) = Menu();
        using var _ = host;
        var r = s.Volume.Rect;
        var changes = new List<float>();
        s.Volume.ValueChanged += changes.Add;

        Pointer(host, new Vector2(r.X + r.Width * 0.25f, r.Center.Y), true);
        Assert.Equal(0.25f, s.Volume.Value, 3);
        // 80 below the centre is far outside a slider 30 high, yet a drag that began on it keeps
        // following the pointer's horizontal position.
        Pointer(host, new Vector2(r.X + r.Width * 0.75f, r.Center.Y + 80f), true);
        Assert.Equal(0.75f, s.Volume.Value, 3);
        // 300 past the right end is held at 1 instead of running on.
        Pointer(host, new Vector2(r.Right + 300f, r.Center.Y), true);
        Assert.Equal(1f, s.Volume.Value);
        // Letting go at the middle does not set 0.5. The value stays where the last held frame
        // left it, so the changes are 0.25, 0.75 and 1, three in all.
        Pointer(host, new Vector2(r.X + r.Width * 0.5f, r.Center.Y), false);
        Assert.Equal(1f, s.Volume.Value);
        Assert.Equal(3, changes.Count);
    }

    [Fact]
    public void Arrow_keys_skip_controls_scrolled_out_of_a_list_they_are_not_in()
    {
        Button outside = null!, visible = null!, hidden = null!;
        using var host = TestGame.WithScene(scene =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            GameObject Child(string name, Transform parent)
            {
                var o = new GameObject(name);
                o.Transform.SetParent(parent, false);
                return o;
            }
            outside = Child("Outside", canvas.Transform).AddComponent<Button>();
            outside.Place(0f, 0.5f, 40f, 0f, 160f, 60f);
            var viewObj = Child("List", canvas.Transform);
            var view = viewObj.AddComponent<ScrollView>();
            view.Place(0f, 0.5f, 300f, 0f, 300f, 400f);
            view.Horizontal = true;
            var content = Child("Content", viewObj.Transform).AddComponent<Image>();
            content.Place(0f, 0.5f, 0f, 0f, 1200f, 400f);
            view.Content = content;
            // The content is 1200 long in a view 300 wide, so 900 of it is out of sight.
            // Unscrolled, a button at 310 starts 10 past the visible part and one at 20 lies
            // inside it.
            view.ContentLength = 1200f;
            // the hidden one, just past the list's edge, lies in line with the outside button; the
            // visible one is lower, so by distance alone the hidden one would win
            hidden = Child("Hidden", content.Transform).AddComponent<Button>();
            hidden.Place(0f, 0.5f, 310f, 0f, 160f, 60f);
            visible = Child("Visible", content.Transform).AddComponent<Button>();
            visible.Place(0f, 0.5f, 20f, 150f, 160f, 40f);
        });
        host.Game.Ui.ArrowNavigation = true;
        host.Step(0.1f);
        host.Game.Ui.SetFocus(outside);
        host.TapKey(Key.Right);
        Assert.Same(visible, host.Game.Ui.Focused);
        // from inside the list the next one along is reachable, as the list scrolls to it
        host.TapKey(Key.Right);
        Assert.Same(hidden, host.Game.Ui.Focused);
    }

    [Fact]
    public void A_long_toast_stays_long_enough_to_read_and_a_short_one_does_not_linger()
    {
        // The two checks at 2.6 seconds bracket the duration: the short text must be gone by then,
        // the long one must still show and be gone 4 seconds later, at 6.6.
        using var host = TestGame.WithScene(_ => { });
        var toasts = host.Game.Ui.Toasts;
        toasts.Show("Saved");
        host.RunFor(2.6f);
        Assert.Null(toasts.Current);
        string longer = "Your saved progress could not be read; the old file was set aside as save.db.damaged";
        toasts.Show(longer);
        host.RunFor(2.6f);
        Assert.Equal(longer, toasts.Current);
        host.RunFor(4f);
        Assert.Null(toasts.Current);
    }
}
