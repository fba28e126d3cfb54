using BusGame.Desktop;
using BusGame.Engine;
using BusGame.Levels;
using Xunit;

namespace BusGame.Tests.Desktop;

public class BenchmarkTableTests
{
    [Fact]
    public void The_table_has_the_menu_the_showroom_and_every_mode_and_measures_the_modes_whose_scene_exists()
    {
        using var game = GameSetup.Create(new GameOptions());
        var rows = BenchmarkTable.Rows(game.Scenes);
        Assert.Equal(["menu", "showroom", "city", "city tour", "parking", "offroad", "racing"], rows.Select(r => r.Label));
        foreach (var mode in Enum.GetValues<GameMode>())
        {
            var row = rows[2 + (int)mode];
            Assert.Equal(game.Scenes.Exists(mode.SceneName()), row.Registered);
            // each row starts the mode's scene with its mode number, as the menu hands it over
            Assert.Equal(["--scene", mode.SceneName(), "--mode", ((int)mode).ToString()], row.Arguments[..4]);
        }
        Assert.True(rows[2].Registered && rows[3].Registered, "the city scene is registered");

        // a mode whose scene turns up later is measured without touching the table
        game.Scenes.Register(GameMode.Racing.SceneName(), _ => { });
        Assert.True(BenchmarkTable.Rows(game.Scenes).Single(r => r.Label == "racing").Registered);
    }
}
