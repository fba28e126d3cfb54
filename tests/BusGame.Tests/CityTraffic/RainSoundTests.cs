/*
 * Starts the first shipped level with the given weather at traffic density 0, and checks that a
 * looping ambience source named "Rain Sound" plays after one step in rain but not in clear
 * weather.
 */
using BusGame.Content.City;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.CityTraffic;

public sealed class RainSoundTests
{
    [Theory]
    [InlineData(Weather.Rain, true)]
    [InlineData(Weather.Clear, false)]
    public void RainIsHeardOnlyWhenItRains(Weather weather, bool heard)
    {
        int level = CityLevels.All.First(l => l.Weather == weather).Level;
        using var host = TrafficLevels.Level(level, density: 0);
        host.Step(1f / 15f);
        var rain = host.Find("Rain Sound")?.GetComponent<AudioSource>();
        Assert.Equal(heard, rain != null && rain.IsPlaying && rain.Loop && rain.Category == AudioCategory.Ambience);
    }
}
