using BusGame.Traffic;
using Xunit;
using Xunit.Abstractions;

namespace BusGame.Tests.CityTraffic;

public sealed class TrafficCostTests
{
    private readonly ITestOutputHelper output;

    public TrafficCostTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void TheTrafficStepAllocatesNothing()
    {
        using var host = TrafficLevels.Level(1, density: 3);
        // past the start, with queues and turns under way, so lists have grown to their working sizes
        host.RunFor(40f, 1f / 15f);
        var traffic = TrafficSystem.instance!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3000; i++) traffic.Step(1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{bytes} bytes over 3000 traffic steps with {traffic.Vehicles.Count} vehicles");
        // a list growing once to a new size is a few hundred bytes; anything per step would be tens of kilobytes
        Assert.True(bytes < 4096, $"{bytes} bytes over 3000 steps");
    }

    [Fact]
    public void BenchmarkPrintsTheCostOfEachDensity()
    {
        string figures = TrafficBenchmark.Run(level: 1, frames: 120);
        output.WriteLine(figures);
        foreach (var name in TrafficBuilder.DensityNames) Assert.Contains("traffic " + name, figures);
    }
}
