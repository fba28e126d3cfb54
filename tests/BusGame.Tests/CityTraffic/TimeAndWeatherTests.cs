/*
 * Runs shipped city levels without a window and checks what time of day and weather change in the
 * scene: lights, lamps, sky, rain, ground and grip. LevelWith picks a level by its time and
 * weather, TrafficLevels.Level starts it, and the scene is stepped before it is read. The last
 * test starts the game itself, because its launch option must be applied before the scene loads.
 */
using BusGame.Content.City;
using BusGame.Engine;
using BusGame.Traffic;
using Xunit;

namespace BusGame.Tests.CityTraffic;

/// <summary>A level's time of day and weather as the driving scene shows them.</summary>
public sealed class TimeAndWeatherTests
{
    /// <summary>
    /// Clear is the default, so asking for Noon alone never gives a rainy level. First throws if no
    /// shipped level has the pair.
    /// </summary>
    private static int LevelWith(TimeOfDay time, Weather weather = Weather.Clear)
        => CityLevels.All.First(l => l.Time == time && l.Weather == weather).Level;

    /// <summary>
    /// Includes inactive renderers, so lights in parts the layout hides are returned too.
    /// </summary>
    private static List<MeshRenderer> NightLights(HeadlessHost host)
        => host.Scene!.Objects.Where(o => o.Name == "NightLights").SelectMany(o => o.GetComponentsInChildren<MeshRenderer>(true)).ToList();

    [Fact]
    public void ANightLevelLightsTheCityAndTheLamps()
    {
        using var host = TrafficLevels.Level(LevelWith(TimeOfDay.Night));
        host.Step(1f / 15f);
        var lights = NightLights(host);
        Assert.NotEmpty(lights);
        Assert.All(lights, r => Assert.True(r.Unlit && r.Mesh!.VertexCount > 0));
        // the lit windows and lamps are in the part the level shows
        Assert.Contains(lights, r => r.GameObject.ActiveInHierarchy);
        Assert.All(TrafficSystem.instance!.Vehicles, v => Assert.True(v.NightLamps!.ActiveSelf));
        Assert.NotNull(GameManager.instance!.PlayerBus!.Transform.Find("HeadLampBeams"));
        var render = host.Scene!.Render;
        // The three colour channels together stay below 0.3, under 0.1 each on average.
        Assert.True(render.SkyTop.R + render.SkyTop.G + render.SkyTop.B < 0.3f, "a night sky is dark");
    }

    [Fact]
    public void ADaytimeLevelHasNoNightLightsAndTheStandardLook()
    {
        using var host = TrafficLevels.Level(LevelWith(TimeOfDay.Noon));
        host.Step(1f / 15f);
        Assert.Empty(NightLights(host));
        Assert.All(TrafficSystem.instance!.Vehicles, v => Assert.False(v.NightLamps!.ActiveSelf));
        Assert.Null(host.Find("Rain"));
        // A fresh RenderSettings supplies the standard sky to compare with.
        Assert.Equal(new RenderSettings().SkyTop, host.Scene!.Render.SkyTop);
    }

    [Fact]
    public void ARainyLevelHasRainWetRoadsAndLessGrip()
    {
        // The dry value comes from a new controller that the level's weather has not touched.
        float dryGrip = new CarController().Grip;
        using var host = TrafficLevels.Level(LevelWith(TimeOfDay.Noon, Weather.Rain));
        host.RunFor(1f, 1f / 15f);
        var rain = host.Find("Rain")!.GetComponent<RainStreaks>()!;
        var car = GameManager.instance!.PlayerBus!.GetComponent<CarController>()!;
        Assert.True(car.Grip < dryGrip * 0.9f, $"grip {car.Grip} in the rain");
        Assert.True(TrafficSystem.instance!.CruiseScale < 1f, "traffic takes it easier on wet roads");
        var statics = host.Find("city")!.Transform.Children.First(c => c.GameObject.Name.EndsWith("-static", StringComparison.Ordinal));
        Assert.All(statics.GameObject.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(CityAtmosphere.WetGround, r.Tint));
        // the streaks surround the camera and keep falling
        var eye = GameManager.instance.Maindrivecamera!.Transform.Position;
        var boxes = rain.Transform.Children.Select(c => c.Position).ToList();
        // A box's position is its lower corner in x and z, and it reaches 2 * Box from there; at
        // least one must contain the camera.
        Assert.Contains(boxes, p => p.X <= eye.X && p.Z <= eye.Z && eye.X <= p.X + 2 * RainStreaks.Box && eye.Z <= p.Z + 2 * RainStreaks.Box);
        float before = boxes.Min(p => p.Y);
        host.Step(1f / 15f);
        // Any change of the lowest height counts, up or down.
        Assert.NotEqual(before, rain.Transform.Children.Min(c => c.Position.Y));
    }

    [Fact]
    public void TheTimeOptionOverridesTheLevelsOwnTime()
    {
        int noon = LevelWith(TimeOfDay.Noon);
        using var host = TestGame.Create();
        // Applied before Start, so the scene is built for night although the chosen level says
        // noon.
        LaunchOptions.Parse(["--time", "night"], out _).ApplyHooks();
        host.Game.Clock.FixedDeltaTime = 1f / 30f;
        Mainmenu.lvlnumber = noon;
        host.Game.Start("Gameplay");
        Assert.NotEmpty(NightLights(host));
    }
}
