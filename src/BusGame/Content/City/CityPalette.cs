/*
 * Holds the world's shared colours as static fields that start-up of the class fills once, each
 * given as red, green and blue fractions from 0 to 1. Single colours name one surface each, while
 * the arrays are sets of alternatives to pick from by index. No entry is computed from another, so
 * changing one leaves its lighter or darker partners as they were.
 */
using BusGame.Engine;

namespace BusGame.Content.City;

/// <summary>Colours of the world: few and calm, so that roads, stops and stations read at a glance.</summary>
internal static class CityPalette
{
    public static readonly Color Asphalt = new(0.24f, 0.25f, 0.27f);
    /// <summary>
    /// Slightly lighter than Asphalt, by 0.03 in red but only 0.01 in blue, so the two greys stay
    /// close where they meet.
    /// </summary>
    public static readonly Color AsphaltDistrict = new(0.27f, 0.27f, 0.28f);
    public static readonly Color Marking = new(0.93f, 0.93f, 0.9f);
    public static readonly Color MarkingYellow = new(0.97f, 0.78f, 0.16f);
    public static readonly Color Pavement = new(0.7f, 0.68f, 0.64f);
    public static readonly Color Kerb = new(0.56f, 0.55f, 0.53f);
    public static readonly Color CityGround = new(0.55f, 0.56f, 0.57f);
    public static readonly Color Paving = new(0.66f, 0.66f, 0.64f);
    public static readonly Color PavingDark = new(0.56f, 0.55f, 0.54f);
    public static readonly Color Gravel = new(0.7f, 0.68f, 0.63f);
    public static readonly Color Grass = new(0.4f, 0.62f, 0.3f);
    /// <summary>
    /// Darker than Grass in all three channels, with green still the largest; keep that order when
    /// retuning either one.
    /// </summary>
    public static readonly Color GrassDark = new(0.33f, 0.52f, 0.26f);
    public static readonly Color Field = new(0.62f, 0.66f, 0.32f);
    public static readonly Color Sand = new(0.82f, 0.76f, 0.58f);
    public static readonly Color Concrete = new(0.6f, 0.6f, 0.6f);
    public static readonly Color Wall = new(0.62f, 0.5f, 0.4f);
    public static readonly Color WallTop = new(0.5f, 0.42f, 0.35f);
    public static readonly Color Rock = new(0.5f, 0.47f, 0.43f);
    public static readonly Color Water = new(0.2f, 0.46f, 0.66f);
    public static readonly Color WaterLight = new(0.42f, 0.66f, 0.82f);
    public static readonly Color Trunk = new(0.42f, 0.3f, 0.2f);
    public static readonly Color Leaves = new(0.25f, 0.55f, 0.25f);
    /// <summary>
    /// The three leaf greens run light, plain, dark: green is 0.65 here, 0.55 in Leaves and 0.42 in
    /// LeavesDark.
    /// </summary>
    public static readonly Color LeavesLight = new(0.4f, 0.65f, 0.28f);
    public static readonly Color LeavesDark = new(0.18f, 0.42f, 0.22f);
    public static readonly Color Metal = new(0.35f, 0.37f, 0.4f);
    public static readonly Color LampLight = new(1f, 0.95f, 0.7f);
    public static readonly Color Glass = new(0.55f, 0.72f, 0.8f);
    public static readonly Color StopBlue = new(0.12f, 0.36f, 0.75f);
    public static readonly Color FuelRed = new(0.85f, 0.2f, 0.16f);
    public static readonly Color Window = new(0.2f, 0.27f, 0.36f);
    public static readonly Color Roof = new(0.4f, 0.4f, 0.42f);
    public static readonly Color RoofTile = new(0.66f, 0.3f, 0.22f);
    public static readonly Color Wood = new(0.55f, 0.4f, 0.26f);
    /// <summary>
    /// Shares its red of 0.85 with FuelRed, but green and blue drop to 0.12, which makes it the
    /// purer red.
    /// </summary>
    public static readonly Color BarrierRed = new(0.85f, 0.12f, 0.12f);
    public static readonly Color Cone = new(0.98f, 0.45f, 0.1f);

    /// <summary>Tints for buildings; the meshes are near white so the tint gives the colour.</summary>
    public static readonly Color[] CityTints =
    [
        new(0.92f, 0.86f, 0.76f), new(0.84f, 0.74f, 0.64f), new(0.78f, 0.82f, 0.86f), new(0.9f, 0.9f, 0.88f),
        new(0.74f, 0.62f, 0.56f), new(0.86f, 0.8f, 0.62f), new(0.7f, 0.76f, 0.74f), new(0.95f, 0.78f, 0.7f),
    ];

    /// <summary>
    /// Readonly protects the array reference, not its elements, so a write to one entry would
    /// change it for all users. An index must be bounded by this array's own length: 6 is valid in
    /// CityTints, which has eight entries, but is out of range here.
    /// </summary>
    public static readonly Color[] WatersideTints =
    [
        new(0.98f, 0.92f, 0.8f), new(0.72f, 0.86f, 0.92f), new(0.98f, 0.82f, 0.78f), new(0.86f, 0.94f, 0.84f),
        new(0.98f, 0.96f, 0.9f), new(0.92f, 0.86f, 0.98f),
    ];

    public static readonly Color[] HarbourTints =
    [
        new(0.62f, 0.64f, 0.66f), new(0.72f, 0.56f, 0.46f), new(0.56f, 0.62f, 0.7f), new(0.8f, 0.78f, 0.72f),
    ];

    /// <summary>
    /// Every channel is at least 0.72, so these stay pale; HarbourTints go down to 0.46.
    /// </summary>
    public static readonly Color[] VillageTints =
    [
        new(0.98f, 0.95f, 0.86f), new(0.92f, 0.86f, 0.72f), new(0.96f, 0.9f, 0.9f), new(0.86f, 0.82f, 0.74f),
    ];

    /// <summary>
    /// The first four are strong hues and the last two near grey.
    /// </summary>
    public static readonly Color[] ContainerColors =
    [
        new(0.75f, 0.2f, 0.16f), new(0.16f, 0.4f, 0.7f), new(0.2f, 0.58f, 0.3f), new(0.9f, 0.62f, 0.12f),
        new(0.55f, 0.55f, 0.58f), new(0.9f, 0.9f, 0.9f),
    ];
}
