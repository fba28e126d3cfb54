/*
 * Checks the desktop settings from the file on disk to the settings panel. Some tests save and
 * load in a temporary directory and look at the values that come back; others open the menu, press
 * the panel's buttons and compare DesktopSettings.Current and InputBindings. Both of those are
 * static, so a change in the panel is seen at once by code that holds no reference to it. Key
 * bindings live in InputBindings and have to be captured into a settings object before they can be
 * saved, and applied from it after loading.
 */
using BusGame.Engine;
using Xunit;
using static BusGame.Tests.Frontend.MenuFixture;

namespace BusGame.Tests.Frontend;

/// <summary>
/// In the bindings list a slot is named by its action and a column: 0 is the primary key, 1 the
/// second key and 2 the gamepad button. BindHorn2 is thus the gamepad slot of the horn.
/// </summary>
public sealed class DesktopSettingsTests
{
    [Fact]
    public void Settings_survive_saving_and_loading_apart_from_the_save_file()
    {
        TestGame.Create().Dispose();
        string dir = TestGame.TempDir();
        InputBindings.SetKey(DriveAction.Horn, 0, Key.J);
        var s = new DesktopSettings { Fullscreen = true, Vsync = false, Width = 1920, Height = 1080, SteeringSensitivity = 1.5f };
        // Copies the live bindings into the object; without this step the new horn key would not
        // be in what Save writes.
        s.CaptureBindings();
        Assert.True(DesktopSettings.Save(dir, s));
        Assert.True(File.Exists(Path.Combine(dir, DesktopSettings.FileName)));
        Assert.False(File.Exists(Path.Combine(dir, "save.db")));

        // Puts the defaults back in memory, so that Load itself has to restore J.
        InputBindings.Reset();
        var back = DesktopSettings.Load(dir);
        // Load also makes its result the current settings, so callers need not assign it.
        Assert.Same(back, DesktopSettings.Current);
        Assert.True(back.Fullscreen);
        Assert.False(back.Vsync);
        Assert.Equal((1920, 1080), (back.Width, back.Height));
        Assert.Equal(1.5f, back.SteeringSensitivity);
        Assert.Equal(Key.J, InputBindings.Primary(DriveAction.Horn));
    }

    /// <summary>
    /// Text that does not parse, or a bare null, gives the defaults. The size is judged as a pair:
    /// 99999 by 5 becomes 1280 by 720. Sensitivity is judged alone and moved to the nearer limit,
    /// 40 to 2 and -1 to 0.25, and in the third row the good size and Vsync survive beside it.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json", 1280, 720, 1f, true)]
    [InlineData("{\"Width\": 99999, \"Height\": 5, \"SteeringSensitivity\": 40}", 1280, 720, 2f, true)]
    [InlineData("{\"Width\": 1600, \"Height\": 900, \"SteeringSensitivity\": -1, \"Vsync\": false}", 1600, 900, 0.25f, false)]
    [InlineData("null", 1280, 720, 1f, true)]
    public void A_damaged_or_strange_file_gives_sound_values(string json, int width, int height, float sensitivity, bool vsync)
    {
        TestGame.Create().Dispose();
        string dir = TestGame.TempDir();
        File.WriteAllText(Path.Combine(dir, DesktopSettings.FileName), json);
        var s = DesktopSettings.Load(dir);
        Assert.Equal((width, height), (s.Width, s.Height));
        Assert.Equal(sensitivity, s.SteeringSensitivity);
        Assert.Equal(vsync, s.Vsync);
    }

    [Fact]
    public void No_file_and_unusable_bindings_give_the_defaults()
    {
        TestGame.Create().Dispose();
        string dir = TestGame.TempDir();
        var s = DesktopSettings.Load(dir);
        Assert.True(s.Vsync);
        Assert.False(s.Fullscreen);
        // Throttle is first moved off its default, so the W found below shows that unusable text
        // resets the action and does not just leave the live binding alone.
        InputBindings.SetKey(DriveAction.Throttle, 0, Key.I);
        new DesktopSettings { Bindings = "Throttle=Banana,,Nothing" }.ApplyBindings();
        Assert.Equal(Key.W, InputBindings.Primary(DriveAction.Throttle));
    }

