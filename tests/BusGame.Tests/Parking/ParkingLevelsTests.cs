/*
 * Checks the parking level data in three ways: the shipped file itself, the parser's refusal of
 * damaged copies of it, and the path that a demonstration drive expands to. The damaged copies are
 * edited in memory and handed straight to Parse, so no file changes. A second class puts a
 * truncated file on disk and starts the game on it. That needs static state, the level folder and
 * the loaded levels, to be switched in the right order and put back on disposal.
 */
using System.Text.Json.Nodes;
using BusGame.Content.Parking;
using BusGame.Levels;
using Xunit;

namespace BusGame.Tests.Parking;

public sealed class ParkingLevelsTests
{
    private static string ShippedText => File.ReadAllText(Path.Combine(LevelFile.DefaultFolder, ParkingLevels.FileName));

    [Fact]
    public void TheShippedFileLoadsAndTheLevelCountIsItsEntryCount()
    {
        Assert.Null(ParkingLevels.LoadError);
        var entries = JsonNode.Parse(ShippedText)!["levels"]!.AsArray().Count;
        Assert.Equal(entries, ParkingLevels.Count);
        Assert.Equal(Enumerable.Range(1, entries), ParkingLevels.All.Select(l => l.Level));
        Assert.All(ParkingLevels.All, l => Assert.False(string.IsNullOrWhiteSpace(l.Instruction), $"level {l.Level} has no instruction"));
        // every kind of yard is played somewhere
        Assert.Equal(ParkingLevels.YardKinds.Order(), ParkingLevels.All.Select(l => l.Yard.Kind).Distinct().Order());
    }

    [Fact]
    public void TheLevelsGrowFromAStraightDriveToMovesInBothGears()
    {
        var levels = ParkingLevels.All;
        // Counts the neighbouring commands whose gears differ, so a drive of D, R, D has 2 changes
        // and a single command has none.
        int Changes(ParkingLevelData l) => l.Demo.Zip(l.Demo.Skip(1)).Count(p => p.First.Gear != p.Second.Gear);
        Assert.Equal(new[] { "D" }, levels[0].Demo.Select(c => c.Gear).Distinct());
        // Single also fails when the first level's drive has more than one command.
        Assert.Null(levels[0].Demo.Single().Turn);
        Assert.True(levels[^1].Demo.Last().Gear == "R" && Changes(levels[^1]) >= 3, "the last level ends reversing after several moves");
        // the bays grow tighter and the yards fuller
        Assert.True(levels[^1].Bay.Width < levels[0].Bay.Width - 1f);
        Assert.True(levels[^1].Obstacles.Count > levels[0].Obstacles.Count + 10);
        // Compares each level with the one before it. Levels 6, 11, 16 and so on (remainder 1
        // after division by 5) open a new group and may drop back to fewer changes.
        Assert.True(levels.Zip(levels.Skip(1)).All(p => Changes(p.Second) >= Changes(p.First) || p.Second.Level % 5 == 1), "moves only grow within a group of levels");
    }

