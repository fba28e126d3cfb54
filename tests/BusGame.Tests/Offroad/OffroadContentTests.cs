/*
 * Checks the offroad levels as data and against the countryside they run through. Some tests
 * compare the parsed levels in OffroadLevels.All with each other, others cast rays in a running
 * level 1 or measure props and track crests against the map. The refusal tests take the raw text
 * in Shipped, let WithChange spoil one level, and expect OffroadLevels.Parse to name the faulty
 * field. Ground colliders switch on as a bus comes near, so tests that cast rays must first
 * activate them or move the bus.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using BusGame.Content.Countryside;
using BusGame.Engine;
using BusGame.Levels;
using Xunit;

namespace BusGame.Tests.Offroad;

/// <summary>The shipped offroad levels and the checks every level file goes through.</summary>
public sealed class OffroadContentTests
{
    private static readonly string Shipped = File.ReadAllText(Path.Combine(LevelFile.DefaultFolder, OffroadLevels.FileName));

    [Fact]
    public void TheShippedFileHoldsTheTwentyLevelsTheMenuListsAndTheyGrowHarder()
    {
        var levels = OffroadLevels.All;
        Assert.Equal(20, levels.Count);
        // Length is compared by average, but grade and width by extremes, so the groups may not
        // overlap: the gentlest of the last five must be steeper than the steepest of the first
        // five.
        var first = levels.Take(5).ToList();
        var last = levels.TakeLast(5).ToList();
        Assert.True(last.Average(l => l.Length) > 1.8f * first.Average(l => l.Length), "longer routes");
        Assert.True(last.Min(l => l.MaxGrade) > first.Max(l => l.MaxGrade), "steeper climbs");
        Assert.True(last.Max(l => l.NarrowestTrack) < first.Min(l => l.NarrowestTrack), "narrower tracks");
        // Levels 1 to 4 may have no crossing at all, as the next check demands, so level 5 has to
        // bring a bridge; without one there is no width to compare with and this check fails.
        Assert.True(last.Max(l => l.NarrowestBridge) < first.Where(l => l.Bridges > 0).Min(l => l.NarrowestBridge), "tighter bridges");
        Assert.True(last.All(l => l.Bridges + l.Fords >= 2) && first.Take(4).All(l => l.Bridges + l.Fords == 0), "river crossings come later");
        // offroad levels start with as many seated as the city level of the same number: one table for both
        Assert.Equal(BusGame.Content.City.CityLevels.All.Take(levels.Count).Select(l => l.SeatedAtStart), levels.Select(l => l.Data.Seated));
        // a long route has somewhere to refuel; every level pays more than the one before it
        Assert.All(levels.Where(l => l.Length > OffroadLevels.FuelRange), l => Assert.NotEmpty(l.Data.Fuel));
        // Zipping the list with itself shifted by one gives the 19 neighbouring pairs; two equal
        // rewards in a row fail as well.
        Assert.True(levels.Zip(levels.Skip(1)).All(p => p.Second.Data.Reward > p.First.Data.Reward));
    }

    [Fact]
    public void EveryPointOfEveryRouteHasGroundOrADeckWhereTheWheelsLookForIt()
    {
        using var host = OffroadLevelStart.Level(1, autopilot: false);
        host.Step();
        // the ground away from level 1's drive turns solid only as a bus nears it: make all of it solid here
        foreach (var tile in host.Game.Scenes.Active!.Objects.Single(o => o.Name == "GroundColliders").Transform.Children) tile.GameObject.SetActive(true);
        // The colliders just activated get a step before the first ray is cast.
        host.Step();
        var physics = host.Game.Physics;
        // The parked bus is left out of the rays, or its own body could pass for ground under the
        // route.
        var ignore = GameManager.instance!.PlayerBus!.GetComponent<RigidBody>();
        int onTrackSurface = 0, samples = 0;
        foreach (var route in OffroadLevels.All)
            foreach (var leg in route.Legs)
                for (int i = 0; i < leg.Count; i += 2)
                {
                    var p = leg[i];
                    // The ray starts 2 m above the route and is 3 m long, so it finds ground down
                    // to 1 m below. The height check that follows narrows this to 0.3 m, which
                    // also catches something lying on top of the route.
                    Assert.True(physics.Raycast(p + new Vector3(0f, 2f, 0f), -Vector3.UnitY, 3f, out var hit, ignore),
                        $"level {route.Data.Level}: nothing under the route at {p}");
                    Assert.True(MathF.Abs(hit.Point.Y - p.Y) < 0.3f, $"level {route.Data.Level}: the ground at {p} is {hit.Point.Y - p.Y:0.00} m off the route");
                    samples++;
                    // A collider without a surface map yields null, fails the pattern and counts
                    // as no track surface, just like grass. Up to a tenth of the samples may do
                    // so.
                    if (hit.Collider!.Surface?.SurfaceAt(hit.Point) is GroundSurface s && s != GroundSurface.Grass) onTrackSurface++;
                }
        // the tyres find the track's own surface under the route (bridges' planks count as paved)
        Assert.True(onTrackSurface > samples * 0.9f, $"{onTrackSurface} of {samples} samples on a track surface");
    }

    [Fact]
    public void EveryLevelsPropsStandClearOfBuildingsTreesRocksAndTracks()
    {
        // Low solids, up to 1.5 m high, are ignored. As each one kept has a height, its Size can't
        // equal default, which lets the check below read a default result as "nothing found".
        var solids = CountrysideGeometry.Get().Solids.Where(s => s.Size.Y > 1.5f).ToList();
        foreach (var route in OffroadLevels.All)
            for (int i = 0; i < route.Data.Props.Count; i++)
            {
                var p = OffroadLevels.PropPosition(route, route.Data.Props[i]);
                // Each solid is treated as a circle in plan, half its longer side plus 4 m,
                // whichever way it is turned: a 10 by 6 m building keeps props 9 m from its
                // centre.
                var hit = solids.FirstOrDefault(s => new Vector2(s.Center.X - p.X, s.Center.Z - p.Z).Length() < MathF.Max(s.Size.X, s.Size.Z) / 2f + 4f);
                Assert.True(hit.Size == default, $"level {route.Data.Level}: props[{i}] ({route.Data.Props[i].Kind}) at {p} stands in something at {hit.Center}");
                Assert.True(CountryTerrain.Instance.TrackDistanceAt(p.X, p.Z) >= 8f, $"level {route.Data.Level}: props[{i}] at {p} stands by a track");
            }
    }

    [Fact]
    public void TheGroundTurnsSolidAheadOfTheBusWhereverItGoes()
    {
        using var host = OffroadLevelStart.Level(1, autopilot: false);
        host.Step();
        var physics = host.Game.Physics;
        var bus = GameManager.instance!.PlayerBus!;
        var far = CountrysideMap.Instance.Site("Eagle Ridge")!;
        // A site's At is a plan position, so its Y is the world's Z. The point lies 30 m above the
        // site, and the 60 m ray reaches well below the ground there.
        var at = new Vector3(far.At.X, far.Height + 30f, far.At.Y);
        var ignore = bus.GetComponent<RigidBody>();
        Assert.False(physics.Raycast(at, -Vector3.UnitY, 60f, out _, ignore), "the far highlands are solid before any bus comes near");
        // The bus is put 40 m to the side of the tested point, so the ground has to turn solid
        // ahead of it, not merely under its wheels.
        bus.GetComponent<RigidBody>()!.Teleport(at - new Vector3(40f, 0f, 0f), Quaternion.Identity);
        host.RunFor(1f);
        Assert.True(physics.Raycast(at, -Vector3.UnitY, 60f, out var hit, ignore) && MathF.Abs(hit.Point.Y - far.Height) < 0.3f);
    }

    [Fact]
    public void NoCrestOfAnyTrackLiftsABusOffItsWheelsAtAnOrdinarySpeed()
    {
        // over a crest of radius R the ground drops away faster than a bus falls once v² > g R
        const float ordinary = 70f / 3.6f;
        const int span = 3;
        float worst = 0f;
        string where = "";
        foreach (var e in CountrysideMap.Instance.Edges)
        {
            var p = e.Points;
            // Grades are taken over three spacings on either side, so the loop keeps that far from
            // both ends; a track of fewer than seven points gives no sample.
            for (int i = span; i + span < p.Length; i++)
            {
                float before = (p[i].Y - p[i - span].Y) / (span * CountrysideMap.Spacing);
                float after = (p[i + span].Y - p[i].Y) / (span * CountrysideMap.Spacing);
                // Change of grade per metre, positive over a crest; dips come out negative and
                // never beat the starting worst of 0. If the span were 6 m, going from +0.05 to
                // -0.05 would give 0.1 / 6 = 0.0167, a radius of 60 m.
                float curvature = (before - after) / (span * CountrysideMap.Spacing);
                if (curvature > worst)
                {
                    worst = curvature;
                    where = $"track {e.Id} at {p[i]}";
                }
            }
        }
        // 70 km/h is 19.4 m/s, and 19.4² / (0.8 × 9.81) is about 48, so a crest must have a radius
        // above 48 m. The factor 0.8 keeps a fifth of the bus's weight on its wheels.
        Assert.True(ordinary * ordinary * worst < 0.8f * 9.81f, $"the sharpest crest has a radius of {1f / worst:0} m ({where})");
    }

    /// <summary>Level 1 of the shipped file, changed, as the only level of a file.</summary>
    private static string WithChange(int level, Action<JsonObject> change)
    {
        // Keeps the levels from 1 up to the changed one and drops those after it, so a change to
        // level 17 gives a file of 17 levels with 16 untouched ones in front.
        var root = JsonNode.Parse(Shipped)!.AsObject();
        var entry = root["levels"]!.AsArray()[level - 1]!.AsObject();
        change(entry);
        var levels = root["levels"]!.AsArray();
        // Cloned because a JsonNode that already has a parent can't be put into another array. The
        // change was made in place above, so the clones carry it.
        var kept = levels.Where(l => l!["level"]!.GetValue<int>() <= level).Select(l => l!.DeepClone()).ToArray();
        root["levels"] = new JsonArray(kept);
        root["levels"]!.AsArray()[level - 1] = entry.DeepClone();
        return root.ToJsonString();
    }

    /// <summary>
    /// A pick above 0 writes "pick" and leaves the drop out; otherwise "drop" is written. A stop
    /// with both can't be made here, so that case below builds its object by hand.
    /// </summary>
    private static JsonArray Stops(params (string Site, int Pick, int Drop)[] stops)
        => new(stops.Select(s => (JsonNode)(s.Pick > 0 ? new JsonObject { ["site"] = s.Site, ["pick"] = s.Pick } : new JsonObject { ["site"] = s.Site, ["drop"] = s.Drop })).ToArray());

    /// <summary>
    /// Each row holds the expected part of the message, the level to change and the change. The
    /// numbers aim at one rule at a time: three stops of 6 waiting each fit a shelter, yet make 18
    /// for a pool of 15, and 2 more on level 17 make 17 because 15 are seated by then.
    /// </summary>
    public static TheoryData<string, int, Action<JsonObject>> BrokenLevels() => new()
    {
        { "level 1: start: no site named \"Nowhere\"", 1, l => l["start"] = "Nowhere" },
        { "level 1: stops[1].site: no site named \"Atlantis\"", 1, l => l["stops"] = Stops(("Oakfield Farm", 4, 0), ("Atlantis", 0, 4)) },
        { "level 1: stops[0].site: the bus is already at Meadowbrook", 1, l => l["stops"] = Stops(("Meadowbrook", 2, 0), ("Oakfield Farm", 0, 2)) },
        { "level 1: stops[0].drop: 3 leave but only 0 are seated", 1, l => l["stops"] = Stops(("Oakfield Farm", 0, 3)) },
        { "level 17: stops[0].pick: 17 seated passengers; a bus has 15 seats", 17, l => l["stops"] = Stops(("Riverside", 2, 0), ("Pine Hollow", 0, 15)) },
        { "level 1: seated: 16 is outside 0..15", 1, l => l["seated"] = 16 },
        { "level 1: stops[0].pick: 7 waiting; a shelter has room for 6", 1, l => l["stops"] = Stops(("Oakfield Farm", 7, 0), ("Southbridge", 0, 7)) },
        { "level 1: stops: 18 waiting passengers in all; the pool has 15 figures", 1, l => l["stops"] = Stops(("Oakfield Farm", 6, 0), ("Southbridge", 0, 6), ("Millbrook", 6, 0), ("Kingsford", 0, 6), ("Willow Farm", 6, 0), ("Ashby", 0, 6)) },
        { "level 1: stops[0]: a stop either picks up or drops off", 1, l => l["stops"] = new JsonArray(new JsonObject { ["site"] = "Oakfield Farm", ["pick"] = 2, ["drop"] = 2 }) },
        { "level 19: fuel: ", 19, l => l["fuel"] = new JsonArray() },
        { "level 1: coins[0].leg: 3 is not a leg of this level (1..2)", 1, l => l["coins"] = new JsonArray(new JsonObject { ["leg"] = 3, ["at"] = 0.5 }) },
        { "level 1: props[0].side: 1 m: a prop stands", 1, l => l["props"] = new JsonArray(new JsonObject { ["kind"] = "sheep", ["leg"] = 1, ["at"] = 0.5, ["side"] = 1 }) },
        { "level 1: props[0].kind: \"dragon\" is not one of", 1, l => l["props"] = new JsonArray(new JsonObject { ["kind"] = "dragon", ["leg"] = 1, ["at"] = 0.5, ["side"] = 12 }) },
        { "level 1: reward: 0 is outside", 1, l => l["reward"] = 0 },
        { "not valid level data", 1, l => l["colour"] = "red" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void ABrokenLevelIsRefusedWithTheLevelAndTheFieldNamed(string expected, int level, Action<JsonObject> change)
    {
        // Throws accepts this exact exception type only, so a raw JSON or index error from the
        // parser fails the test.
        var e = Assert.Throws<LevelDataException>(() => OffroadLevels.Parse(WithChange(level, change)));
        Assert.StartsWith("offroad.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void TheShippedFileParsesAsItLoads()
    {
        // The unchanged text must parse to the same routes in the same order, which shows that the
        // refusals above come from the changes.
        var parsed = OffroadLevels.Parse(Shipped);
        Assert.Equal(OffroadLevels.All.Select(l => l.Length), parsed.Select(l => l.Length));
    }
}
