/*
 * Runs a 300-frame driving benchmark on level 1 and checks only that its report holds the expected
 * phrases, so a slow machine does not fail it.
 */
using Xunit;
using Xunit.Abstractions;

namespace BusGame.Tests.Driving;

public sealed class DrivingBenchmarkTests
{
    private readonly ITestOutputHelper output;

    public DrivingBenchmarkTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void BenchmarkPrintsItsFigures()
    {
        string figures = DrivingBenchmark.Run(level: 1, frames: 300);
        // Written before the asserts, so the figures are there to read even when a check fails.
        output.WriteLine(figures);
        Assert.Contains("frame while driving", figures);
        Assert.Contains("completed", figures);
    }
}
