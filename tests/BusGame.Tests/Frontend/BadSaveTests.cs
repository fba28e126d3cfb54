/*
 * Opens the menu over saved values that are out of range, of the wrong type or unknown, and checks
 * that it can still be used. The action given to Open writes the bad values before the menu reads
 * them, and the tests then press buttons by name as a player would. Two tests check one kind of
 * value closely, the level counters and the control scheme; the third walks through the panels
 * once for each entry of Garbage.
 */
using BusGame.Engine;
using BusGame.Levels;
using Xunit;
using static BusGame.Tests.Frontend.MenuFixture;

namespace BusGame.Tests.Frontend;

/// <summary>Saved values a player or a broken tool could leave behind: the menu stays usable with them.</summary>
public sealed class BadSaveTests
{
    /// <summary>
    /// The counter holds how many levels are done, so the menu normally offers the one after it.
    /// Here too large a counter must give the last level and a negative one level 1, for example
    /// 999 in city gives the last city level and -5 gives level 1.
    /// </summary>
    [Theory]
    // the level expected is counted from the end of the mode's levels where it is negative (-1: the last)
    [InlineData(1, "levels", 999, -1)]
    [InlineData(1, "levels", -5, 1)]
    [InlineData(1, "levels", int.MinValue, 1)]
    [InlineData(3, "levelspk", 999, -1)]
    [InlineData(4, "Newlevels", int.MaxValue, -1)]
    [InlineData(5, "Racinglevels", -1, 1)]
    [InlineData(5, "Racinglevels", 1000, -1)]
    public void A_counter_out_of_range_still_selects_a_playable_level(int card, string counter, int value, int level)
    {
        // the mode cards count from 1: city, tour, parking, offroad, racing
        level = LevelNumbers.FromEnd((GameMode)(card - 1), level);
        using var host = Open(() => SaveStore.SetInt(counter, value));
        host.Press("playmenu");
        host.Press("carselectionplay");
        Menu.ModesButtons(card);
        Assert.True(host.Press("ModeSelect"));
        Assert.Equal(level, Mainmenu.lvlnumber);
        Assert.True(host.Press("ButtonLevelsSelect"));
        Assert.Contains("Loading_panel", ShownPanels());
        // The selection is brought into range without rewriting the save: the odd counter is still
        // stored as it was.
        Assert.Equal(value, SaveStore.GetInt(counter));
    }

    /// <summary>
    /// A null saved value means that the key is not written at all, which differs from the empty
    /// string. Both end as arrow, as does an unknown word, while tilt and steering are kept.
    /// </summary>
    [Theory]
    [InlineData("banana", true, "arrow")]
    [InlineData("", true, "arrow")]
    [InlineData(null, false, "arrow")]
    [InlineData("tilt", true, "tilt")]
    [InlineData("steering", true, "steering")]
    public void An_unknown_control_scheme_falls_back_to_the_arrows(string? saved, bool keep, string scheme)
    {
        using var host = Open(() =>
        {
            SaveStore.SetInt("cfirst", 1);
            if (saved != null) SaveStore.SetString("Control", saved);
        });
        Assert.Equal(scheme, SaveStore.GetString("Control"));
        Assert.Equal(scheme == "arrow", Menu.arrowing!.ActiveSelf);
        Assert.Equal(scheme == "tilt", Menu.tiltimg!.ActiveSelf);
        Assert.Equal(scheme == "steering", Menu.steeringimg!.ActiveSelf);
        // The null row has keep false but saved null, so the expected value is true there as well:
        // in all five rows the key exists once the menu is open.
        Assert.Equal(keep || saved == null, SaveStore.HasKey("Control"));
    }

    /// <summary>
    /// Pairs a readable case name with the action that spoils the save. The actions do not run
    /// while the data is built, only when the test hands them to Open. LastselectedCar is a static
    /// field and not a saved value, so it is spoiled directly.
    /// </summary>
    public static TheoryData<string, Action> Garbage => new()
    {
        { "negative cash", () => SaveStore.SetInt("totalcoins", -5) },
        { "huge cash", () => SaveStore.SetInt("totalcoins", int.MaxValue) },
        { "mode out of range", () => SaveStore.SetInt("Mode", 77) },
        { "mode out of range after a skip", () => { SaveStore.SetInt("Mode", -3); SaveStore.SetInt("nextToLevel", 1); SaveStore.SetInt("nextToLevelpk", 1); } },
        { "odd ownership flags", () => { SaveStore.SetInt("unlock2", 7); SaveStore.SetInt("unlock9", 1); SaveStore.SetInt("car", -40); } },
        { "showroom bus out of range", () => { SaveStore.SetInt("bike", 99); Mainmenu.LastselectedCar = -7; } },
        { "volumes of the wrong kind", () => { SaveStore.SetString("MusicVolpp", "loud"); SaveStore.SetInt("SoundVolpp", 9); SaveStore.SetInt("fopensound", 1); } },
        { "splash flag garbage", () => SaveStore.SetInt("splash", 42) },
        { "name of another kind", () => { SaveStore.SetInt("playername", 3); SaveStore.SetFloat("PNENTERED", 2.5f); } },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void Every_panel_opens_and_closes_with_garbage_saved(string what, Action seed)
    {
        using var host = Open(seed);
        Assert.False(string.IsNullOrEmpty(what));
        // Which panel shows first depends on the seed, so these steps are conditional and bring
        // each case to the main panel before the common walk begins.
        if (Shown(Menu.Splash_panel)) Menu.SplashStart();
        // a skipped level opens on the mode cards: back out to the main panel as a player would
        if (Shown(Menu.ModeSelection_panel)) Assert.True(host.Press("modeback"));
        if (Shown(Menu.CarSelection_panel)) Assert.True(host.Press("carselectionback"));
        Assert.Equal("Mainmenu_panel", ShownPanels());
        Assert.True(host.Press("playmenu"));
        // Valid positions are 0 to 4, so six steps forward go past the last one whatever the start
        // was.
        for (int i = 0; i < 6; i++) Assert.True(host.Press("carnext"));
        Assert.True(host.Press("carprevious"));
        // Whether a purchase goes through or the cash notice appears depends on the seed, so the
        // results of these two presses are not checked.
        host.Press("buy");
        host.Press("closenotenoughcash");
        Assert.InRange(Mainmenu.OnDisplayCar, 0, 4);
        Assert.True(host.Press("carselectionplay"));
        // Card 2, the tour, is left out because it loads at once and has no level list to come
        // back from.
        foreach (var (card, back) in new[] { (1, "levelsback"), (3, "levelsbackpk"), (4, "Newlevelsback"), (5, "Racinglevelsback") })
        {
            Menu.ModesButtons(card);
            Assert.True(host.Press("ModeSelect"));
            host.Step();
            Assert.InRange(Mainmenu.lvlnumber, 1, 50);
            Assert.True(host.Press(back));
        }
        Assert.True(host.Press("modeback"));
        Assert.True(host.Press("carselectionback"));
        Assert.True(host.Press("settings"));
        Assert.True(host.Press("Scheme_steering"));
        Assert.True(host.Press("SettingSaved"));
        Assert.True(host.Press("settingback"));
        host.RunFor(1f);
        Assert.Equal("Mainmenu_panel", ShownPanels());
        var v = Volumecontroller.instance!;
        Assert.InRange(v.Musicslider!.Value, 0f, 1f);
        Assert.InRange(v.soundslider!.Value, 0f, 1f);
        Assert.False(float.IsNaN(v.Musicslider.Value) || float.IsNaN(v.soundslider.Value));
    }
}
