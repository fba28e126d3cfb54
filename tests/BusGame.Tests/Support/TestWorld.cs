using System.Numerics;
using BusGame.Engine;

namespace BusGame.Tests;

/// <summary>Small scene pieces that physics and vehicle tests share.</summary>
public static class TestWorld
{
    /// <summary>A flat static ground, its top at y = 0, <paramref name="size"/> metres square.</summary>
    public static GameObject FlatGround(float size, string tag = "Untagged")
    {
        var ground = new GameObject("Ground") { Tag = tag };
        var c = ground.AddComponent<BoxCollider>();
        c.Center = new Vector3(0f, -0.5f, 0f);
        c.Size = new Vector3(size, 1f, size);
        return ground;
    }
}
