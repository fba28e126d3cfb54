using System.Numerics;
using BusGame.Engine;

namespace BusGame.Content.City;

public enum StopKind
{
    Pickup,
    Dropoff,
}

/// <summary>
/// One stop of a level's route. For a pick-up, <see cref="Passengers"/> is how many wait there (the first
/// that many standing spots of the site are used); for a drop-off it is how many leave the bus.
/// </summary>
[SharedByCopies]
public sealed record CityLevelStop(int SiteId, StopKind Kind, int Passengers)
{
    public StopSite Site => CityMap.Instance.Stop(SiteId);

    /// <summary>The standing spots of the waiting passengers (none at a drop-off).</summary>
    public IReadOnlyList<WorldPose> Spots => Kind == StopKind.Pickup ? Site.StandingSpots.Take(Passengers).ToList() : [];
}

/// <summary>A group of coins that respawn together; each position is a coin's centre.</summary>
[SharedByCopies]
public sealed record CoinGroupData(IReadOnlyList<Vector3> Coins);

/// <summary>Everything a city level needs besides the world itself.</summary>
[SharedByCopies]
public sealed record CityLevelData(
    int Level,
    CityLayout Layout,
    WorldPose Start,
    string Instruction,
    IReadOnlyList<CityLevelStop> Stops,
    int SeatedAtStart,
    int BaseReward,
    IReadOnlyList<CoinGroupData> CoinGroups,
    IReadOnlyList<int> FuelSiteIds,
    TimeOfDay Time = TimeOfDay.Noon,
    Weather Weather = Weather.Clear)
{
    public IEnumerable<CityLevelStop> Pickups => Stops.Where(s => s.Kind == StopKind.Pickup);
    public IEnumerable<CityLevelStop> Dropoffs => Stops.Where(s => s.Kind == StopKind.Dropoff);
    public int TotalStop => Stops.Count;
    public IEnumerable<FuelSite> FuelSites => FuelSiteIds.Select(CityMap.Instance.Fuel);
}
