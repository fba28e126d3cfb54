using System.Numerics;
using BusGame.Engine;

namespace BusGame.Content.City;

/// <summary>What glows after dark: lit street lamp heads and some lit windows on the facades, drawn unlit.</summary>
internal sealed partial class CityGeometry
{
    private static readonly Color LampHead = new(1f, 0.93f, 0.68f);
    private static readonly Color[] WindowGlow = [new(1f, 0.82f, 0.5f), new(1f, 0.74f, 0.42f), new(0.95f, 0.9f, 0.72f), new(0.85f, 0.88f, 1f)];

    private readonly Dictionary<CityPart, List<Mesh>> night = new();

    /// <summary>The night glow of one part of the world, merged by tile; built the first time a night asks for it.</summary>
    public List<Mesh> NightLights(CityPart part)
    {
        lock (night)
        {
            if (night.TryGetValue(part, out var meshes)) return meshes;
            var chunks = new ChunkedMeshes(CityLayouts.PartName(part) + "-night");
            var g = parts[part];
            foreach (var lamp in g.Lamps) LitLamp(chunks.At(lamp.Post, 24), lamp);
            // the same windows light up every night
            var random = new Random(7 + (int)part);
            foreach (var b in g.Buildings) LitWindows(chunks, b, random);
            night[part] = meshes = chunks.Finish();
            return meshes;
        }
    }

    private static void LitLamp(MeshBuilder mb, LampPlacement lamp)
    {
        // the glowing underside of the head (see Shapes.Lamp), a little deeper so it reads from the side too
        var head = lamp.Post + lamp.ToRoad * 1.1f + new Vector3(0, 5.7f, 0);
        var glow = head - new Vector3(0, 0.16f, 0) + lamp.ToRoad * 0.55f;
        var size = MathF.Abs(lamp.ToRoad.X) > 0.5f ? new Vector3(1.0f, 0.12f, 0.46f) : new Vector3(0.46f, 0.12f, 1.0f);
        mb.Box(glow, size, LampHead);
    }

    private static void LitWindows(ChunkedMeshes chunks, BuildingPlacement b, Random random)
    {
        if (b.Style == BuildingStyle.Warehouse) return;
        float floorHeight = b.Style == BuildingStyle.House ? 2.9f : CityMeshes.FloorHeight;
        var rotation = MathUtil.FromEuler(0f, b.Yaw, 0f);
        var scale = new Vector3(b.Width, 1f, b.Depth);
        Vector3 World(float x, float y, float z) => b.Position + Vector3.Transform(new Vector3(x, y, z) * scale, rotation);
        var mb = chunks.At(b.Position, 4 * 4 * 4 * b.Floors * 6);
        // the four faces: z = +half, z = -half, x = +half, x = -half; u runs along the face
        for (int face = 0; face < 4; face++)
        {
            float length = face < 2 ? b.Width : b.Depth;
            // facades with their own window grid light the windows they have; the rest light an even spread
            int columns = b.Style switch
            {
                BuildingStyle.Brick => 3,
                BuildingStyle.Concrete => 4,
                _ => Math.Max(1, (int)(length / 3.4f)),
            };
            float w = b.Style switch
            {
                BuildingStyle.Brick => 1f / 6f,
                BuildingStyle.Concrete => 0.14f,
                _ => MathF.Min(1.5f, length / columns * 0.6f) / length,
            };
            for (int f = 0; f < b.Floors; f++)
            {
                // a shopfront's ground floor is its lit front; the floors above have windows
                bool shopFront = (b.Style == BuildingStyle.Shop || b.Style == BuildingStyle.Brick) && f == 0;
                float y0 = shopFront ? 0.4f : f * floorHeight + 1.05f;
                float y1 = shopFront ? 2.4f : f * floorHeight + 2.3f;
                // above a setback the faces are narrower
                float share = CityMeshes.FaceHalf(b.Style, b.Floors, f) * 2f;
                float half = share * 0.5f + 0.006f;
                for (int k = 0; k < columns; k++)
                {
                    if (random.NextDouble() > (shopFront ? 0.7 : 0.3)) continue;
                    var color = WindowGlow[random.Next(WindowGlow.Length)];
                    float c = -0.5f + (k + 0.5f) / columns;
                    float u0 = share * (shopFront ? -0.5f + (float)k / columns + 0.04f : c - w / 2);
                    float u1 = share * (shopFront ? -0.5f + (k + 1f) / columns - 0.04f : c + w / 2);
                    switch (face)
                    {
                        case 0: mb.Quad(World(u0, y0, half), World(u1, y0, half), World(u1, y1, half), World(u0, y1, half), color); break;
                        case 1: mb.Quad(World(u1, y0, -half), World(u0, y0, -half), World(u0, y1, -half), World(u1, y1, -half), color); break;
                        case 2: mb.Quad(World(half, y0, u1), World(half, y0, u0), World(half, y1, u0), World(half, y1, u1), color); break;
                        default: mb.Quad(World(-half, y0, u0), World(-half, y0, u1), World(-half, y1, u1), World(-half, y1, u0), color); break;
                    }
                }
            }
        }
    }
}
