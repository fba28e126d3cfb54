/*
 * Checks that command-line arguments, parsed by LaunchOptions and applied by ApplyHooks, end up in
 * the same saved values and statics that the menu fills. The last test goes further and lets a
 * headless autoplay run drive a level to its end, reading the result from the console.
 */
using BusGame.Levels;
using Xunit;

namespace BusGame.Tests.Driving;

public sealed class LaunchTests
{
    /// <summary>
    /// The second row gives no --level and expects level 1.
    /// </summary>
    [Theory]
    [InlineData("--scene Gameplay --mode 0 --level 7 --bus 3", 0, 7, 3, false)]
    [InlineData("--scene Gameplay --mode 1 --bus 2 --autoplay", 1, 1, 2, true)]
    public void ADirectLaunchHandsTheLevelOverAsTheMenuWould(string args, int mode, int level, int bus, bool autoplay)
    {
        // -1: the last city level
        level = LevelNumbers.FromEnd(GameMode.City, level);
        using var host = TestGame.Create();
        var o = LaunchOptions.Parse(args.Split(' '), out var error);
        Assert.Null(error);
        o.ApplyHooks();
        Assert.Equal(mode, BusGame.Engine.SaveStore.GetInt("Mode"));
        Assert.Equal(level, Mainmenu.lvlnumber);
        Assert.Equal(bus, Mainmenu.OnDisplayCar);
        Assert.Equal(autoplay, DrivingAutopilot.Requested);
        Assert.Equal("arrow", BusGame.Engine.SaveStore.GetString("Control"));
    }

    /// <summary>
    /// With cfirst at 1 and a scheme saved, ApplyHooks must leave "tilt" alone; the launches above
    /// end on "arrow".
    /// </summary>
    [Fact]
    public void ADirectLaunchKeepsASchemeThePlayerChose()
    {
        using var host = TestGame.Create();
        BusGame.Engine.SaveStore.SetInt("cfirst", 1);
        BusGame.Engine.SaveStore.SetString("Control", "tilt");
        LaunchOptions.Parse(new[] { "--scene", "Gameplay" }, out _).ApplyHooks();
        Assert.Equal("tilt", BusGame.Engine.SaveStore.GetString("Control"));
    }

    [Fact]
    public void AHeadlessAutoplayRunPrintsOneLineAndQuits()
    {
        using var host = DrivingLevels.Level(2, fixedStep: 1f / 30f);
        LaunchOptions.Current = LaunchOptions.Parse(new[] { "--scene", "Gameplay", "--headless", "--autoplay" }, out _);
        var writer = new StringWriter();
        // Console.Out is shared by the whole process, so the finally block restores it even when
        // the run throws.
        var old = Console.Out;
        Console.SetOut(writer);
        try
        {
            host.RunUntil(() => host.Game.QuitRequested, 900f, 1f / 30f);
        }
        finally
        {
            Console.SetOut(old);
        }
        Assert.True(host.Game.QuitRequested);
        // Trim drops the carriage return that splitting on '\n' leaves on Windows.
        var line = Assert.Single(writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches(@"^completed: mode 0 \(city\), level 2, reward \d+, game time \d+\.\d s", line.Trim());
    }
}
