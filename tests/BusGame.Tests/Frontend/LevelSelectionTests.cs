/*
 * Tests the way from the mode cards through the level lists to the loading panel. A saved counter
 * for each list holds how many levels are done, so level counter + 1 is the current one; opening a
 * mode selects it in Mainmenu.lvlnumber, and the play button starts a countdown that ends in a
 * scene load. Parking keeps its buttons in an array split into pages, while city, offroad and
 * racing have theirs as children of a scrolling list, so the tests reach them in two ways. Cards
 * count from 1 and modes from 0, so card = mode + 1.
 */
using BusGame.Engine;
using BusGame.Levels;
using Xunit;
using static BusGame.Tests.Frontend.MenuFixture;

namespace BusGame.Tests.Frontend;

/// <summary>
/// Markers are child objects of a level button, read by index: 0 shows on the next level still
/// locked and 1 on the selected one. Parking buttons also use 3 for the current level and 4 for a
/// completed one.
/// </summary>
public sealed class LevelSelectionTests
{
    /// <summary>
    /// Goes from the main panel past the bus choice to the card and confirms it. The closing step
    /// gives the opened list one frame before a test looks at it.
    /// </summary>
    private static void OpenMode(HeadlessHost host, int card)
    {
        host.Press("playmenu");
        host.Press("carselectionplay");
        Menu.ModesButtons(card);
        Assert.True(host.Press("ModeSelect"));
        host.Step();
    }

    [Theory]
    [InlineData(1, 0, "LevelSelection_panel", "mode_city_clicked")]
    [InlineData(3, 2, "LevelSelection_panelpk", "mode_parking_clicked")]
    [InlineData(4, 3, "NewLevelSelection_panel", "mode_offroad_clicked")]
    [InlineData(5, 4, "RacingLvlSelction_panel", "mode_racing_clicked")]
    public void A_fresh_game_offers_level_one_of_every_list(int card, int mode, string panel, string eventName)
    {
        using var host = Open();
        OpenMode(host, card);
        Assert.Equal(panel, ShownPanels());
        Assert.Equal(mode, SaveStore.GetInt("Mode"));
        Assert.Equal(1, Mainmenu.lvlnumber);
        Assert.Equal(new[] { eventName }, Events());
        for (int i = 0; i < 5; i++) Assert.Equal(i == card - 1, Menu.modeSeletors[i].ActiveSelf);

        // The parking array counts from 0 and LevelButton from 1, so both branches give levels 1
        // and 2.
        var (first, second) = mode == 2
            ? (Menu.levelsObject2[0].GameObject, Menu.levelsObject2[1].GameObject)
            : (LevelButton(ListOf(mode), 1), LevelButton(ListOf(mode), 2));
        Assert.True(first.GetComponent<Button>()!.Interactable);
        Assert.True(ChildShown(first, 1));
        Assert.False(ChildShown(first, 0));
        Assert.False(second.GetComponent<Button>()!.Interactable);
        Assert.True(ChildShown(second, 0));
        Assert.False(ChildShown(second, 1));
        if (mode == 2)
        {
            Assert.True(ChildShown(first, 3));
            Assert.False(ChildShown(first, 4));
            Assert.False(ChildShown(first, 2));
        }
    }

    /// <summary>
    /// Anything but 0 and 3 yields the racing list, so callers have to deal with parking, mode 2,
    /// before they get here.
    /// </summary>
    private static GameObject ListOf(int mode) => mode switch
    {
        0 => Menu.levelsObject!,
        3 => Menu.NewlevelsObject!,
        _ => Menu.RacingLevelsObject!,
    };

    /// <summary>
    /// Three levels are done, so indexes 0 to 2 carry the completed marker, index 3 is level 4, the
    /// current one, and index 4 is still locked.
    /// </summary>
    [Fact]
    public void Parking_marks_completed_levels_and_the_current_one_apart()
    {
        using var host = Open(() => SaveStore.SetInt("levelspk", 3));
        var b = Menu.levelsObject2;
        for (int i = 0; i < 3; i++)
        {
            Assert.True(ChildShown(b[i].GameObject, 4));
            Assert.False(ChildShown(b[i].GameObject, 3));
        }
        Assert.True(ChildShown(b[3].GameObject, 3));
        Assert.True(ChildShown(b[3].GameObject, 1));
        Assert.False(ChildShown(b[3].GameObject, 4));
        Assert.True(ChildShown(b[4].GameObject, 0));
        Assert.False(b[4].Interactable);
    }

