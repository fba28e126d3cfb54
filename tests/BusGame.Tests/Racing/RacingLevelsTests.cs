/*
 * Checks the race level data from both sides: the shipped file against the rules of the game, and
 * broken variants against the error text they must give. The damage cases edit the shipped JSON in
 * memory and pass it to RacingLevels.Parse, so no file on disk changes. The last class goes
 * through the whole game instead: it points LevelFile.Folder at a copy with a broken race file and
 * follows the error from loading to the menu's message. That folder is shared static state, so it
 * has to be put back.
 */
using System.Text.Json.Nodes;
using BusGame.Content.Racing;
using BusGame.Levels;
using Xunit;

namespace BusGame.Tests.Racing;

/// <summary>The races' level file: the shipped one is sound, and a damaged one is refused with a line naming the level and field.</summary>
public sealed class RacingLevelsTests
{
    [Fact]
    public void The_shipped_races_are_valid_have_the_opponents_of_the_table_and_grow_longer()
    {
        var races = RacingLevels.Load().Races;
        Assert.Equal(10, races.Count);
        for (int i = 0; i < races.Count; i++)
            Assert.Equal(RacingManager.OpponentsOfRace[i], races[i].Opponents.Select(o => o.Bus).ToArray());
        var lengths = races.Select(r =>
        {
            var c = RaceCourse.From(r);
            // A race is measured from its start to its finish along the course, which need not be
            // the full course length.
            var (from, to) = c.RaceSpan();
            return to - from;
        }).ToList();
        for (int i = 1; i < lengths.Count; i++) Assert.True(lengths[i] > lengths[i - 1], $"race {i + 1} ({lengths[i]:0} m) is not longer than race {i} ({lengths[i - 1]:0} m)");
        Assert.Contains(races, r => r.Closed);
        Assert.Contains(races, r => !r.Closed);
        // Comparing sets means each known theme is used by at least one race and no race has an
        // unknown one; repeats are allowed.
        Assert.Equal(RacingLevels.Themes.ToHashSet(), races.Select(r => r.Theme).ToHashSet());
        // more bends in the last race than in the first
        static int Bends(RaceData r)
        {
            var c = RaceCourse.From(r);
            int n = 0;
            // The course is sampled every 20 m, so this counts bending stretches, not separate
            // bends: a long bend adds one for each sample that turns more than 12.
            for (float s = 0; s < c.Length; s += 20f) if (MathF.Abs(c.TurnAhead(s, 20f)) > 12f) n++;
            return n;
        }
        Assert.True(Bends(races[9]) > Bends(races[0]));
    }

    /// <summary>
    /// Each damage reads "path=value". Paths count from 0 and messages from 1, so races[2] is
    /// reported as level 3. The case that changes the level field itself is reported under the
    /// changed number, 3.
    /// </summary>
    public static TheoryData<string, string> Damages() => new()
    {
        { "races[0].opponents[0].bus=7", "racing.json: level 1: opponents[0].bus: 7 is outside 0..4" },
        { "races[1].width=5", "racing.json: level 2: width: 5 is outside 10..24" },
        { "races[2].grid=[]", "racing.json: level 3: grid: needs 3 places" },
        { "races[0].theme=moon", "racing.json: level 1: theme: \"moon\" is not one of" },
        { "races[0].points=[[0,0],[200,0],[0,5],[200,5]]", "racing.json: level 1: points: the course runs into itself" },
        { "races[4].endSlots=[]", "racing.json: level 5: endSlots: needs 4 slots" },
        { "races[0].level=3", "racing.json: level 3: level: expected level 1 here" },
        { "drivers[1].livery=blue", "racing.json: drivers[1].livery: \"blue\" is not a #RRGGBB colour" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_refused_with_the_level_and_field(string damage, string message)
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(LevelFile.DefaultFolder, RacingLevels.FileName)))!;
        int eq = damage.IndexOf('=', StringComparison.Ordinal);
        var path = damage[..eq].Split('.');
        JsonNode node = json;
        // Stops one part early, at the node that holds the field. The last part is set by name, so
        // it must be a plain field and not end in an index.
        for (int i = 0; i < path.Length - 1; i++) node = Step(node, path[i]);
        string last = path[^1];
        // Text starting with a bracket or a digit is taken as JSON, and anything else is quoted: 7
        // becomes a number, moon becomes "moon".
        var value = JsonNode.Parse(damage[(eq + 1)..] is var v && (v.StartsWith('[') || char.IsDigit(v[0])) ? v : $"\"{v}\"");
        node[last] = value;
        var e = Assert.Throws<LevelDataException>(() => RacingLevels.Parse(json.ToJsonString()));
        Assert.StartsWith(message, e.Message);
    }

    /// <summary>
    /// Follows one path part. "races[4]" gives the name "races" and the index 4; a part without a
    /// bracket is just a field name.
    /// </summary>
    private static JsonNode Step(JsonNode node, string part)
    {
        int b = part.IndexOf('[', StringComparison.Ordinal);
        if (b < 0) return node[part]!;
        return node[part[..b]]![int.Parse(part[(b + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)]!;
    }

    [Fact]
    public void Broken_json_is_refused_with_the_file_name()
    {
        var e = Assert.Throws<LevelDataException>(() => RacingLevels.Parse("{ \"races\": [ { \"level\": 1, "));
        Assert.StartsWith("racing.json: not valid level data", e.Message);
    }
}

public sealed class DamagedRacingFileTests
{
    [Fact]
    [ExpectsErrorLog("the damaged race file is logged")]
    public void A_damaged_race_file_leaves_the_menu_usable_and_says_why()
    {
        string dir = TestGame.TempDir();
        // the other modes' shipped files beside a damaged race file
        foreach (var shipped in Directory.GetFiles(LevelFile.DefaultFolder, "*.json")) File.Copy(shipped, Path.Combine(dir, Path.GetFileName(shipped)));
        File.WriteAllText(Path.Combine(dir, RacingLevels.FileName), "{ \"drivers\": [], \"races\": [ { \"level\": 1, \"width\": 3 } ] }");
        string before = LevelFile.Folder;
        try
        {
            // the folder is pointed at once the game's start-up state is restored
            using var host = TestGame.Create();
            LevelFile.Folder = dir;
            // The resets come after the folder change and before the menu starts, so that levels
            // and counts are read from the damaged copy and not kept from an earlier load.
            RacingLevels.ResetStatics();
            LevelCounts.ResetStatics();
            host.Game.Start("Mainmenu");
            host.RunFor(1f);
            Assert.Equal(0, RacingLevels.Count);
            Assert.StartsWith("racing.json: ", RacingLevels.LoadError);
            // Menu button 5 picks the races, although their mode number elsewhere is 4.
            Mainmenu.instance!.ModesButtons(5);
            Mainmenu.instance.ModeSelect();
            Assert.StartsWith("The races could not be loaded: racing.json", host.Game.Ui.Toasts.Current);
            // a race started directly goes back to the menu
            Mainmenu.lvlnumber = 1;
            host.Game.Scenes.RequestLoad("Racing");
            host.RunFor(0.3f);
            Assert.Equal("Mainmenu", host.Scene!.Name);
        }
        finally
        {
            // Runs even when a check fails; otherwise later tests would load their levels from
            // this test's folder.
            LevelFile.Folder = before;
        }
    }
}
