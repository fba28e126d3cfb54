/*
 * Converts engine colours to raylib's bytes, scaling opacity by alpha; channels are clamped, then
 * rounded, so 0.5 gives 128.
 */
using EColor = BusGame.Engine.Color;
using RColor = Raylib_cs.Color;

namespace BusGame.Desktop.Rendering;

internal static class Convert
{
    public static RColor ToRaylib(this EColor c, float alpha = 1f)
        => new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f + 0.5f));
}
