/*
 * Presses the menu's buttons by name in a headless host and checks what the bus showroom shows,
 * what it saves and how its orbit camera moves. A test opens a host, usually enters the showroom
 * with "playmenu", then compares the menu's widgets with Mainmenu's static selection and the
 * values in SaveStore. AssertBars and OwnedState read the widgets for the browsing and buying
 * tests. The camera tests look up RG_RotateAround, feed it time, keys, stick or pointer, and
 * measure the result with AngleRound and Reach.
 */
using System.Numerics;
using BusGame.Engine;
using Xunit;
using static BusGame.Tests.Frontend.MenuFixture;

namespace BusGame.Tests.Frontend;

public sealed class ShowroomTests
{
    private static void AssertBars(float speed, float handling, float brakes, float acceleration)
    {
        var m = Menu;
        Assert.Equal(speed, m.speedslider!.FillAmount, 4);
        Assert.Equal(handling, m.handlerslider!.FillAmount, 4);
        Assert.Equal(brakes, m.brakesslider!.FillAmount, 4);
        Assert.Equal(acceleration, m.accelerationSlider!.FillAmount, 4);
    }

    /// <summary>
    /// Ownership shows in two pairs of widgets: play button with unlocked sign, buy button with
    /// lock. A pair counts only when both its parts are active, and NotEqual demands that exactly
    /// one pair does. A mixed display, such as play button with lock, makes both flags false and
    /// fails here, before the caller sees a result.
    /// </summary>
    private static bool OwnedState()
    {
        var m = Menu;
        bool owned = m.playbutton!.ActiveSelf && m.Unlockedobject!.ActiveSelf;
        bool locked = m.buybutton!.ActiveSelf && m.locks!.ActiveSelf;
        Assert.NotEqual(owned, locked);
        return owned;
    }

    /// <summary>
    /// The bars grow in equal steps with the bus index: speed is 0.15 × (index + 1), handling 0.19,
    /// brakes 0.17 and acceleration 0.18 times the same factor. Index 2 thus gives 0.45, 0.57, 0.51
    /// and 0.54.
    /// </summary>
    [Theory]
    [InlineData(1, "100000 $", 0.30f, 0.38f, 0.34f, 0.36f)]
    [InlineData(2, "200000 $", 0.45f, 0.57f, 0.51f, 0.54f)]
    [InlineData(3, "300000 $", 0.60f, 0.76f, 0.68f, 0.72f)]
    [InlineData(4, "500000 $", 0.75f, 0.95f, 0.85f, 0.90f)]
    [InlineData(5, "Free", 0.15f, 0.19f, 0.17f, 0.18f)]
    public void Browsing_forward_shows_each_bus_with_its_price_bars_and_lock(int steps, string price, float speed, float handling, float brakes, float acceleration)
    {
        using var host = Open();
        host.Press("playmenu");
        for (int i = 0; i < steps; i++) host.Press("carnext");
        // Five buses in a ring: the fifth step gives 5 % 5 = 0, back at the free first bus, which
        // is the one bus owned in a save without unlocks.
        int index = steps % 5;
        Assert.Equal(index, Mainmenu.OnDisplayCar);
        Assert.Equal(index, SaveStore.GetInt("bike"));
        Assert.Equal(price, Menu.carprice!.Value);
        AssertBars(speed, handling, brakes, acceleration);
        Assert.Equal(index == 0, OwnedState());
        for (int i = 0; i < 5; i++) Assert.Equal(i == index, Menu.Cars[i].ActiveSelf);
    }

    [Fact]
    public void Previous_from_the_first_bus_wraps_to_the_last_and_an_owned_bus_shows_owned()
    {
        // Only bus 4 is unlocked, so stepping back from 0 to 4 and on to 3 takes the display from
        // owned to locked and shows that it follows the bus.
        using var host = Open(() => SaveStore.SetInt("unlock4", 1));
        host.Press("playmenu");
        host.Press("carprevious");
        Assert.Equal(4, Mainmenu.OnDisplayCar);
        Assert.Equal("500000 $", Menu.carprice!.Value);
        Assert.True(OwnedState());
        host.Press("carprevious");
        Assert.Equal(3, Mainmenu.OnDisplayCar);
        Assert.False(OwnedState());
    }

