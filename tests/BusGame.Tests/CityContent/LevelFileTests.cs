/*
 * Takes the shipped JSON files as a known good base, breaks one value in memory, and asserts that
 * the matching parser throws a LevelDataException whose message starts with the expected text. A
 * dotted path picks the value to break, with numeric parts as array indexes. The last two tests go
 * through the folder instead: they write shortened or broken files to a temporary directory, point
 * LevelFile.Folder at it, and watch the menus, the level counts and the start-up check. The
 * expected messages quote the shipped data, so an edit to those files can require an edit here.
 */
using System.Text.Json.Nodes;
using BusGame.Content.City;
using BusGame.Levels;
using Xunit;

namespace BusGame.Tests.CityContent;

/// <summary>The shipped level files pass the loader's checks, and each kind of broken entry is refused in one line naming file, level and field.</summary>
public sealed class LevelFileTests
{
    /// <summary>
    /// A null problem means that the start-up check found nothing to report. The two counts then
    /// make sure that there was something to load, so an empty list cannot pass for a good one.
    /// </summary>
    [Fact]
    public void EveryShippedLevelFilePassesTheStartUpCheck()
    {
        // Statics outlive a single test, so they are cleared first and the files are judged
        // without state left by an earlier test.
        BusGame.GameSetup.ResetStatics();
        Assert.Null(LevelCatalog.Problem());
        Assert.True(CityLevels.Count > 0);
        Assert.True(CityTourData.StartPoints.Count > 0);
    }

    /// <summary>
    /// Reads from the default folder, not the current one, so it returns the shipped text even
    /// while a test has pointed LevelFile.Folder elsewhere.
    /// </summary>
    private static string CityText => File.ReadAllText(Path.Combine(LevelFile.DefaultFolder, CityLevels.FileName));

    /// <summary>city.json with only level 1, changed at a path like "route.0.site" (a null value removes the field).</summary>
    private static string LevelOneWith(string path, string? json)
    {
        var root = JsonNode.Parse(CityText)!;
        var levels = root["levels"]!.AsArray();
        // A JsonNode can belong to one parent only; the clone has none, so it can be added back
        // once the array has been emptied.
        var first = levels[0]!.DeepClone();
        levels.Clear();
        levels.Add(first);
        var parts = path.Split('.');
        JsonNode parent = first;
        // Walks to the container of the value to change. For "route.0.site" it enters "route",
        // then element 0, and leaves "site" for the assignment below. A path of one part, such as
        // "seated", stays at the level itself.
        foreach (var p in parts[..^1]) parent = int.TryParse(p, out int i) ? parent[i]! : parent[p]!;
        string last = parts[^1];
        var value = json == null ? null : JsonNode.Parse(json);
        // A numeric last part replaces an array element, so that element must exist. A name sets a
        // field, and adds it when the level does not have it yet.
        if (int.TryParse(last, out int index)) parent[index] = value;
        else if (json == null) parent.AsObject().Remove(last);
        else parent[last] = value;
        return root.ToJsonString();
    }

