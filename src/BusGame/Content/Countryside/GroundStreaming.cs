using System.Numerics;
using BusGame.Engine;

namespace BusGame.Content.Countryside;

/// <summary>
/// Makes the ground solid ahead of the bus: tiles far from the level's drive start without colliders, and
/// each joins the physics once the player's bus comes within reach of it, wherever the player wanders.
/// </summary>
public sealed class GroundStreaming : Behaviour
{
    public readonly List<(GameObject Tile, Mesh Mesh)> Tiles = new();

    /// <summary>How close the bus comes before a tile turns solid.</summary>
    public float Reach = CountrysideWorldBuilder.SolidReach;

    private float wait;

    protected override void Update()
    {
        wait -= Time.UnscaledDeltaTime;
        if (wait > 0f) return;
        wait = 0.5f;
        var bus = GameManager.instance?.PlayerBus;
        if (bus == null || !bus.ActiveInHierarchy) return;
        var p = bus.Transform.Position;
        for (int i = 0; i < Tiles.Count; i++)
        {
            var (tile, mesh) = Tiles[i];
            if (!tile.ActiveSelf && Distance(mesh, p) < Reach) tile.SetActive(true);
        }
    }

    /// <summary>Flat distance from a point to a tile's bounds.</summary>
    public static float Distance(Mesh tile, Vector3 p)
    {
        float dx = MathF.Max(0f, MathF.Max(tile.BoundsMin.X - p.X, p.X - tile.BoundsMax.X));
        float dz = MathF.Max(0f, MathF.Max(tile.BoundsMin.Z - p.Z, p.Z - tile.BoundsMax.Z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
