/*
 * Holds the fixed layout of the countryside as three tables, which the map's constructor turns
 * into rivers, sites and tracks, in that order. Sites get their number from their row, and tracks
 * find their two ends by exact name; a name without a site stops the build with an exception.
 * Heights are absent because they are worked out from the terrain. Coordinates are metres from the
 * centre of the world, with z growing northwards.
 */
using System.Numerics;

namespace BusGame.Content.Countryside;

public sealed partial class CountrysideMap
{
    // south: the lowland; the middle: the river valley; north: the highlands
    private static readonly (string Name, SiteKind Kind, float X, float Z)[] SiteTable =
    [
        ("Meadowbrook", SiteKind.Village, -460f, -430f),
        ("Oakfield Farm", SiteKind.Farm, -200f, -500f),
        ("Southbridge", SiteKind.Village, 80f, -430f),
        ("Millbrook", SiteKind.Village, 380f, -470f),
        ("Fernhill Farm", SiteKind.Farm, -470f, -190f),
        ("Ashby", SiteKind.Village, -180f, -220f),
        ("Willow Farm", SiteKind.Farm, 130f, -190f),
        ("Kingsford", SiteKind.Village, 440f, -200f),
        ("Riverside", SiteKind.Village, -420f, 160f),
        ("Pine Hollow", SiteKind.Village, -90f, 190f),
        ("Brackenridge Farm", SiteKind.Farm, 180f, 170f),
        ("Eastmere", SiteKind.Village, 460f, 150f),
        ("Highmoor Farm", SiteKind.Farm, -440f, 470f),
        ("Cragside", SiteKind.Village, -150f, 500f),
        ("Stonecross", SiteKind.Village, 150f, 470f),
        ("Eagle Ridge", SiteKind.Village, 440f, 500f),
        ("Topwell", SiteKind.Village, 0f, 560f),
    ];

    /// <summary>
    /// The columns are the two ends, surface, width, steepest grade and bend, then optionally the
    /// crossing, the row of its river and the deck width. A grade of 0.05 allows 0.1 of height per
    /// 2 m sample. The bend pushes the middle of the track sideways, its sign choosing the side; it
    /// has no effect once a crossing point is found. The straight line between both sites must meet
    /// the named river, and bridges need a deck width, as it defaults to 0.
    /// </summary>
    private static readonly EdgeDef[] EdgeTable =
    [
        // paved lanes across the lowland
        new("Meadowbrook", "Oakfield Farm", TrackSurface.Asphalt, 6.5f, 0.05f, 30f),
        new("Oakfield Farm", "Southbridge", TrackSurface.Asphalt, 6.5f, 0.05f, -25f),
        new("Southbridge", "Millbrook", TrackSurface.Asphalt, 6.5f, 0.05f, 20f),
        new("Kingsford", "Millbrook", TrackSurface.Asphalt, 6.5f, 0.06f, -30f),
        // lowland gravel tracks between the farms
        new("Meadowbrook", "Fernhill Farm", TrackSurface.Gravel, 5.6f, 0.07f, -25f),
        new("Fernhill Farm", "Ashby", TrackSurface.Gravel, 5.6f, 0.07f, 20f),
        new("Ashby", "Oakfield Farm", TrackSurface.Gravel, 5.6f, 0.07f, -30f),
        new("Ashby", "Willow Farm", TrackSurface.Gravel, 5.6f, 0.07f, 25f),
        new("Willow Farm", "Southbridge", TrackSurface.Gravel, 5.6f, 0.07f, 20f),
        new("Willow Farm", "Kingsford", TrackSurface.Gravel, 5.6f, 0.07f, -25f),
        // over the river: two bridges and two fords
        new("Ashby", "Pine Hollow", TrackSurface.Gravel, 6f, 0.1f, 0f, CrossingKind.Bridge, 0, 7.4f),
        new("Fernhill Farm", "Riverside", TrackSurface.Dirt, 5.2f, 0.1f, 0f, CrossingKind.Ford, 0),
        new("Willow Farm", "Brackenridge Farm", TrackSurface.Dirt, 5.2f, 0.1f, 0f, CrossingKind.Ford, 0),
        new("Kingsford", "Eastmere", TrackSurface.Gravel, 5.4f, 0.1f, 0f, CrossingKind.Bridge, 0, 5.2f),
        // along the valley
        new("Riverside", "Pine Hollow", TrackSurface.Dirt, 5f, 0.09f, 30f),
        new("Pine Hollow", "Brackenridge Farm", TrackSurface.Gravel, 5.4f, 0.09f, -25f),
        new("Brackenridge Farm", "Eastmere", TrackSurface.Dirt, 5f, 0.09f, 30f),
        // up into the highlands, over the beck
        new("Riverside", "Highmoor Farm", TrackSurface.Dirt, 4.8f, 0.11f, 0f, CrossingKind.Ford, 1),
        new("Pine Hollow", "Cragside", TrackSurface.Dirt, 4.8f, 0.12f, 0f, CrossingKind.Bridge, 1, 4.6f),
        new("Brackenridge Farm", "Stonecross", TrackSurface.Dirt, 4.6f, 0.12f, 0f, CrossingKind.Ford, 1),
        new("Eastmere", "Eagle Ridge", TrackSurface.Dirt, 4.6f, 0.13f, 0f, CrossingKind.Bridge, 1, 4.0f),
        // highland tracks
        new("Highmoor Farm", "Cragside", TrackSurface.Dirt, 4.6f, 0.12f, -30f),
        new("Cragside", "Stonecross", TrackSurface.Dirt, 4.4f, 0.13f, 25f),
        new("Stonecross", "Eagle Ridge", TrackSurface.Dirt, 4.4f, 0.13f, -25f),
        new("Cragside", "Topwell", TrackSurface.Dirt, 4.2f, 0.15f, 20f),
        new("Topwell", "Stonecross", TrackSurface.Dirt, 4.2f, 0.15f, 20f),
    ];

    /// <summary>
    /// Tracks refer to rivers by row, so reordering these moves crossings to the wrong river.
    /// Control points must run in the direction of flow, west to east, because the water height may
    /// only fall from one sample to the next. The ends at 700 lie beyond the world's half side of
    /// 640, so the rivers run out past its edge.
    /// </summary>
    private static readonly (string Name, float Width, Vector2[] Controls)[] RiverTable =
    [
        ("Wend", 16f, [new(-700f, 20f), new(-480f, 0f), new(-300f, 55f), new(-100f, 15f), new(100f, -25f), new(300f, 25f), new(500f, -5f), new(700f, 30f)]),
        ("Tarn Beck", 9f, [new(-700f, 330f), new(-420f, 300f), new(-160f, 345f), new(80f, 305f), new(330f, 350f), new(700f, 318f)]),
    ];
}
