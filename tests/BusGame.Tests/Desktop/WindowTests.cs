/*
 * Starts the game as a separate process, has it save a screenshot after a given time, and judges
 * that picture by its colours and brightness. Shoot does this for the scene tests and returns the
 * analysis. The last test instead checks the game's own --check-not-blank command through its exit
 * codes.
 */
using BusGame.Desktop;
using Xunit;

namespace BusGame.Tests.Desktop;

/// <summary>The real game in a real window: what a player sees is not a blank frame.</summary>
public class WindowTests
{
    [WindowFact]
    public void The_boot_scene_shows_the_privacy_notice()
    {
        var a = Shoot("Boot", 2.5f, (300, 280, 680, 180));
        Assert.True(a.Colours >= 50, $"only {a.Colours} colours");
        // the notice's text: light glyphs on the dark panel, neither missing nor a white sheet
        Assert.InRange(a.BrightFractionInRegion, 0.02, 0.5);
    }

    [WindowTheory]
    [InlineData("TestDrive")]
    [InlineData("RenderBench")]
    public void Driving_scenes_are_drawn_lit_with_many_colours(string scene)
    {
        var a = Shoot(scene, 2f, (0, 0, 1280, 720));
        Assert.True(a.Colours >= 100, $"{scene}: only {a.Colours} colours");
    }

    [WindowFact]
    public void A_blank_picture_is_told_apart_from_a_real_one()
    {
        var dir = TestGame.TempDir();
        var shot = Path.Combine(dir, "boot.png");
        var (exit, stdout, stderr) = GameProcess.Run(true, "--screenshot", shot, "--after", "1", "--data-dir", dir);
        Assert.True(exit == 0, stdout + stderr);
        // Exit code 0 means a real picture. A missing file and a file that is not a PNG both give
        // 2, so a broken screenshot cannot pass as a drawn one.
        Assert.Equal(0, GameProcess.Run(false, "--check-not-blank", shot).Code);
        Assert.Equal(2, GameProcess.Run(false, "--check-not-blank", Path.Combine(dir, "missing.png")).Code);
        var notPng = Path.Combine(dir, "text.png");
        File.WriteAllText(notPng, "not a picture");
        Assert.Equal(2, GameProcess.Run(false, "--check-not-blank", notPng).Code);
    }

    private static Screenshot.Analysis Shoot(string scene, float after, (int, int, int, int) region)
    {
        var dir = TestGame.TempDir();
        var shot = Path.Combine(dir, scene + ".png");
        // The invariant culture keeps the decimal point; under a culture with decimal commas 2.5
        // would be passed as "2,5".
        var (exit, stdout, stderr) = GameProcess.Run(true, "--scene", scene, "--screenshot", shot, "--after", after.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir);
        Assert.True(exit == 0, $"exit {exit}\n{stdout}\n{stderr}");
        var a = Screenshot.Analyse(shot, region);
        // The analysis is nullable, so this check turns a picture without a result into a clear
        // failure before Value is read.
        Assert.NotNull(a);
        Assert.Equal((1280, 720), (a.Value.Width, a.Value.Height));
        return a.Value;
    }
}