    /// <summary>
    /// Each case overwrites one field of level 1 with raw JSON, which is why a string value carries
    /// its own quotes. A null part means the field sits on the level itself.
    /// </summary>
    [Theory]
    [InlineData("yard", "kind", "\"harbour\"", "yard.kind")]
    [InlineData("bay", "x", "1000", "bay: the bay is not inside its yard")]
    [InlineData("bay", "length", "12", "bay.length")]
    [InlineData("bay", "width", "2.6", "bay.width")]
    [InlineData(null, "reward", "0", "reward: a level needs a reward above 0")]
    [InlineData(null, "demo", "[]", "demo: the level has no demonstration drive")]
    [InlineData(null, "demo", "[{\"gear\":\"D\",\"straight\":3}]", "demo: the demonstration drive does not end in the bay")]
    [InlineData(null, "demo", "[{\"gear\":\"N\",\"straight\":3}]", "demo[0].gear")]
    [InlineData(null, "demo", "[{\"gear\":\"R\",\"radius\":4,\"turn\":90}]", "demo[0].radius")]
    [InlineData(null, "obstacles", "[{\"kind\":\"car\",\"x\":START_X,\"z\":START_Z}]", "the car stands where the bus starts")]
    [InlineData(null, "obstacles", "[{\"kind\":\"tree\",\"x\":0,\"z\":0}]", "obstacles[0].kind")]
    public void ABrokenLevelIsRefusedNamingTheFileTheLevelAndTheField(string? part, string field, string value, string message)
    {
        var root = JsonNode.Parse(ShippedText)!;
        var level = root["levels"]![0]!;
        // The car goes exactly onto the shipped start position, so the case keeps working when
        // level 1's start is moved.
        var start = ParkingLevels.All[0].Start;
        // The invariant culture keeps a point as the decimal mark; a comma would break the JSON.
        value = value.Replace("START_X", start.X.ToString(System.Globalization.CultureInfo.InvariantCulture))
                     .Replace("START_Z", start.Z.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var target = part == null ? level : level[part]!;
        target[field] = JsonNode.Parse(value);
        var e = Assert.Throws<LevelDataException>(() => ParkingLevels.Parse(root.ToJsonString()));
        Assert.StartsWith("parking.json: level 1: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("{\"levels\": []}", "parking.json: levels: the file has no levels")]
    [InlineData("{\"levels\": [", "parking.json: not valid level data")]
    public void AFileWithoutUsableLevelsIsRefused(string json, string message)
    {
        var e = Assert.Throws<LevelDataException>(() => ParkingLevels.Parse(json));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void TheDemonstrationPathFollowsItsCommands()
    {
        // Yaw 0 faces along +Z, which the path's two-dimensional positions hold as Y.
        var start = new PoseData { X = 0f, Z = 0f, Yaw = 0f };
        // a quarter turn to the left at radius 10, then two metres backwards
        var path = ParkingPath.Expand(start, new List<DemoCommand>
        {
            new() { Gear = "D", Radius = 10f, Turn = 90f },
            new() { Gear = "R", Straight = 2f },
        });
        var axle = path[0].Position;
        // The path traces the rear axle, not the middle of the bus, so it begins that distance
        // behind the start.
        Assert.Equal(-ParkingPath.RearAxleBehindMiddle, axle.Y, 3);
        var afterTurn = path.Last(p => !p.Reverse).Position;
        Assert.Equal(-10f, afterTurn.X, 2);
        Assert.Equal(axle.Y + 10f, afterTurn.Y, 2);
        // A left turn lowers the heading: 0 - 90 wraps round to 270, facing -X.
        Assert.Equal(270f, path.Last(p => !p.Reverse).Heading, 1);
        var end = path[^1];
        Assert.True(end.Reverse);
        // Reversing while facing -X moves the bus towards +X: -10 + 2 = -8.
        Assert.Equal(-8f, end.Position.X, 2);
    }
}

public sealed class BrokenParkingFileTests : IDisposable
{
    private readonly string folder = TestGame.TempDir();

    public BrokenParkingFileTests()
    {
        // the other modes' shipped files beside a broken parking file
        foreach (var shipped in Directory.GetFiles(LevelFile.DefaultFolder, "*.json")) File.Copy(shipped, Path.Combine(folder, Path.GetFileName(shipped)));
        // Written after the copying, because File.Copy refuses to replace an existing file. The
        // text lacks its last closing brace, so it isn't valid JSON.
        File.WriteAllText(Path.Combine(folder, ParkingLevels.FileName), "{\"levels\": [{\"level\": 1}]");
    }

    [Fact]
    [ExpectsErrorLog("the broken file is logged")]
    public void ABrokenFileSendsThePlayerBackToTheMenuWithAMessageAndTheMenuStillOpens()
    {
        // after the game's start-up state is restored, which points the level files at the shipped ones
        using var host = TestGame.Create();
        LevelFile.Folder = folder;
        // The levels and counts may already be loaded from the shipped files, so both are dropped
        // once the folder has changed.
        ParkingLevels.Forget();
        LevelCounts.ResetStatics();
        Mainmenu.lvlnumber = 3;
        host.Game.Start("parking");
        Assert.Equal(0, ParkingLevels.Count);
        Assert.StartsWith("parking.json: ", ParkingLevels.LoadError);
        Assert.Contains("The parking levels could not be loaded.", host.Game.Ui.Toasts.History);
        // The failed load has already left its message; the menu is checked as the active scene
        // only after this step.
        host.Step();
        Assert.Equal("Mainmenu", host.Game.Scenes.Active!.Name);
        Assert.Empty(Mainmenu.instance!.levelsObject2);
    }

    /// <summary>
    /// The folder is restored before the levels are forgotten, so that the next load reads the
    /// shipped file.
    /// </summary>
    public void Dispose()
    {
        LevelFile.Folder = LevelFile.DefaultFolder;
        ParkingLevels.Forget();
    }
}
