/*
 * Plays levels headlessly to check that traffic repeats exactly between two runs and that density
 * 0 leaves no traffic, walkers or signal poles in the scene.
 */
using BusGame.Traffic;
using Xunit;

namespace BusGame.Tests.CityTraffic;

public sealed class TrafficRunTests
{
    [Fact]
    public void TheSameSeedGivesTheSameTrafficTwice()
    {
        static long Run()
        {
            using var host = TrafficLevels.Level(2, density: 3);
            var traffic = TrafficSystem.instance!;
            long hash = 17;
            for (int i = 0; i < 900; i++)
            {
                host.Step(1f / 15f);
                // At 15 steps per simulated second this samples once a second, 60 times in 900
                // steps. The hash also depends on the order of the vehicles, so a changed order
                // counts as a difference.
                if (i % 15 != 0) continue;
                foreach (var v in traffic.Vehicles)
                    hash = hash * 31 + (long)MathF.Round(v.Position.X * 100f) * 7 + (long)MathF.Round(v.Position.Z * 100f);
            }
            return hash;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void DensityOffBuildsNoTrafficAndNoWalkers()
    {
        using var host = TrafficLevels.Level(1, density: 0);
        Assert.Null(TrafficSystem.instance);
        Assert.Null(host.FindObjectOfType<Walkers>());
        Assert.DoesNotContain(host.Scene!.Objects, o => o.CompareTag("traffic") || o.Name == "Traffic" || o.Name == "SignalPole");
    }
}
