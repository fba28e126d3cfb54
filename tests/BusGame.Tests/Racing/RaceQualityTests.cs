using Xunit;
using Xunit.Abstractions;

namespace BusGame.Tests.Racing;

/// <summary>Whole races, played fast (frames and physics steps of 1/30 s) with the autopilot at the player's wheel.</summary>
public sealed class RaceQualityTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_race_completes_with_the_autopilot_and_races_cleanly()
    {
        for (int level = 1; level <= BusGame.Content.Racing.RacingLevels.Count; level++)
        {
            var run = RaceRunner.Run(level, checkStandings: true);
            output.WriteLine(run.ToString());
            output.WriteLine(run.Result ?? "no result");
            foreach (var n in RaceRunner.Notes.Take(10)) output.WriteLine(n);
            RaceRunner.Notes.Clear();
            Assert.True(run.Completed, $"race {level} did not complete");
            Assert.Contains($"level {level}, place {run.Place} of {run.Vehicles}, reward ", run.Result);
            Assert.InRange(run.Place, 1, run.Vehicles);
            // barriers keep every bus on the course, and no bus is left behind
            Assert.True(run.WorstOffCourse < 1f, $"race {level}: a bus left the course by {run.WorstOffCourse:0.0} m");
            Assert.All(run.OpponentFinish, t => Assert.False(double.IsNaN(t), $"race {level}: an opponent never finished"));
            double spread = run.OpponentFinish.Max() - run.OpponentFinish.Min();
            Assert.True(spread < 45.0, $"race {level}: opponents finished {spread:0.0} s apart");
            Assert.Equal(0, run.StandingsFaults);
            Assert.Empty(run.RowFaults);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void A_fast_player_wins_and_one_who_stops_for_20_s_loses(int level)
    {
        var fast = RaceRunner.Run(level);
        output.WriteLine(fast.ToString());
        Assert.Equal(1, fast.Place);
        var careless = RaceRunner.Run(level, stopAt: 15f, stopSeconds: 20f);
        output.WriteLine(careless.ToString());
        // losing the race: someone else wins it
        Assert.True(careless.Place > 1, $"race {level}: a player who stopped for 20 s still won");
    }
}
