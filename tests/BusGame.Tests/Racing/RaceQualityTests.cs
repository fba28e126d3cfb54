using Xunit;
using Xunit.Abstractions;

namespace BusGame.Tests.Racing;

/// <summary>Whole races, played fast (frames and physics steps of 1/30 s) with the autopilot at the player's wheel.</summary>
public sealed class RaceQualityTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_race_completes_with_the_autopilot_which_wins_it_and_the_field_races_cleanly()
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
            // a fast player (the computer driver at full skill) wins from the back of the grid
            Assert.Equal(1, run.Place);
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
    [InlineData(5)]
    [InlineData(9)]
    public void A_player_who_stops_for_20_s_loses(int level)
    {
        var careless = RaceRunner.Run(level, stopAt: 15f, stopSeconds: 20f);
        output.WriteLine(careless.ToString());
        Assert.True(careless.Completed);
        Assert.True(careless.Place > 1, $"race {level}: a player who stopped for 20 s still won");
    }
}