    /// <summary>
    /// The rows lean on level 1 as shipped: nobody seated at the start and 4 boarding at the first
    /// stop. So 14 seated gives 14 + 4 = 18 for 15 seats, and 5 leaving at the second stop is one
    /// more than the 4 on board. The "rewrad" row is misspelt on purpose: it adds an unknown field,
    /// which must be refused and not ignored.
    /// </summary>
    [Theory]
    [InlineData("route.0.site", "\"Nowhere\"", "city.json: level 1: route[0].site: unknown stop site \"Nowhere\"")]
    [InlineData("route.0.count", "9", "city.json: level 1: route[0].count: 9 waiting, but Central Station has 8 places to stand")]
    [InlineData("seated", "14", "city.json: level 1: route[0].count: 18 on board is more than the 15 seats")]
    [InlineData("route.1.count", "5", "city.json: level 1: route[1].count: 5 leave, but only 4 are on board")]
    [InlineData("route.0.count", "0", "city.json: level 1: route[0].count: 0: a stop moves at least one passenger")]
    [InlineData("route.0.kind", "\"waiting\"", "city.json: level 1: route[0].kind: \"waiting\" is neither \"boarding\" nor \"leaving\"")]
    [InlineData("route.1.kind", "\"boarding\"", "city.json: level 1: route: the last stop must be a leaving stop")]
    [InlineData("route", "[]", "city.json: level 1: route: a level needs at least one stop")]
    [InlineData("route.0.site", "\"Dock Gate\"", "city.json: level 1: route[0].site: \"Dock Gate\" lies in a part that layout CityWithEnv1 hides")]
    [InlineData("start", "{ \"x\": 40, \"z\": 40, \"yaw\": 0 }", "city.json: level 1: start: (40, 40) is off the roads of layout CityWithEnv1")]
    [InlineData("start", null, "city.json: level 1: start: missing")]
    [InlineData("seated", "-1", "city.json: level 1: seated: -1 is outside 0..15")]
    [InlineData("layout", "\"Moon\"", "city.json: level 1: layout: unknown layout \"Moon\"")]
    [InlineData("fuelStations.0", "\"Nope Fuel\"", "city.json: level 1: fuelStations[0]: unknown fuel station \"Nope Fuel\"")]
    [InlineData("coins.0.0", "[1, 2]", "city.json: level 1: coins[0][0]: a coin is [x, y, z]")]
    [InlineData("instruction", "\" \"", "city.json: level 1: instruction: a level needs an instruction text")]
    [InlineData("level", "2", "city.json: level 2: level: expected level 1 here")]
    [InlineData("time", "\"dusk\"", "city.json: level 1: time: \"dusk\" is not a time of day (morning, noon, evening, night)")]
    [InlineData("weather", "\"snow\"", "city.json: level 1: weather: \"snow\" is not a weather (clear, rain)")]
    [InlineData("rewrad", "5", "city.json: not valid level data")]
    [InlineData("reward", "\"lots\"", "city.json: not valid level data at $.levels[0].reward")]
    public void ABrokenCityLevelIsRefusedWithItsFileLevelAndField(string path, string? json, string message)
    {
        var e = Assert.Throws<LevelDataException>(() => CityLevels.Parse(LevelOneWith(path, json)));
        // Compares the beginning only, which leaves room for a JSON error to add its own details
        // after the expected text.
        Assert.StartsWith(message, e.Message);
        // The message is meant to be shown as one line, so text passed on from an inner error must
        // not bring in a line break.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Level 1 stays in place here, so the second entry repeats a number already seen. That is a
    /// different refusal from a single level with the wrong number, which reports the number
    /// expected at that position.
    /// </summary>
    [Fact]
    public void ADuplicateLevelNumberIsRefused()
    {
        var root = JsonNode.Parse(CityText)!;
        root["levels"]![1]!["level"] = 1;
        var e = Assert.Throws<LevelDataException>(() => CityLevels.Parse(root.ToJsonString()));
        Assert.StartsWith("city.json: level 1: level: duplicate level number", e.Message);
    }

    /// <summary>
    /// Paths start at the top of the file because the tour has no levels, and so the messages go
    /// from the file name straight to the field. The coin row shows that a position is reported by
    /// x and z: the height of 1.2 in [500, 1.2, 500] does not appear in (500, 500).
    /// </summary>
    [Theory]
    [InlineData("starts.0", "{ \"x\": 40, \"z\": 40, \"yaw\": 0 }", "tour.json: starts[0]: (40, 40) is off the roads of layout CityOnly")]
    [InlineData("starts", "[]", "tour.json: starts: the tour needs at least one start point")]
    [InlineData("times", "[]", "tour.json: times: the tour needs at least one time of day")]
    [InlineData("times.1", "\"teatime\"", "tour.json: times[1]: \"teatime\" is not a time of day (morning, noon, evening, night)")]
    [InlineData("coins.0.0", "[500, 1.2, 500]", "tour.json: coins[0][0]: (500, 500) is off the roads of layout CityOnly")]
    [InlineData("fuelStations.1", "\"Moon Fuel\"", "tour.json: fuelStations[1]: unknown fuel station \"Moon Fuel\"")]
    [InlineData("fuelStations.0", "\"Dock Fuel\"", "tour.json: fuelStations[0]: \"Dock Fuel\" lies in a part that layout CityOnly hides")]
    public void ABrokenTourIsRefused(string path, string json, string message)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(LevelFile.DefaultFolder, CityTourData.FileName)))!;
        var parts = path.Split('.');
        JsonNode parent = root;
        foreach (var p in parts[..^1]) parent = int.TryParse(p, out int i) ? parent[i]! : parent[p]!;
        // The starts, times, coins and stations can be replaced as whole elements, hence the index
        // case for the last part.
        if (int.TryParse(parts[^1], out int index)) parent[index] = JsonNode.Parse(json);
        else parent[parts[^1]] = JsonNode.Parse(json);
        var e = Assert.Throws<LevelDataException>(() => CityTourData.Parse(root.ToJsonString()));
        Assert.StartsWith(message, e.Message);
    }

    /// <summary>
    /// Paths are relative to the bus list, so "2.bars.speed" is reported as buses[2].bars.speed.
    /// </summary>
    [Theory]
    [InlineData("0.price", "1000", "buses.json: buses[0].price: the first bus is the free one")]
    [InlineData("2.bars.speed", "1.5", "buses.json: buses[2].bars.speed: 1.5 is outside 0..1")]
    [InlineData("1.style", "\"Tram\"", "buses.json: buses[1].style: unknown style \"Tram\"")]
    [InlineData("4.livery", "\"blue\"", "buses.json: buses[4].livery: \"blue\" is not a colour")]
    [InlineData("3.mass", "-5", "buses.json: buses[3].mass: -5 is outside 1000..60000")]
    public void ABrokenBusIsRefused(string path, string json, string message)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(LevelFile.DefaultFolder, BusCatalog.FileName)))!;
        var parts = path.Split('.');
        JsonNode parent = root["buses"]!;
        foreach (var p in parts[..^1]) parent = int.TryParse(p, out int i) ? parent[i]! : parent[p]!;
        // The last part is used as a field name without an index case, so a path here has to end
        // in a name.
        parent[parts[^1]] = JsonNode.Parse(json);
        var e = Assert.Throws<LevelDataException>(() => BusCatalog.Parse(root.ToJsonString()));
        Assert.StartsWith(message, e.Message);
    }

    /// <summary>
    /// Sites refer to a street by district, letter and numbers, and the message repeats the whole
    /// reference after the change. Stop 0 is shipped on "H" 3 3, so changing the letter reports "Q"
    /// 3 3 and changing a reports "H" 9 3. The long street name has 29 characters with its spaces,
    /// against a limit of 22.
    /// </summary>
    [Theory]
    [InlineData("stops.0.street", "\"Q\"", "sites.json: stops[0].street: City has no street \"Q\" 3 3")]
    [InlineData("stops.0.a", "9", "sites.json: stops[0].street: City has no street \"H\" 9 3")]
    [InlineData("stops.30.district", "\"Moon\"", "sites.json: stops[30].district: unknown district \"Moon\"")]
    [InlineData("stops.1.name", "\"Central Station\"", "sites.json: stops[1].name: \"Central Station\" is the name of another site")]
    [InlineData("fuelStations.3.b", "5", "sites.json: fuelStations[3].street: Env1 has no street \"V\" 1 5")]
    [InlineData("streets.0.line", "7", "sites.json: streets[0].street: City has no street line \"H\" 7")]
    [InlineData("streets.20.street", "\"H\"", "sites.json: streets[20].street: Env2 has no street line \"H\" 0")]
    [InlineData("streets.1.line", "0", "sites.json: streets[1].line: City \"H\" 0 has a name already")]
    [InlineData("streets.4.name", "\"King Street\"", "sites.json: streets[4].name: \"King Street\" is the name of another street")]
    [InlineData("streets.3.name", "\" \"", "sites.json: streets[3].name: a street needs a name")]
    [InlineData("streets.5.name", "\"The Very Long Avenue Of Kings\"", "sites.json: streets[5].name: \"The Very Long Avenue Of Kings\" is longer than 22 letters")]
    public void ABrokenSiteIsRefused(string path, string json, string message)
    {
        // Both kinds of site and the street names live in this one file, so the path begins with
        // the list to change.
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(LevelFile.DefaultFolder, CityMap.SitesFileName)))!;
        var parts = path.Split('.');
        JsonNode parent = root;
        foreach (var p in parts[..^1]) parent = int.TryParse(p, out int i) ? parent[i]! : parent[p]!;
        parent[parts[^1]] = JsonNode.Parse(json);
        var e = Assert.Throws<LevelDataException>(() => CityMap.Parse(root.ToJsonString()));
        Assert.StartsWith(message, e.Message);
    }

    /// <summary>
    /// Ties the length of the bus list to the save format: a further bus needs a save key before
    /// the file may list it.
    /// </summary>
    [Fact]
    public void ASixthBusIsRefusedForTheSaveHasNoKeyToUnlockIt()
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(LevelFile.DefaultFolder, BusCatalog.FileName)))!;
        // The second bus is copied, not the first, since the first is held to the rule of being
        // free. The copy is an otherwise valid entry, which leaves the number of buses as the
        // fault to report.
        root["buses"]!.AsArray().Add(root["buses"]![1]!.DeepClone());
        var e = Assert.Throws<LevelDataException>(() => BusCatalog.Parse(root.ToJsonString()));
        Assert.StartsWith("buses.json: buses: 6 buses, but the save has keys for 5", e.Message);
    }

    /// <summary>
    /// Uses lengths that differ from the shipped ones, so a menu with a fixed number of buttons
    /// would fail.
    /// </summary>
    [Fact]
    public void TheMenusListsHaveAButtonForEachEntryOfTheirModesFile()
    {
        var dir = TestGame.TempDir();
        foreach (var name in new[] { CityMap.SitesFileName, CityLevels.FileName, CityTourData.FileName, BusCatalog.FileName })
            File.Copy(Path.Combine(LevelFile.DefaultFolder, name), Path.Combine(dir, name));
        // the shipped race and parking files cut down to their first 3 and 23 entries
        Shortened("racing.json", "races", 3);
        Shortened("parking.json", "levels", 23);
        // The folder is switched inside the fixture's callback, and the files have been written by
        // then, so the menu is built from the shortened lists.
        using var host = BusGame.Tests.Frontend.MenuFixture.Open(() => LevelFile.Folder = dir);
        var menu = Mainmenu.instance!;
        Assert.Equal(3, menu.RacingLevelsObject!.Transform.ChildCount);
        Assert.Equal(CityLevels.Count, menu.levelsObject!.Transform.ChildCount);
        // 23 parking levels: pages of ten, the last one part-filled
        Assert.Equal(23, menu.levelsObject2.Length);
        // The displayed page is the part-filled one: 23 levels less two pages of ten leave 3
        // parts.
        Assert.Equal(3, menu.LevelSelection_panelpk!.GetComponentInChildren<CurrentLevelOnDisplaypk>(true)!.levelParts.Length);

        // Writes a shipped file to the temporary folder with the first entries kept. Cutting from
        // the end leaves the remaining entries numbered from 1 without a gap, which the loader
        // insists on. A list that is already short enough is written unchanged.
        void Shortened(string file, string list, int keep)
        {
            var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(LevelFile.DefaultFolder, file)))!;
            var entries = root[list]!.AsArray();
            while (entries.Count > keep) entries.RemoveAt(entries.Count - 1);
            File.WriteAllText(Path.Combine(dir, file), root.ToJsonString());
        }
    }

    /// <summary>
    /// The steps build on one another: no offroad file, a shortened one, a broken one, and then a
    /// second folder with a broken city file. Counts are cached between them, so each change to the
    /// offroad file is followed by a reset.
    /// </summary>
    [Fact]
    public void ABrokenFileIsNamedAtStartUpAndTheModesCountTheirFilesEntries()
    {
        var dir = TestGame.TempDir();
        try
        {
            // Offroad is held back so that the first count has no file to read and must fall back
            // to 20.
            foreach (var shipped in Directory.GetFiles(LevelFile.DefaultFolder, "*.json"))
                if (Path.GetFileName(shipped) != "offroad.json") File.Copy(shipped, Path.Combine(dir, Path.GetFileName(shipped)));
            LevelFile.Folder = dir;
            // before a mode has its file it keeps the count its menu list had
            Assert.Equal(20, LevelCounts.Of(GameMode.Offroad));
            // Without this reset the fallback count of 20 would still be answered after the file
            // has appeared.
            LevelCounts.ResetStatics();
            // the shipped offroad file cut down to its first three levels
            var offroad = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(LevelFile.DefaultFolder, "offroad.json")))!;
            var levels = offroad["levels"]!.AsArray();
            while (levels.Count > 3) levels.RemoveAt(levels.Count - 1);
            File.WriteAllText(Path.Combine(dir, "offroad.json"), offroad.ToJsonString());
            Assert.Equal(3, LevelCounts.Of(GameMode.Offroad));
            Assert.Equal(CityLevels.Count, LevelCounts.Of(GameMode.City));
            Assert.Null(LevelCatalog.Problem());

            // Both entries lack their other fields as well, so the expected message also shows
            // that the numbers are examined before the missing fields.
            File.WriteAllText(Path.Combine(dir, "offroad.json"), """{ "levels": [ { "level": 1 }, { "level": 1 } ] }""");
            // the counts are read once per run, as the game does
            LevelCounts.ResetStatics();
            Assert.Equal("offroad.json: level 1: level: duplicate level number", LevelCatalog.Problem());

            // a level file is read once per folder: a second folder holds the broken city file
            var broken = Directory.CreateDirectory(Path.Combine(dir, "broken")).FullName;
            // The files that the city levels and the start-up check rely on are copied intact, so
            // the city file holds the one fault. The broken offroad file stays behind in the outer
            // folder and cannot be reported in its place.
            File.Copy(Path.Combine(dir, CityTourData.FileName), Path.Combine(broken, CityTourData.FileName));
            File.Copy(Path.Combine(dir, BusCatalog.FileName), Path.Combine(broken, BusCatalog.FileName));
            File.Copy(Path.Combine(dir, CityMap.SitesFileName), Path.Combine(broken, CityMap.SitesFileName));
            File.WriteAllText(Path.Combine(broken, CityLevels.FileName), LevelOneWith("route.0.site", "\"Nowhere\""));
            LevelFile.Folder = broken;
            // The whole message is compared here, not just its beginning, since this is the line
            // given at start-up.
            Assert.Equal("city.json: level 1: route[0].site: unknown stop site \"Nowhere\"", LevelCatalog.Problem());
        }
        finally
        {
            // The folder is shared by the whole process, so it is put back even when an assertion
            // fails, and before the directory it points into is deleted.
            LevelFile.Folder = LevelFile.DefaultFolder;
            Directory.Delete(dir, recursive: true);
        }
    }
}