    /// <summary>
    /// A size on the command line replaces only the saved size, and the saved fullscreen flag still
    /// applies. A screenshot run ignores the saved window mode altogether and keeps 1280 by 720 in
    /// a window. The saved steering sensitivity is applied in all three rows.
    /// </summary>
    [Theory]
    [InlineData("", true, 1600, 900)]
    [InlineData("--width 1024 --height 768", true, 1024, 768)]
    [InlineData("--screenshot /tmp/x.png", false, 1280, 720)]
    public void The_saved_window_mode_reaches_the_window_at_start_unless_the_command_line_says_otherwise(string args, bool fullscreen, int width, int height)
    {
        using var host = TestGame.Create();
        string dir = TestGame.TempDir();
        DesktopSettings.Save(dir, new DesktopSettings { Fullscreen = true, Width = 1600, Height = 900, SteeringSensitivity = 0.5f });
        var o = LaunchOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var error);
        Assert.Null(error);
        // Points the launch at the directory just written, since Apply looks there for the
        // settings.
        o.DataDirectory = dir;
        DesktopSettingsLaunch.Apply(o);
        Assert.Equal(fullscreen, o.Fullscreen);
        Assert.Equal((width, height), (o.Width, o.Height));
        Assert.Equal(0.5f, VehicleSettings.SteeringSensitivity);
    }

    private static void Tap(HeadlessHost host, Key key) => host.TapKey(key);

    [Fact]
    public void A_slot_takes_the_next_key_and_cancel_puts_the_old_bindings_back()
    {
        using var host = Open();
        host.Press("settings");
        host.Press("ChangeKeys");
        // Pressing a slot only starts listening; the next key goes to that slot and ends the
        // listening.
        Assert.True(host.Press("BindThrottle0"));
        var list = host.FindObjectOfType<BindingsList>()!;
        Assert.True(list.IsListening);
        Tap(host, Key.I);
        Assert.False(list.IsListening);
        Assert.Equal(Key.I, InputBindings.Primary(DriveAction.Throttle));
        Assert.Equal("I", list.slots[(DriveAction.Throttle, 0)].Label);

        host.Press("BindHorn2");
        // The gamepad button is held for one frame and released in the next, so that the press is
        // over before another slot starts listening.
        host.Input.SetButton(GamepadButton.RightBumper, true);
        host.Step();
        host.Input.SetButton(GamepadButton.RightBumper, false);
        host.Step();
        Assert.Equal(GamepadButton.RightBumper, InputBindings.Button(DriveAction.Horn));

        // Esc while waiting gives up; the next Esc closes the list, then the settings, unsaved
        host.Press("BindBrake0");
        // While a slot listens, Escape is the way out and not a key to bind, so the brake stays on
        // S.
        Tap(host, Key.Escape);
        Assert.Equal(Key.S, InputBindings.Primary(DriveAction.Brake));
        Tap(host, Key.Escape);
        Tap(host, Key.Escape);
        Assert.Equal("Mainmenu_panel", ShownPanels());
        // Closing the settings unsaved undoes both captures made above, the throttle key and the
        // horn's gamepad button.
        Assert.Equal(Key.W, InputBindings.Primary(DriveAction.Throttle));
        Assert.Equal(GamepadButton.LeftStick, InputBindings.Button(DriveAction.Horn));
    }

    /// <summary>
    /// A toast appears only when another action loses its key. Up already belongs to the throttle,
    /// so binding it again in either throttle slot takes nothing from anyone, and K is not in use.
    /// </summary>
    [Theory]
    [InlineData("BindHorn0", Key.W, "W moved from Throttle to Horn")]
    [InlineData("BindThrottle1", Key.Up, null)]
    [InlineData("BindThrottle0", Key.Up, null)]
    [InlineData("BindBrake1", Key.Space, "Space moved from Handbrake to Brake / reverse")]
    [InlineData("BindHorn0", Key.K, null)]
    public void A_key_taken_from_another_action_is_announced(string slot, Key key, string? toast)
    {
        using var host = Open();
        host.Press("settings");
        host.Press("ChangeKeys");
        // Only toasts added after this point are compared, so earlier ones from opening the menu
        // cannot disturb the result.
        int before = host.Game.Ui.Toasts.History.Count;
        Assert.True(host.Press(slot));
        Tap(host, key);
        var shown = host.Game.Ui.Toasts.History.Skip(before).ToList();
        if (toast == null) Assert.Empty(shown);
        else Assert.Equal(new[] { toast }, shown);
    }

    /// <summary>
    /// With no button bound the column names the fixed control that still works the action, such as
    /// the right trigger for the throttle, and a dash where there is none. A bound button takes
    /// precedence: the throttle then shows RB.
    /// </summary>
    [Theory]
    [InlineData(DriveAction.Throttle, null, "R-Trigger")]
    [InlineData(DriveAction.Brake, null, "L-Trigger")]
    [InlineData(DriveAction.SteerLeft, null, "Stick left")]
    [InlineData(DriveAction.Confirm, null, "A")]
    [InlineData(DriveAction.Throttle, GamepadButton.RightBumper, "RB")]
    [InlineData(DriveAction.Horn, null, "-")]
    public void The_gamepad_column_names_the_control_that_works(DriveAction action, GamepadButton? button, string label)
    {
        using var host = Open();
        InputBindings.SetButton(action, button);
        host.Press("settings");
        host.Press("ChangeKeys");
        var list = host.FindObjectOfType<BindingsList>()!;
        list.Refresh();
        Assert.Equal(label, list.slots[(action, 2)].Label);
    }

    [Fact]
    public void Hints_name_the_key_bound_now()
    {
        using var host = TestGame.Create();
        Assert.Equal("E", BindingsList.Hint(DriveAction.Engine));
        InputBindings.SetKey(DriveAction.Engine, 0, Key.Digit7);
        Assert.Equal("7", BindingsList.Hint(DriveAction.Engine));
        // With its primary key cleared an action is named by what it still has: Engine becomes Y,
        // and the throttle below falls to its second key, Up.
        InputBindings.SetKey(DriveAction.Engine, 0, Key.None);
        Assert.Equal("Y", BindingsList.Hint(DriveAction.Engine));
        InputBindings.SetKey(DriveAction.Throttle, 0, Key.None);
        Assert.Equal("Up", BindingsList.Hint(DriveAction.Throttle));
    }

    [Fact]
    public void Saved_bindings_stay_and_reset_brings_the_defaults_back()
    {
        using var host = Open();
        host.Press("settings");
        host.Press("ChangeKeys");
        host.Press("BindView0");
        Tap(host, Key.V);
        // The list has to be closed first, then the settings saved, then the panel left; after a
        // save, leaving it no longer undoes the change.
        host.Press("CloseBindings");
        host.Press("SettingSaved");
        host.Press("settingback");
        Assert.Equal(Key.V, InputBindings.Primary(DriveAction.View));
        Assert.Contains("View=V", DesktopSettings.Current.Bindings);

        host.Press("settings");
        host.Press("ChangeKeys");
        // Reset acts on the live bindings at once, even over a saved V, and no save is needed to
        // see it.
        host.Press("ResetBindings");
        Assert.Equal(Key.C, InputBindings.Primary(DriveAction.View));
    }

    [Fact]
    public void Window_options_take_effect_at_once_and_cancel_restores_them()
    {
        using var host = Open();
        var seen = new List<DesktopSettings>();
        DesktopSettings.Changed += seen.Add;
        host.Press("settings");
        host.Press("Fullscreen");
        host.Press("WindowSize");
        host.Press("Vsync");
        Assert.True(DesktopSettings.Current.Fullscreen);
        Assert.False(DesktopSettings.Current.Vsync);
        Assert.Equal((1600, 900), (DesktopSettings.Current.Width, DesktopSettings.Current.Height));
        // Each of the three presses raises Changed once, so the window can follow every step
        // without waiting for a save.
        Assert.Equal(3, seen.Count);
        host.Press("settingback");
        Assert.False(DesktopSettings.Current.Fullscreen);
        Assert.True(DesktopSettings.Current.Vsync);
        Assert.Equal((1280, 720), (DesktopSettings.Current.Width, DesktopSettings.Current.Height));
        // Cancelling is announced as well: the last settings passed to Changed are the ones now
        // current.
        Assert.Same(DesktopSettings.Current, seen[^1]);
    }

    [Fact]
    public void On_screen_controls_and_speed_unit_are_chosen_in_the_panel_and_saved()
    {
        using var host = Open();
        host.Press("settings");
        var controls = host.FindAny("OnScreenControls")!.GetComponent<Button>()!;
        Assert.Equal("ON-SCREEN CONTROLS: AUTO", controls.Label);
        // The button cycles from auto to always to never, one step a press, and its label changes
        // with it.
        host.Press("OnScreenControls");
        Assert.Equal(OnScreenControlsMode.Always, DesktopSettings.Current.ControlsMode);
        host.Press("OnScreenControls");
        Assert.Equal("ON-SCREEN CONTROLS: NEVER", controls.Label);
        host.Press("SpeedUnit");
        Assert.True(DesktopSettings.Current.SpeedInMph);
        host.Press("SettingSaved");
        string dir = TestGame.TempDir();
        // Without a settings argument Save writes the current settings, here those just chosen in
        // the panel.
        Assert.True(DesktopSettings.Save(dir));
        string json = File.ReadAllText(Path.Combine(dir, DesktopSettings.FileName));
        Assert.Contains("\"OnScreenControls\": \"never\"", json);
        var back = DesktopSettings.Load(dir);
        Assert.Equal(OnScreenControlsMode.Never, back.ControlsMode);
        Assert.True(back.SpeedInMph);

        // a value the game does not know is auto, and the rest of the file stays
        File.WriteAllText(Path.Combine(dir, DesktopSettings.FileName), "{\"OnScreenControls\": \"sometimes\", \"SpeedInMph\": true}");
        var odd = DesktopSettings.Load(dir);
        Assert.Equal(OnScreenControlsMode.Auto, odd.ControlsMode);
        // The stored text is put right along with the mode, so the unknown word is not kept.
        Assert.Equal("auto", odd.OnScreenControls);
        Assert.True(odd.SpeedInMph);
    }
}
