/*
 * Drives the main menu into the parking mode and back: from the level list into a chosen level,
 * and from a completed level to the list. Progress passes between the two through the saved
 * "levelspk" number and the static Mainmenu.lvlnumber.
 */
using BusGame.Content.Parking;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Parking;

public sealed class ParkingMenuTests
{
    [Fact]
    public void ThePlayControlOfTheParkingListLoadsTheChosenLevel()
    {
        using var host = BusGame.Tests.Frontend.MenuFixture.Open(() => SaveStore.SetInt("levelspk", 6));
        host.Press("playmenu");
        host.Press("carselectionplay");
        Mainmenu.instance!.ModesButtons(3);
        Assert.True(host.Press("ModeSelect"));
        // With 6 saved, the list preselects level 7; the press on level 4 below must override
        // that.
        Assert.Equal(7, Mainmenu.lvlnumber);
        Mainmenu.instance.LevelPressed(4);
        Mainmenu.instance.ButtonLevelsSelect();
        host.RunFor(4.2f, 0.05f);
        Assert.Equal(ParkingScene.Name, host.Game.Scenes.Active!.Name);
        Assert.Equal(4, GameManagerpk.instance!.lvlnumber);
        Assert.DoesNotContain(Mainmenu.UnavailableToast, host.Game.Ui.Toasts.History);
    }

    /// <summary>
    /// Pages count from 0. Completing level 50 keeps 50 as the current level instead of moving on
    /// to 51.
    /// </summary>
    [Theory]
    [InlineData(12, 11, 1, 13)]
    [InlineData(50, 49, 4, 50)]
    public void AfterACompletionTheListOpensOnThePageOfTheNewCurrentLevel(int level, int before, int page, int current)
    {
        using var p = ParkingLevel.Start(level, levelspk: before);
        p.Gm.LevelCompletedFun();
        Assert.True(p.Host.Press("CompleteHome"));
        p.Host.Step();
        var menu = Mainmenu.instance!;
        menu.ModesButtons(3);
        menu.ModeSelect();
        p.Host.Step();
        var pages = CurrentLevelOnDisplaypk.instance!;
        Assert.Equal(page, pages.levelpartscounter);
        for (int i = 0; i < pages.levelParts.Length; i++) Assert.Equal(i == page, pages.levelParts[i].ActiveSelf);
        var buttons = menu.levelsObject2;
        Assert.Equal(ParkingLevels.Count, buttons.Length);
        Assert.True(buttons[current - 1].Transform.GetChild(3).GameObject.ActiveSelf, "the current level's marker");
        Assert.True(buttons[current - 1].Interactable);
        // Buttons count from 0, so buttons[current] is the level after the current one and must be
        // locked. On the last level both sides are false and the index is never used.
        Assert.Equal(current < buttons.Length, current < buttons.Length && !buttons[current].Interactable);
        Assert.Equal(current, Mainmenu.lvlnumber);
    }
}
