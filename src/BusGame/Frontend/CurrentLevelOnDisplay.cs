using BusGame.Engine;
using BusGame.Levels;

namespace BusGame;

/// <summary>Scrolls a city, offroad or racing level list to its current level when the list is first shown.</summary>
public sealed class CurrentLevelOnDisplay : Behaviour
{
    public static CurrentLevelOnDisplay? instance;

    public int level;

    private static readonly float[] CityPlaces =
    {
        0.0610891f, 0.1268063f, 0.1892839f, 0.2587398f, 0.3212174f, 0.3841578f, 0.4512634f, 0.516076f,
        0.5841072f, 0.648436f, 0.712302f, 0.7789448f, 0.8409596f, 0.9052886f, 0.973821f,
    };

    private static readonly float[] RacingPlaces = { 0.18651f, 0.3730286f, 0.5637f, 0.75f, 0.94f };

    [ResetStatics]
    internal static void ResetStatics() => instance = null;

    /// <summary>The scroll position for counter N, or null where the list keeps its place (N = 0).</summary>
    public static float? Place(int n, bool racing)
    {
        var table = racing ? RacingPlaces : CityPlaces;
        if (n <= 0) return null;
        return n <= table.Length ? table[n - 1] : 1f;
    }

    // Start, not Awake: the list is shown before the mode it belongs to is stored
    protected override void Start()
    {
        instance = this;
        Assignplace();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Assignplace()
    {
        var mode = GameModes.Saved;
        bool racing = mode == GameMode.Racing;
        // the parking list has pages of its own (CurrentLevelOnDisplaypk)
        if (mode is not (GameMode.City or GameMode.Offroad or GameMode.Racing) || mode.LevelCounterKey() is not string key)
        {
            level = 0;
            return;
        }
        level = SaveStore.GetInt(key);
        if (Place(level, racing) is { } value && GetComponent<Scrollbar>() is { } bar) bar.Value = value;
    }
}
