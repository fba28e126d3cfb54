/*
 * Plays one continuous offroad journey through the menu's named buttons, from the mode card to a
 * level, its completion and the level after it. The fixture opens the menu with progress already
 * saved, and each press relies on the screen that the press before it opened. Results are read
 * from SaveStore, the static menu level and GameManager.instance.
 */
using BusGame.Engine;
using Xunit;
using static BusGame.Tests.Frontend.MenuFixture;

namespace BusGame.Tests.Offroad;

public sealed class OffroadJourneyTests
{
    [Fact]
    public void FromTheMenuOffroadCardToAnUnlockedLevelItsCompletionAndTheNextLevel()
    {
        using var host = Open(() =>
        {
            SaveStore.SetInt("Newlevels", 4);
            SaveStore.SetInt("Help", 1);
        });
        Assert.True(host.Press("playmenu"));
        Assert.True(host.Press("carselectionplay"));
        Assert.True(host.Press("Mode4"));
        Assert.True(host.Press("ModeSelect"));
        host.Step();
        Assert.Equal(3, SaveStore.GetInt("Mode"));
        Assert.Equal(5, Mainmenu.lvlnumber);
        Assert.True(host.Press("Level3"));
        Assert.True(host.Press("ButtonLevelsSelect"));
        Assert.True(host.RunUntil(() => host.Game.Scenes.Active!.Name == "Gameplay2", 5f));
        host.Step();
        var gm = GameManager.instance!;
        Assert.Equal(3, gm.lvlnumber);
        Assert.True(gm.PlayerBus!.ActiveInHierarchy);
        Assert.True(gm.Instaruction_Panel!.ActiveSelf);
        Assert.True(host.Press("InstructionOK"));
        Assert.True(gm.Gamepaly_panel!.ActiveSelf && gm.MapItems!.ActiveSelf);

        gm.LevelCompletedcelebraion();
        Assert.True(host.RunUntil(() => gm.Levelcomplete_panel!.ActiveSelf, 5f));
        Assert.Equal(4, SaveStore.GetInt("Newlevels"));
        Assert.True(host.Press("Next"));
        // Next loads the same scene name again, so only a changed GameManager instance shows that
        // level 4 has replaced level 3.
        Assert.True(host.RunUntil(() => GameManager.instance != gm && GameManager.instance != null, 2f));
        Assert.Equal("Gameplay2", host.Game.Scenes.Active!.Name);
        Assert.Equal(4, GameManager.instance!.lvlnumber);
    }
}
