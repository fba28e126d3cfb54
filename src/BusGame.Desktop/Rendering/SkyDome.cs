using System.Numerics;
using EColor = BusGame.Engine.Color;
using EMesh = BusGame.Engine.Mesh;

namespace BusGame.Desktop.Rendering;

/// <summary>
/// A unit dome around the eye, from the horizon up: the horizon colour fading to the zenith colour. Below
/// the horizon the sky is the horizon colour alone, which the clear already leaves there, so the dome has
/// no lower half: software GL would depth-test every pixel of the ground under it for nothing.
/// </summary>
internal static class SkyDome
{
    public static void Fill(EMesh mesh, EColor top, EColor horizon)
    {
        const int segments = 24;
        float[] heights = { 0f, 0.12f, 0.35f, 0.7f, 1f };
        int rings = heights.Length;
        var pos = new Vector3[segments * rings];
        var nor = new Vector3[pos.Length];
        var col = new EColor[pos.Length];
        for (int r = 0; r < rings; r++)
        {
            float y = heights[r];
            float radius = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
            if (r == rings - 1) radius = 0.001f;
            var c = y <= 0f ? horizon : EColor.Lerp(horizon, top, MathF.Pow(y, 0.4f));
            for (int s = 0; s < segments; s++)
            {
                float a = MathF.Tau * s / segments;
                int i = r * segments + s;
                pos[i] = new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
                nor[i] = -pos[i];
                col[i] = c with { A = 1f };
            }
        }
        var idx = new ushort[(rings - 1) * segments * 6];
        int k = 0;
        for (int r = 0; r < rings - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                ushort a = (ushort)(r * segments + s), b = (ushort)(r * segments + s1);
                ushort c = (ushort)((r + 1) * segments + s), d = (ushort)((r + 1) * segments + s1);
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        mesh.Set(pos, nor, col, idx);
    }
}
