/*
 * Checks the city's sounds against running traffic. A honk raised by hand through TrafficSystem's
 * Honked callback must come from a horn source at that spot, and the engine voices must sit on the
 * vehicles nearest the player's bus. The rain test picks a level by its weather and looks for a
 * playing loop. Both tests step the level before they read any source.
 */
using System.Numerics;
using BusGame.Content.City;
using BusGame.Engine;
using BusGame.Traffic;
using Xunit;

namespace BusGame.Tests.Traffic;

public sealed class CitySoundsTests
{
    [Fact]
    public void AHonkSoundsAtTheVehicleAndTheNearestEnginesAreHeard()
    {
        using var host = TrafficRunTests.Level(1, density: 3);
        host.RunFor(20f, 1f / 15f);
        var traffic = TrafficSystem.instance!;
        var sounds = host.FindObjectOfType<CitySounds>()!;
        var at = new Vector3(10f, 0.05f, -2.25f);
        traffic.Honked!(at);
        var horn = sounds.Horns.First(h => h.IsPlaying);
        Assert.Equal(at.X, horn.Transform.Position.X, 0.01f);
        Assert.True(horn.SpatialBlend == 1f && horn.Group == AudioGroup.Sound);

        host.Step(1f / 15f);
        var bus = GameManager.instance!.PlayerBus!.Transform.Position;
        // Worked out afresh from the vehicle positions: those in earshot, nearest first, cut to
        // the number of voices. The order matters, as the loop below pairs Engines[i] with
        // expected[i].
        var expected = traffic.Vehicles.Where(v => Vector3.Distance(v.Position, bus) < sounds.Engines[0].MaxDistance)
            .OrderBy(v => Vector3.DistanceSquared(v.Position, bus)).Take(CitySounds.EngineVoices).ToList();
        Assert.NotEmpty(expected);
        Assert.Equal(expected, sounds.Heard.Where(v => v != null).ToList()!);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.True(sounds.Engines[i].IsPlaying);
            Assert.True(Vector3.Distance(sounds.Engines[i].Transform.Position, expected[i].Position) < 1f);
        }
    }

    [Theory]
    [InlineData(Weather.Rain, true)]
    [InlineData(Weather.Clear, false)]
    public void RainIsHeardOnlyWhenItRains(Weather weather, bool heard)
    {
        int level = CityLevels.All.First(l => l.Weather == weather).Level;
        using var host = TrafficRunTests.Level(level, density: 0);
        host.Step(1f / 15f);
        var rain = host.FindObjectOfType<CitySounds>()!.Rain;
        // In dry weather the source may be absent or just silent; either counts as not heard.
        Assert.Equal(heard, rain != null && rain.IsPlaying && rain.Loop);
    }
}
