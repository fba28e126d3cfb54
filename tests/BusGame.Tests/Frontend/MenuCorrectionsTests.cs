/*
 * Checks the menu on a headless game by what is active or logged after a visit. Where a case needs
 * earlier progress, the lambda given to Open writes save keys or static GameManager flags; it runs
 * before the menu scene starts, because the entry sequence picks its first screen and level from
 * them. The tests then press controls or step frames and read panels, labels and events through
 * the fixture.
 */
using BusGame.Engine;
using Xunit;
using static BusGame.Tests.Frontend.MenuFixture;

namespace BusGame.Tests.Frontend;

/// <summary>What the menu shows is what it does: the highlighted level plays, one screen at a time, labelled offers.</summary>
public sealed class MenuCorrectionsTests
{
    [Theory]
    [InlineData(0, "levels", 6)]
    [InlineData(3, "Newlevels", 2)]
    [InlineData(4, "Racinglevels", 4)]
    [InlineData(2, "levelspk", 11)]
    public void AfterASkipPlayStartsTheHighlightedLevel(int mode, string counter, int unlocked)
    {
        using var host = Open(() =>
        {
            // Mode 2 has a skip key of its own; the other modes tested here share nextToLevel.
            SaveStore.SetInt(mode == 2 ? "nextToLevelpk" : "nextToLevel", 1);
            SaveStore.SetInt("Mode", mode);
            SaveStore.SetInt(counter, unlocked);
        });
        // the highlight is the level after the counter, and it is what the play control starts
        Assert.Equal(unlocked + 1, Mainmenu.lvlnumber);
        // The counter doubles as a zero-based index: with 11 unlocked, levelsObject2[11] is the
        // button of level 12. The other lists reach the same position through LevelButton, which
        // subtracts one from the level number.
        if (mode == 2) Assert.True(ChildShown(Menu.levelsObject2[unlocked].GameObject, 1));
        else
        {
            var list = mode switch { 0 => Menu.levelsObject!, 3 => Menu.NewlevelsObject!, _ => Menu.RacingLevelsObject! };
            Assert.True(ChildShown(LevelButton(list, unlocked + 1), 1));
        }
    }

    [Theory]
    [InlineData("home")]
    [InlineData("next")]
    public void TheSplashNeverShowsOverAnotherScreen(string back)
    {
        using var host = Open(() =>
        {
            // A stored 1 asks for the splash, so it competes with the home or next flag for the
            // opening screen.
            SaveStore.SetInt("splash", 1);
            if (back == "home") GameManager.ishome = true;
            else GameManager.next = true;
        });
        Assert.False(Shown(Menu.Splash_panel), ShownPanels());
        Assert.Single(Screen(), p => p.Value);
    }

    [Fact]
    public void ThePromotionStripRotatesAgainOnceItsPanelIsShownAgain()
    {
        var targets = new[] { "Shooting", "traffic", "sniper", "bike" };
        using var host = Open(config: Config(targets.Select(t => ("promotion." + t, "https://example.org/" + t)).ToArray()));
        var strip = host.FindObjectOfType<PromotionAdCalling>()!;
        host.Press("settings");
        host.RunFor(3f);
        host.Press("settingback");
        var seen = new HashSet<int>();
        // 200 steps of 0.1 s give 20 s, enough for several changes of button, so more than one
        // index must turn up.
        for (int i = 0; i < 200; i++)
        {
            host.Step(0.1f);
            seen.Add(Array.FindIndex(strip.PromotionlButtons, b => b.ActiveSelf));
        }
        Assert.True(seen.Count > 1, "the strip stayed on one button for 20 s after its panel came back");
    }

    [Fact]
    public void TheCashVideoSaysWhatItGives()
    {
        using var host = Open();
        var button = host.Game.Ui.FindButton("CashVideo")!;
        var labels = button.GameObject.GetComponentsInChildren<Text>().Select(t => t.Value);
        Assert.Contains("+" + Mainmenu.CashVideoReward, labels);
    }

    [Fact]
    public void AMenuVisitSendsTheFixedCustomEvents()
    {
        using var host = Open();
        // Events() filters out these two names, so the unfiltered list is needed here.
        var events = AllEvents();
        Assert.Contains(AnalyticsEvents.Location, events);
        Assert.Contains(AnalyticsEvents.PlayerState, events);
    }
}
