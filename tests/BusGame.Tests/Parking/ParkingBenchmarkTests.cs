/*
 * Runs the parking benchmark on level 30 for 600 frames and checks that its report holds both the
 * frame timing and a completed drive.
 */
using Xunit;
using Xunit.Abstractions;

namespace BusGame.Tests.Parking;

public sealed class ParkingBenchmarkTests(ITestOutputHelper output)
{
    [Fact]
    public void BenchmarkPrintsItsFigures()
    {
        string figures = ParkingBenchmark.Run(level: 30, bus: 0, frames: 600);
        output.WriteLine(figures);
        Assert.Contains("parking frame while manoeuvring", figures);
        Assert.Contains("completed: mode 2 (parking), level 30", figures);
    }
}