    [Fact]
    public void Tapping_a_level_moves_the_highlight_and_only_playable_levels_react()
    {
        using var host = Open(() => SaveStore.SetInt("levels", 4));
        OpenMode(host, 1);
        // Four levels done means that level 5 is selected on opening.
        Assert.Equal(5, Mainmenu.lvlnumber);
        var list = Menu.levelsObject!;
        Assert.True(LevelButton(list, 2).GetComponent<Button>()!.Press());
        Assert.Equal(2, Mainmenu.lvlnumber);
        for (int level = 1; level <= 20; level++) Assert.Equal(level == 2, ChildShown(LevelButton(list, level), 1));
        // Level 7 lies beyond the reachable level 5: its press is refused and the selection stays
        // at 2.
        Assert.False(LevelButton(list, 7).GetComponent<Button>()!.Press());
        Assert.Equal(2, Mainmenu.lvlnumber);
    }

    /// <summary>
    /// With N levels, -2 stands for N - 1, the highest counter the grant may reach, and -3 for N -
    /// 2, one grant below it. In the offroad row 5 becomes 6, so level 7 is unlocked and named in
    /// the toast. The tour has no list, so its row must leave the city counter alone.
    /// </summary>
    [Theory]
    // counters from the end (-2: the counter that makes the last level playable); {n} is the level unlocked
    [InlineData(0, "levels", -3, -2, "Level {n} Unlocked", "vWforlevelskipm")]
    [InlineData(0, "levels", -2, -2, null, null)]
    [InlineData(3, "Newlevels", 5, 6, "NewLevel {n} Unlocked", "vWforlevelskipm")]
    [InlineData(2, "levelspk", -3, -2, "level {n} Unlocked", "vWforlevelpkskipm")]
    [InlineData(2, "levelspk", -2, -2, null, null)]
    [InlineData(4, "Racinglevels", -3, -2, "Racinglevel{n} Unlocked", "vWforlevelskipm")]
    [InlineData(4, "Racinglevels", -2, -2, null, null)]
    [InlineData(1, "levels", 3, 3, null, null)]
    public void The_unlock_grant_raises_the_counter_below_its_top(int mode, string counter, int start, int expected, string? toast, string? eventName)
    {
        start = LevelNumbers.FromEnd((GameMode)mode, start);
        expected = LevelNumbers.FromEnd((GameMode)mode, expected);
        toast = toast?.Replace("{n}", (expected + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        using var host = Open(() =>
        {
            SaveStore.SetInt("Mode", mode);
            SaveStore.SetInt(counter, start);
        });
        // An arbitrary selection: it has to survive when nothing is granted and give way to the
        // unlocked level when something is.
        Mainmenu.lvlnumber = 3;
        Menu.MMskippedReward();
        Assert.Equal(expected, SaveStore.GetInt(counter));
        Assert.True(Log.Contains("Mode = " + mode));
        if (toast == null)
        {
            Assert.Empty(host.Game.Ui.Toasts.History);
            Assert.Empty(Events());
            Assert.Equal(3, Mainmenu.lvlnumber);
            return;
        }
        Assert.Equal(toast, host.Game.Ui.Toasts.History.Last());
        Assert.Equal(new[] { eventName! }, Events());
        Assert.Equal(expected + 1, Mainmenu.lvlnumber);
        if (mode == 2)
        {
            var b = Menu.levelsObject2;
            Assert.True(b[expected].Interactable);
            Assert.True(ChildShown(b[expected].GameObject, 1));
            Assert.False(ChildShown(b[expected - 1].GameObject, 1));
            // The only parking row that gets here unlocks the last level, so no button may still
            // show the lock.
            Assert.DoesNotContain(b, x => ChildShown(x.GameObject, 0));
        }
        else
        {
            var list = ListOf(mode);
            var top = LevelButton(list, expected + 1);
            Assert.True(top.GetComponent<Button>()!.Interactable);
            Assert.True(ChildShown(top, 1));
            Assert.False(ChildShown(LevelButton(list, expected), 1));
            int levels = list.Transform.ChildCount;
            // Only the level right after the unlocked one shows the lock. With the offroad counter
            // at 6, level 7 is open and level 8 alone carries it; where the last level was
            // unlocked, expected + 2 lies past the end and no button matches.
            for (int level = 1; level <= levels; level++) Assert.Equal(level == expected + 2, ChildShown(LevelButton(list, level), 0));
        }
    }

    [Fact]
    public void City_tour_loads_at_once_without_a_level_list()
    {
        using var host = Open();
        Mainmenu.lvlnumber = 7;
        OpenMode(host, 2);
        Assert.Equal("Loading_panel", ShownPanels());
        Assert.Equal(1, SaveStore.GetInt("Mode"));
        Assert.Equal(7, Mainmenu.lvlnumber);
        Assert.Equal(new[] { "mode_tour_clicked" }, Events());
        // The load comes about 4 seconds after the panel opens: nothing is pending after 3.9, and
        // within another 0.2 the scene is either requested or logged as missing.
        host.RunFor(3.9f);
        Assert.Null(host.Game.Scenes.PendingLoad);
        Assert.True(host.RunUntil(() => host.Game.Scenes.PendingLoad != null || Log.Contains("scene \"Gameplay\" is not a scene"), 0.2f));
        Assert.Equal(1, SaveStore.GetInt("Mode"));
    }

    [Fact]
    public void Pressing_the_chosen_card_or_the_selected_level_again_goes_on()
    {
        using var host = Open(() => SaveStore.SetInt("levels", 2));
        host.Press("playmenu");
        host.Press("carselectionplay");
        // Another card is chosen first, so that the first press on Mode1 is a change of choice and
        // only the second one confirms it.
        host.Press("Mode4");
        Assert.Equal("ModeSelection_panel", ShownPanels());
        host.Press("Mode1");
        Assert.Equal("ModeSelection_panel", ShownPanels());
        host.Press("Mode1");
        Assert.Equal("LevelSelection_panel", ShownPanels());
        host.Step();
        // Two levels are done, so level 3 is selected on opening; the first press on Level2 just
        // moves the selection and the second starts the load.
        host.Press("Level2");
        Assert.False(Shown(Menu.Loading_panel));
        host.Press("Level2");
        Assert.True(Shown(Menu.Loading_panel));
        Assert.Equal(2, Mainmenu.lvlnumber);
        // one load is counting down: further presses add none
        host.Press("ButtonLevelsSelect");
        // 4.2 seconds outlast the countdown, so a second load started by the extra press would
        // leave another line in the log.
        Assert.True(host.RunUntil(() => host.Game.Scenes.PendingLoad != null || !Shown(Menu.Loading_panel), 4.2f));
        Assert.Single(Log.Lines, l => l.Contains("scene \"Gameplay\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Moving_along_the_list_with_keys_keeps_the_focused_level_in_view()
    {
        using var host = Open();
        OpenMode(host, 1);
        var list = Menu.levelsObject!;
        host.Game.Ui.SetFocus(LevelButton(list, 1).GetComponent<Button>());
        // Fourteen steps from level 1 reach level 15. In a fresh game only level 1 is playable, so
        // the focus also travels over locked levels.
        for (int i = 0; i < 14; i++) host.TapKey(Key.Right);
        var focused = LevelButton(list, 15).GetComponent<Button>()!;
        Assert.True(focused.IsFocused);
        host.Step();
        // The positions are laid out again after the scroll, so that the rectangles compared below
        // belong together; half a unit is allowed for rounding.
        host.Game.Ui.Layout();
        var view = list.GetComponentInParent<ScrollView>()!;
        Assert.InRange(focused.Rect.X, view.Rect.X - 0.5f, view.Rect.Right);
        Assert.InRange(focused.Rect.Right, view.Rect.X, view.Rect.Right + 0.5f);
        Assert.True(view.NormalizedPosition > 0.5f);
    }

    /// <summary>
    /// Zero stands for no level selected, so the play button must not open the loading panel.
    /// </summary>
    [Fact]
    public void Play_with_level_zero_does_nothing()
    {
        using var host = Open();
        OpenMode(host, 1);
        Mainmenu.lvlnumber = 0;
        host.Press("ButtonLevelsSelect");
        Assert.Equal("LevelSelection_panel", ShownPanels());
    }

    /// <summary>
    /// Accepts two outcomes. If the scene exists it has to be the pending load; if not, the loading
    /// panel closes, a toast says so and the play button works again.
    /// </summary>
    [ExpectsErrorLog("loading a scene this build lacks is logged")]
    [Theory]
    [InlineData(3, "Gameplay2")]
    [InlineData(5, "Racing")]
    [InlineData(4, "parking")]
    public void A_mode_whose_scene_is_missing_leaves_the_menu_usable(int card, string scene)
    {
        using var host = Open();
        // The rows number parking and offroad the other way round from the cards, so 3 and 4 are
        // swapped here: the Gameplay2 row opens card 4 and the parking row card 3.
        int listCard = card == 3 ? 4 : card == 4 ? 3 : card;
        OpenMode(host, listCard);
        host.Press("ButtonLevelsSelect");
        Assert.True(Shown(Menu.Loading_panel));
        Assert.True(host.RunUntil(() => host.Game.Scenes.PendingLoad != null || !Shown(Menu.Loading_panel), 4.2f));
        if (host.Game.Scenes.Exists(scene))
        {
            Assert.Equal(scene, host.Game.Scenes.PendingLoad);
            return;
        }
        Assert.False(Shown(Menu.Loading_panel));
        Assert.Equal(Mainmenu.UnavailableToast, host.Game.Ui.Toasts.Current);
        Assert.True(host.Press("ButtonLevelsSelect"));
    }

    /// <summary>
    /// The scroll position runs from 0 to 1 and stops there: city is at its end from counter 16 on
    /// and racing from 6, so the later levels share the last position.
    /// </summary>
    [Theory]
    [InlineData(0, "levels", 0, 0f)]
    [InlineData(0, "levels", 1, 0.0610891f)]
    [InlineData(0, "levels", 15, 0.973821f)]
    [InlineData(0, "levels", 16, 1f)]
    [InlineData(0, "levels", 19, 1f)]
    [InlineData(3, "Newlevels", 8, 0.516076f)]
    [InlineData(4, "Racinglevels", 5, 0.94f)]
    [InlineData(4, "Racinglevels", 6, 1f)]
    [InlineData(4, "Racinglevels", 9, 1f)]
    public void A_list_opens_scrolled_to_its_current_level(int mode, string counter, int n, float expected)
    {
        using var host = Open(() => SaveStore.SetInt(counter, n));
        int card = mode switch { 0 => 1, 3 => 4, _ => 5 };
        OpenMode(host, card);
        var bar = ListOf(mode).GetComponentInParent<Panel>()!.GameObject.GetComponentInChildren<Scrollbar>()!;
        Assert.Equal(expected, bar.Value, 5);
        // The scrollbar's own level is the bare counter, one less than the number of the level it
        // scrolls to.
        Assert.Equal(n, bar.GetComponent<CurrentLevelOnDisplay>()!.level);
        var view = bar.GameObject.Transform.Parent!.GameObject.GetComponentInChildren<ScrollView>()!;
        Assert.Equal(expected, view.NormalizedPosition, 5);
    }

    /// <summary>
    /// Ten levels make a page, and the page is the counter divided by ten without remainder: 9 is
    /// still page 0, 10 begins page 1, and 49 is on page 4, the last of five.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(25, 2)]
    [InlineData(49, 4)]
    public void The_parking_list_opens_on_the_page_of_its_current_level(int n, int page)
    {
        using var host = Open(() => SaveStore.SetInt("levelspk", n));
        OpenMode(host, 3);
        var pages = CurrentLevelOnDisplaypk.instance!;
        Assert.Equal(page, pages.levelpartscounter);
        for (int p = 0; p < 5; p++) Assert.Equal(p == page, pages.levelParts[p].ActiveSelf);
    }

    [Fact]
    public void The_parking_arrows_page_in_a_ring()
    {
        // Counter 45 opens the last page, 4, so one step forward has to wrap to 0 and one step
        // back to 4 again.
        using var host = Open(() => SaveStore.SetInt("levelspk", 45));
        OpenMode(host, 3);
        host.Press("NextLevels");
        Assert.Equal(0, CurrentLevelOnDisplaypk.instance!.levelpartscounter);
        host.Press("PreviousLevels");
        Assert.Equal(4, CurrentLevelOnDisplaypk.instance.levelpartscounter);
        Assert.True(CurrentLevelOnDisplaypk.instance.levelParts[4].ActiveSelf);
        Assert.False(CurrentLevelOnDisplaypk.instance.levelParts[0].ActiveSelf);
    }

    [Fact]
    public void A_damaged_counter_still_gives_a_list_with_a_current_level()
    {
        using var host = Open(() =>
        {
            SaveStore.SetInt("levels", 77);
            SaveStore.SetInt("levelspk", -5);
        });
        // No mode is opened here: the lists are already marked once the menu is up. 77 is held at
        // the last city level, and -5 counts as none done, which makes the first parking level
        // current.
        Assert.True(ChildShown(LevelButton(Menu.levelsObject!, LevelCounts.Of(GameMode.City)), 1));
        Assert.True(ChildShown(Menu.levelsObject2[0].GameObject, 3));
    }
}
