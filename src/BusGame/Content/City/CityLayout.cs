using BusGame.Engine;

namespace BusGame.Content.City;

/// <summary>The four parts of the "Gameplay" world: the city and its three districts.</summary>
public enum CityPart
{
    City,
    Env1,
    Env2,
    Env3,
}

/// <summary>Which parts of the world a level shows (each level names its layout in its level file).</summary>
public enum CityLayout
{
    CityWithEnv1,
    CityWithEnv2,
    CityWithEnv3,
    Env1Alone,
    Env2Alone,
    Env3Alone,
    CityOnly,
}

/// <summary>The world set-up of a level: which named world objects it enables and which it disables.</summary>
public sealed record LayoutStates(CityLayout Layout, IReadOnlyList<string> Enabled, IReadOnlyList<string> Disabled);

public static class CityLayouts
{
    private static readonly Dictionary<CityLayout, LayoutStates> Table = new()
    {
        [CityLayout.CityWithEnv1] = new(CityLayout.CityWithEnv1,
            ["city", "env1", "Entrance_env2", "Entrance_env3"], ["env2", "env3", "Entrance_env1"]),
        [CityLayout.CityWithEnv2] = new(CityLayout.CityWithEnv2,
            ["city", "env2", "Entrance_env1", "Entrance_env3"], ["env1", "env3", "Entrance_env2"]),
        [CityLayout.CityWithEnv3] = new(CityLayout.CityWithEnv3,
            ["city", "env3", "Entrance_env1", "Entrance_env2"], ["env1", "env2", "Entrance_env3"]),
        [CityLayout.Env1Alone] = new(CityLayout.Env1Alone,
            ["env1", "env1collider", "Entrance_env1"], ["city", "env2", "env3", "Entrance_env2", "Entrance_env3"]),
        [CityLayout.Env2Alone] = new(CityLayout.Env2Alone,
            ["env2", "env2collider", "Entrance_env2"], ["city", "env1", "env3", "Entrance_env1", "Entrance_env3"]),
        [CityLayout.Env3Alone] = new(CityLayout.Env3Alone,
            ["env3", "env3collider", "Entrance_env3"], ["city", "env1", "env2", "Entrance_env1", "Entrance_env2"]),
        [CityLayout.CityOnly] = new(CityLayout.CityOnly,
            ["city", "Entrance_env1", "Entrance_env2", "Entrance_env3"], ["env1", "env2", "env3"]),
    };

    public static LayoutStates States(CityLayout layout) => Table[layout];

    /// <summary>Enables and disables the world objects a layout names (found by name); the others keep their state.</summary>
    public static void Apply(CityLayout layout, Func<string, GameObject?> part)
    {
        var states = Table[layout];
        foreach (var name in states.Enabled) part(name)?.SetActive(true);
        foreach (var name in states.Disabled) part(name)?.SetActive(false);
    }

    public static bool HasPart(CityLayout layout, CityPart part) => Table[layout].Enabled.Contains(PartName(part));

    /// <summary>True when the barrier on the road into the district is up (the district's road is closed).</summary>
    public static bool EntranceClosed(CityLayout layout, CityPart district)
    {
        if (district == CityPart.City) return false;
        var states = Table[layout];
        var name = EntranceName(district);
        // an entrance the layout does not name keeps the scene's state, which is closed
        return !states.Disabled.Contains(name);
    }

    // asked for every gated street of every route planned while driving: the names are made once
    private static string EntranceName(CityPart district) => district switch
    {
        CityPart.City => "Entrance_city",
        CityPart.Env1 => "Entrance_env1",
        CityPart.Env2 => "Entrance_env2",
        _ => "Entrance_env3",
    };

    public static string PartName(CityPart part) => part switch
    {
        CityPart.City => "city",
        CityPart.Env1 => "env1",
        CityPart.Env2 => "env2",
        _ => "env3",
    };
}
