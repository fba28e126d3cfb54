/*
 * Runs the race benchmark for 300 frames of level 5 and checks that its text reports three
 * opponents and a completed racing level.
 */
using Xunit;
using Xunit.Abstractions;

namespace BusGame.Tests.Racing;

public sealed class RacingBenchmarkTests(ITestOutputHelper output)
{
    [Fact]
    public void The_race_benchmark_prints_its_figures()
    {
        string figures = RacingBenchmark.Run(level: 5, frames: 300);
        output.WriteLine(figures);
        Assert.Contains("race frame (3 opponents racing", figures);
        Assert.Contains("completed: mode 4 (racing), level 5", figures);
    }
}
