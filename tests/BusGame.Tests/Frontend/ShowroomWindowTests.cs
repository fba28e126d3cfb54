using BusGame.Desktop;
using BusGame.Tests.Desktop;
using Xunit;

namespace BusGame.Tests.Frontend;

/// <summary>The menu in a real window, drawn by the desktop renderer.</summary>
public sealed class ShowroomWindowTests
{
    [WindowFact]
    public void The_showroom_is_drawn_with_a_bus_on_its_stage()
    {
        var dir = TestGame.TempDir();
        var script = Path.Combine(dir, "showroom.txt");
        File.WriteAllText(script, "wait 0.3\npress ClosePlayerName\nwait 0.2\npress playmenu\n");
        var shot = Path.Combine(dir, "showroom.png");
        var (exit, stdout, stderr) = GameProcess.Run(true, "--scene", "Mainmenu", "--script", script, "--screenshot", shot, "--after", "2.5", "--data-dir", dir);
        Assert.True(exit == 0, $"exit {exit}\n{stdout}\n{stderr}");
        // the stage in the middle of the screen: a lit bus body, windows and livery give it many colours
        var stage = Screenshot.Analyse(shot, (420, 250, 440, 250));
        Assert.NotNull(stage);
        Assert.Equal((1280, 720), (stage.Value.Width, stage.Value.Height));
        Assert.True(stage.Value.Colours >= 60, $"only {stage.Value.Colours} colours where the bus stands");
    }
}
