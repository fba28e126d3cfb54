/*
 * Covers how the player moves between menu screens: the screen the menu opens on, the commands
 * behind the buttons, Esc, keyboard and gamepad, and the controls for outside links. State is
 * seeded through Open before the menu is built, input goes through the headless host, and the
 * result is mostly read from ShownPanels, which joins the names of the visible panels in field
 * order. Comparing that whole string also proves that no other listed panel is visible at the same
 * time.
 */
using BusGame.Engine;
using Xunit;
using static BusGame.Tests.Frontend.MenuFixture;

namespace BusGame.Tests.Frontend;

public sealed class MenuNavigationTests
{
    /// <summary>
    /// Each visit name selects a seed in the switch below. A skip opens the level list of the
    /// stored mode, except for Mode 1, where the mode cards are expected instead.
    /// </summary>
    [Theory]
    [InlineData("first visit", "Splash_panel")]
    [InlineData("later visit", "Mainmenu_panel")]
    [InlineData("home", "ModeSelection_panel")]
    [InlineData("next", "CarSelection_panel")]
    [InlineData("city skip", "LevelSelection_panel")]
    [InlineData("offroad skip", "NewLevelSelection_panel")]
    [InlineData("race skip", "RacingLvlSelction_panel")]
    [InlineData("parking skip", "LevelSelection_panelpk")]
    [InlineData("tour skip", "ModeSelection_panel")]
    public void The_entry_sequence_opens_the_menu_where_the_player_left_off(string visit, string expected)
    {
        using var host = Open(() =>
        {
            // A stored 1 brings up the splash; 2 means it has been left before, so the other
            // visits are not covered by it.
            SaveStore.SetInt("splash", visit == "first visit" ? 1 : 2);
            switch (visit)
            {
                case "home": GameManager.ishome = true; break;
                case "next": GameManager.next = true; break;
                case "city skip": SaveStore.SetInt("nextToLevel", 1); SaveStore.SetInt("Mode", 0); break;
                case "offroad skip": SaveStore.SetInt("nextToLevel", 1); SaveStore.SetInt("Mode", 3); break;
                case "race skip": SaveStore.SetInt("nextToLevel", 1); SaveStore.SetInt("Mode", 4); break;
                case "tour skip": SaveStore.SetInt("nextToLevel", 1); SaveStore.SetInt("Mode", 1); break;
                // Mode 2 uses a separate skip key, which is why both keys are checked afterwards.
                case "parking skip": SaveStore.SetInt("nextToLevelpk", 1); SaveStore.SetInt("Mode", 2); break;
            }
        });
        Assert.Equal(expected, ShownPanels());
        // The skip requests are used up by the entry, so a later visit does not jump to the level
        // list again.
        Assert.Equal(0, SaveStore.GetInt("nextToLevel"));
        Assert.Equal(0, SaveStore.GetInt("nextToLevelpk"));
        Assert.False(GameManager.ishome);
        // only a driving level's start clears "next"
        Assert.Equal(visit == "next", GameManager.next);
    }

    [Fact]
    public void The_splash_is_left_for_the_main_panel_and_not_shown_again_in_the_run()
    {
        using var host = Open(() => SaveStore.SetInt("splash", 1));
        Assert.True(host.Press("SplashStart"));
        Assert.Equal("Mainmenu_panel", ShownPanels());
        // Leaving the splash stores 2, and the reload below then opens on the main panel.
        Assert.Equal(2, SaveStore.GetInt("splash"));
        host.Game.Scenes.RequestLoad("MainMenu");
        host.Step();
        Assert.Equal("Mainmenu_panel", ShownPanels());
    }

    [Fact]
    public void A_level_complete_refreshes_both_cash_labels_and_clears_its_flag()
    {
        using var host = Open(() =>
        {
            SaveStore.SetInt("totalcoins", 4321);
            GameManager.lvlcomplete = true;
        });
        Assert.Equal("4321", Menu.coins!.Value);
        Assert.Equal("4321", Menu.coins2!.Value);
        Assert.False(GameManager.lvlcomplete);
    }

