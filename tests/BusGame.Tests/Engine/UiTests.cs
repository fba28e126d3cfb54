using System.Numerics;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Engine;

public sealed class UiTests
{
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
        host.Step(0.1f);
        return (host, s);
    }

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
        Pointer(host, new Vector2(r.X + r.Width * 0.75f, r.Center.Y + 80f), true);
        Assert.Equal(0.75f, s.Volume.Value, 3);
        Pointer(host, new Vector2(r.Right + 300f, r.Center.Y), true);
        Assert.Equal(1f, s.Volume.Value);
        Pointer(host, new Vector2(r.X + r.Width * 0.5f, r.Center.Y), false);
        Assert.Equal(1f, s.Volume.Value);
        Assert.Equal(3, changes.Count);
    }
}