    /// <summary>
    /// The rows sit around the price of 100000: one coin short buys nothing, the exact sum leaves
    /// 0, and 250000 leaves 150000.
    /// </summary>
    [Theory]
    [InlineData(99999, false)]
    [InlineData(100000, true)]
    [InlineData(250000, true)]
    public void Buying_needs_at_least_the_price(int cash, bool bought)
    {
        using var host = Open(() =>
        {
            SaveStore.SetInt("totalcoins", cash);
            // A starting count of 2 tells adding one from writing a fixed value: a purchase must
            // give 3, a refused one must leave 2.
            SaveStore.SetInt("car", 2);
        });
        host.Press("playmenu");
        host.Press("carnext");
        host.Press("buy");
        int left = bought ? cash - 100000 : cash;
        Assert.Equal(left, SaveStore.GetInt("totalcoins"));
        Assert.Equal(bought ? 1 : 0, SaveStore.GetInt("unlock1"));
        Assert.Equal(bought ? 3 : 2, SaveStore.GetInt("car"));
        Assert.Equal(bought, OwnedState());
        Assert.Equal(!bought, Shown(Menu.Notenougcash_panel));
        // The label holds bare digits without group separators, such as "150000", and the second
        // coin label must show the same text.
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), Menu.coins!.Value);
        Assert.Equal(Menu.coins.Value, Menu.coins2!.Value);
        if (!bought)
        {
            host.Press("closenotenoughcash");
            Assert.False(Shown(Menu.Notenougcash_panel));
        }
    }

    [Fact]
    public void The_confirmed_bus_is_on_display_at_the_next_visit_but_a_browsed_one_is_not()
    {
        // Bus 2 has to be owned for the play button to confirm it. The test then browses on to bus
        // 3 and leaves without confirming, so the two candidates for the next visit differ.
        using var host = Open(() => SaveStore.SetInt("unlock2", 1));
        host.Press("playmenu");
        host.Press("carnext");
        host.Press("carnext");
        host.Press("carselectionplay");
        Assert.Equal(2, Mainmenu.LastselectedCar);
        host.Press("modeback");
        host.Press("carnext");
        host.Press("carselectionback");
        Assert.Equal(3, Mainmenu.OnDisplayCar);

        host.Game.Scenes.RequestLoad("MainMenu");
        // The load is only requested above; this step lets it happen before the new menu is read.
        host.Step();
        Assert.Equal(2, Mainmenu.OnDisplayCar);
        Assert.True(Menu.Cars[2].ActiveSelf);
        Assert.True(OwnedState());
        AssertBars(0.45f, 0.57f, 0.51f, 0.54f);
    }

    /// <summary>
    /// Traced rows: -400 + 360 = -40, then clamped to -20; 400 - 360 = 40, already inside the
    /// limits; 85 is within one turn, so it is clamped to 80 without wrapping.
    /// </summary>
    [Theory]
    [InlineData(-400f, -20f)]
    [InlineData(400f, 40f)]
    [InlineData(85f, 80f)]
    [InlineData(-30f, -20f)]
    [InlineData(45f, 45f)]
    public void ClampAngle_wraps_once_then_clamps(float angle, float expected)
        => Assert.Equal(expected, RG_RotateAround.ClampAngle(angle, -20f, 80f), 3);

    // how far round the bus the camera is from where it started: 0 in front, 180 straight behind
    private static float AngleRound(RG_RotateAround orbit, Vector3 start)
    {
        // Height is left out: cross and dot product of the two X/Z offsets go to Atan2, which
        // gives -180 to 180 degrees, and Abs folds left and right together. Offsets of (0, -5) and
        // (0, 5) give cross 0 and dot -25, hence 180.
        var a = orbit.Transform.Position - orbit.target!.Position;
        var b = start - orbit.target.Position;
        float angle = MathF.Atan2(a.X * b.Z - a.Z * b.X, a.X * b.X + a.Z * b.Z) * MathUtil.Rad2Deg;
        return MathF.Abs(angle);
    }

    // the camera's distance from the target at a zoom, with its sideways shift
    private static float Reach(RG_RotateAround orbit, float distance) => MathF.Sqrt(distance * distance + orbit.screenShift * orbit.screenShift);

    [Fact]
    public void Left_alone_the_view_turns_all_the_way_round_the_bus()
    {
        using var host = Open();
        var orbit = host.FindObjectOfType<RG_RotateAround>()!;
        var start = orbit.Transform.Position;
        float x0 = orbit.x, farthest = 0f;
        // Time for a full turn at idleSpeed, plus the wait before idling starts, plus a second to
        // spare; the loop below takes 60 steps for each second.
        float seconds = 360f / orbit.idleSpeed + orbit.idleDelay + 1f;
        for (int i = 0; i < seconds * 60f; i++)
        {
            host.Step();
            // The largest angle is kept because a full turn ends near the start, where the final
            // angle would be close to 0.
            farthest = MathF.Max(farthest, AngleRound(orbit, start));
            // Distance and sideways shift are the two legs of a right triangle, so a distance of 4
            // with a shift of 3 must leave the camera 5 from the target at each step of the turn.
            Assert.Equal(Reach(orbit, orbit.distance), Vector3.Distance(orbit.Transform.Position, orbit.target!.Position), 2);
        }
        Assert.True(orbit.x - x0 > 360f, "a full turn");
        Assert.True(farthest > 179f, $"the camera reached {farthest} degrees round");
    }

    [Theory]
    [InlineData(Key.Right)]
    [InlineData(Key.Left)]
    [InlineData(Key.D)]
    public void In_the_showroom_the_keys_turn_the_view_behind_the_bus_and_leave_the_menu_focus_alone(Key key)
    {
        using var host = Open();
        host.Press("playmenu");
        var orbit = host.FindObjectOfType<RG_RotateAround>()!;
        host.Step();
        // Taken after a step in the showroom, so that a later difference can only come from the
        // held key.
        var focused = host.Game.Ui.Focused;
        var start = orbit.Transform.Position;
        host.HoldKey(key);
        float farthest = 0f;
        for (int i = 0; i < 60 * 3; i++)
        {
            host.Step();
            farthest = MathF.Max(farthest, AngleRound(orbit, start));
        }
        host.ReleaseKey(key);
        Assert.True(farthest > 179f, $"the camera reached {farthest} degrees round");
        Assert.Same(focused, host.Game.Ui.Focused);

        // back in the main menu the arrows move the focus again
        host.Press(MenuCommands.ShowroomBack);
        host.Step();
        Assert.True(host.Game.Ui.ArrowNavigation);
    }

    [Fact]
    public void The_gamepad_stick_turns_the_view_and_the_wheel_and_keys_zoom_within_the_limits()
    {
        using var host = Open();
        host.Press("playmenu");
        var orbit = host.FindObjectOfType<RG_RotateAround>()!;
        var input = host.Input;
        float x0 = orbit.x;
        input.SetAxis(GamepadAxis.RightX, 1f);
        host.RunFor(1f);
        input.SetAxis(GamepadAxis.RightX, 0f);
        // A full second of full stick must turn the view by more than 45 degrees either way; the
        // sign is not part of the check.
        Assert.True(MathF.Abs(orbit.x - x0) > 45f);

        input.PointerPresent = true;
        input.Pointer = new Vector2(500, 300);
        float before = orbit.distance;
        input.Wheel = 1f;
        host.Step();
        Assert.True(orbit.distance < before, "the wheel forward zooms in");
        // Forty more notches, with the wheel set again before each step, must end exactly at
        // minDistance, and the camera itself has to stand there too. The Minus presses below do
        // the same for maxDistance.
        for (int i = 0; i < 40; i++)
        {
            input.Wheel = 1f;
            host.Step();
        }
        Assert.Equal(orbit.minDistance, orbit.distance, 3);
        Assert.Equal(Reach(orbit, orbit.minDistance), Vector3.Distance(orbit.Transform.Position, orbit.target!.Position), 2);
        for (int i = 0; i < 40; i++) host.TapKey(Key.Minus);
        Assert.Equal(orbit.maxDistance, orbit.distance, 3);
        host.TapKey(Key.Equal);
        Assert.True(orbit.distance < orbit.maxDistance);
    }

    [Fact]
    public void Dragging_the_view_turns_it_and_a_short_release_ends_the_drag_at_once()
    {
        using var host = Open();
        host.Press("playmenu");
        var orbit = host.FindObjectOfType<RG_RotateAround>()!;
        var input = host.Input;
        input.PointerPresent = true;
        var start = new Vector2(640, 300);
        input.Pointer = start;
        input.SetMouse(MouseButton.Left, true);
        // The press gets a step of its own at the start point, so the 40 units that follow count
        // as movement with the button held.
        host.Step();
        float before = orbit.x;
        input.Pointer = start + new Vector2(40, 0);
        host.Step();
        Assert.True(RG_RotateAround.isDrag);
        Assert.True(orbit.x > before + 1f);
        // back to nearly where it started: a release within 5 units ends the drag at once
        input.Pointer = start + new Vector2(2, 30);
        host.Step();
        input.SetMouse(MouseButton.Left, false);
        // The pointer is let go 2 units across and 30 units vertically from the press. One step
        // later the static isDrag must be false, so the vertical part may not keep the drag alive.
        host.Step();
        Assert.False(RG_RotateAround.isDrag);
    }
}