    /// <summary>
    /// Commands match exactly: a different capital letter, a trailing space or an empty string is
    /// ignored without an error.
    /// </summary>
    [Theory]
    [InlineData("PlayMenu")]
    [InlineData("playmenu ")]
    [InlineData("")]
    [InlineData("levelsBack")]
    public void A_command_that_matches_none_changes_nothing(string command)
    {
        using var host = Open(() => SaveStore.SetInt("totalcoins", 700));
        string before = ShownPanels();
        int car = Mainmenu.OnDisplayCar;
        // The command goes straight to the handler, since Press works through a control and these
        // strings are meant to match none.
        Menu.Mainmenu_Buttons(command);
        host.Step();
        Assert.Equal(before, ShownPanels());
        Assert.Equal(car, Mainmenu.OnDisplayCar);
        Assert.Equal(700, SaveStore.GetInt("totalcoins"));
        Assert.False(host.Game.QuitRequested);
    }

    [Theory]
    [InlineData(new[] { "playmenu" }, "CarSelection_panel")]
    [InlineData(new[] { "playmenu", "carselectionback" }, "Mainmenu_panel")]
    [InlineData(new[] { "quit" }, "Quit_panel")]
    [InlineData(new[] { "quit", "no" }, "Mainmenu_panel")]
    [InlineData(new[] { "settings" }, "Setting_panel")]
    [InlineData(new[] { "settings", "settingback" }, "Mainmenu_panel")]
    [InlineData(new[] { "playmenu", "carselectionplay" }, "ModeSelection_panel")]
    [InlineData(new[] { "playmenu", "carselectionplay", "modeback" }, "CarSelection_panel")]
    public void The_screen_flow_follows_the_commands(string[] commands, string expected)
    {
        using var host = Open();
        // Press returns false when it cannot press, so a broken route fails at the command named
        // in the message and not at the final panel.
        foreach (var c in commands) Assert.True(host.Press(c), c);
        Assert.Equal(expected, ShownPanels());
    }

    [Fact]
    public void Yes_on_the_quit_dialog_ends_the_game()
    {
        using var host = Open();
        host.Press("quit");
        host.Press("yes");
        Assert.True(host.Game.QuitRequested);
    }

    /// <summary>
    /// Esc on the main panel opens the quit dialog, and Esc there closes it again, so repeated
    /// presses alternate between the two and do not end the game.
    /// </summary>
    [Theory]
    [InlineData("Mainmenu_panel", "Quit_panel")]
    [InlineData("Quit_panel", "Mainmenu_panel")]
    [InlineData("CarSelection_panel", "Mainmenu_panel")]
    [InlineData("ModeSelection_panel", "CarSelection_panel")]
    [InlineData("LevelSelection_panel", "ModeSelection_panel")]
    [InlineData("Setting_panel", "Mainmenu_panel")]
    public void Esc_is_each_screens_back_command(string from, string expected)
    {
        using var host = Open();
        switch (from)
        {
            case "Quit_panel": host.Press("quit"); break;
            case "CarSelection_panel": host.Press("playmenu"); break;
            case "ModeSelection_panel": host.Press("playmenu"); host.Press("carselectionplay"); break;
            // The mode is chosen by direct calls here; ModesButtons(1) picks the city mode, whose
            // list is LevelSelection_panel.
            case "LevelSelection_panel": host.Press("playmenu"); host.Press("carselectionplay"); Menu.ModesButtons(1); Menu.ModeSelect(); break;
            case "Setting_panel": host.Press("settings"); break;
        }
        // Confirms that the setup reached the intended screen, so that a failure after Esc is
        // really about Esc.
        Assert.Equal(from, ShownPanels());
        host.TapKey(Key.Escape);
        Assert.Equal(expected, ShownPanels());
    }

    [Fact]
    public void The_keyboard_alone_reaches_the_showroom_and_the_gamepad_goes_back()
    {
        using var host = Open();
        Assert.True(host.Game.Ui.ArrowNavigation);
        // the first arrow press focuses a control, Enter presses the focused one
        host.TapKey(Key.Down);
        // The number of Up presses is capped at six so that a lost focus ends in a failed
        // assertion and not in an endless loop.
        for (int i = 0; i < 6 && !(FocusedButton(host)?.Command == "playmenu"); i++) host.TapKey(Key.Up);
        Assert.Equal("playmenu", FocusedButton(host)?.Command);
        host.TapKey(Key.Enter);
        Assert.Equal("CarSelection_panel", ShownPanels());
        // The button is held for one frame and released for the next, so the press is seen once
        // and does not linger in later frames.
        host.Input.SetButton(GamepadButton.B, true);
        host.Step();
        host.Input.SetButton(GamepadButton.B, false);
        host.Step();
        Assert.Equal("Mainmenu_panel", ShownPanels());
    }

    [Fact]
    public void Enter_alone_goes_from_the_splash_to_the_not_enough_cash_message_and_back()
    {
        // No coins are seeded, so the purchase further down has to be refused.
        using var host = Open(() => SaveStore.SetInt("splash", 1));
        host.TapKey(Key.Enter);
        Assert.Equal("Mainmenu_panel", ShownPanels());
        // Nothing moves the focus in between: after the splash it already rests on the control
        // that opens the showroom.
        host.TapKey(Key.Enter);
        Assert.Equal("CarSelection_panel", ShownPanels());
        // in the showroom the arrows turn the view; Tab walks the controls
        for (int i = 0; i < 12 && FocusedButton(host)?.Name != "CarNext"; i++) host.TapKey(Key.Tab);
        Assert.Equal("CarNext", FocusedButton(host)?.Name);
        host.TapKey(Key.Enter);
        Assert.Equal(1, Mainmenu.OnDisplayCar);
        // Focus is set directly, so this part checks what Enter does on the buy control and not
        // the way to it.
        host.Game.Ui.SetFocus(host.Game.Ui.FindButtonByCommand("buy"));
        host.TapKey(Key.Enter);
        // The message lies over the showroom, so both panels are visible; the next Enter closes
        // the message alone.
        Assert.Equal("CarSelection_panel,Notenougcash_panel", ShownPanels());
        host.TapKey(Key.Enter);
        Assert.Equal("CarSelection_panel", ShownPanels());
        // The refused purchase must leave the second bus locked in the save.
        Assert.Equal(0, SaveStore.GetInt("unlock1"));
    }

    /// <summary>
    /// Looks among the controls currently drawn; the result is null when nothing is focused or the
    /// focused control is not a button.
    /// </summary>
    private static Button? FocusedButton(HeadlessHost host)
        => host.Game.Ui.DrawList.OfType<Button>().FirstOrDefault(b => b.IsFocused);

    /// <summary>
    /// The share control appears when either the rate or the share address is set, while the rate
    /// and more controls need their own. Addresses with a javascript or file scheme count as not
    /// set.
    /// </summary>
    [Theory]
    [InlineData("", "", "", false, false, false)]
    [InlineData("https://example.org/bellway", "", "", true, false, true)]
    [InlineData("", "https://example.org/depot", "", false, true, false)]
    [InlineData("", "", "https://example.org/share", false, false, true)]
    [InlineData("javascript:alert(1)", "file:///etc/passwd", "", false, false, false)]
    public void Outside_links_have_a_control_only_where_an_address_is_set(string rate, string more, string share, bool rateShown, bool moreShown, bool shareShown)
    {
        using var host = Open(config: Config(("links.rate", rate), ("links.more", more), ("links.share", share)));
        Assert.Equal(rateShown, host.Game.Ui.FindButtonByCommand("rateus") != null);
        Assert.Equal(moreShown, host.Game.Ui.FindButtonByCommand("more") != null);
        Assert.Equal(shareShown, host.Game.Ui.FindButtonByCommand("share") != null);
    }

    [Fact]
    public void Rate_and_share_lead_to_the_same_page_and_share_copies_title_and_link()
    {
        var platform = new HeadlessPlatform();
        // The rate and share addresses differ on purpose: the clipboard check shows that the rate
        // address wins when both are set.
        using var host = Open(config: Config(("links.rate", "https://example.org/bellway"), ("links.more", "https://example.org/depot"), ("links.share", "https://example.org/other"), ("share.title", "Drive with me")), platform: platform);
        host.Press("rateus");
        host.Press("more");
        host.Press("share");
        // Two opened pages after three presses: share copies its text to the clipboard and opens
        // nothing.
        Assert.Equal(new[] { "https://example.org/bellway", "https://example.org/depot" }, platform.OpenedUrls);
        Assert.Equal("Drive with me https://example.org/bellway", platform.Clipboard);
        Assert.Equal(MenuLinks.CopiedToast, host.Game.Ui.Toasts.Current);
        Assert.Equal("Mainmenu_panel", ShownPanels());
    }
}
