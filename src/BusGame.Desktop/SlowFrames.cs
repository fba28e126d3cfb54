using System.Globalization;

namespace BusGame.Desktop;

/// <summary>
/// What the slowest frames of a benchmark had in common: their split (simulation, issuing, present) and
/// how many of them drew the scenery's shadow map, collected garbage, followed a switch of the world's
/// hand-over or uploaded or prepared meshes. The p99 is made of these frames, so this says where to look.
/// </summary>
public sealed class SlowFrames
{
    [Flags]
    public enum Cause
    {
        None = 0,
        SceneryMap = 1,
        Collection = 2,
        HandOverSwitch = 4,
        MeshWork = 8,
    }

    private readonly List<(double Total, double Simulate, double Draw, double Present, double Waited, double Ran, double Scene, int Triangles, bool InParts, Cause Causes)> frames = new(16384);

    /// <summary>A frame: its length, its split, the time the game's thread waited for a core in it and ran, the world's issuing time and triangles, and how the world went to the driver.</summary>
    public void Add(double total, double simulate, double draw, double present, double waited, double ran, double scene, int triangles, bool inParts, Cause causes)
        => frames.Add((total, simulate, draw, present, waited, ran, scene, triangles, inParts, causes));

    /// <summary>One line about the frames at or over the 99th percentile; empty without frames.</summary>
    public string Summary(double p99)
    {
        int n = 0, map = 0, gc = 0, sw = 0, meshes = 0;
        double sim = 0, draw = 0, present = 0, all = 0, waited = 0, waitedAll = 0, ran = 0, ranAll = 0, scene = 0, tris = 0, trisAll = 0;
        int parts = 0, partsAll = 0;
        foreach (var f in frames)
        {
            waitedAll += f.Waited;
            ranAll += f.Ran;
            trisAll += f.Triangles;
            if (f.InParts) partsAll++;
            if (f.Total < p99) continue;
            waited += f.Waited;
            ran += f.Ran;
            scene += f.Scene;
            tris += f.Triangles;
            if (f.InParts) parts++;
            n++;
            all += f.Total;
            sim += f.Simulate;
            draw += f.Draw;
            present += f.Present;
            if (f.Causes.HasFlag(Cause.SceneryMap)) map++;
            if (f.Causes.HasFlag(Cause.Collection)) gc++;
            if (f.Causes.HasFlag(Cause.HandOverSwitch)) sw++;
            if (f.Causes.HasFlag(Cause.MeshWork)) meshes++;
        }
        if (n == 0) return "";
        return string.Create(CultureInfo.InvariantCulture, $"slowest 1%: {n} frames of {all / n:0.000}ms on average (simulate={sim / n:0.000}ms draw calls issued={draw / n:0.000}ms present and GPU wait={present / n:0.000}ms; the game's thread ran {ran / n:0.000}ms of it ({ranAll / frames.Count:0.000}ms in an average frame) and waited for a core {waited / n:0.000}ms ({waitedAll / frames.Count:0.000}ms); the world {scene / n:0.000}ms to issue, {tris / n:0} triangles against {trisAll / frames.Count:0} on average; {parts} handed over in parts against {100.0 * partsAll / frames.Count:0}% of all); {map} drew the scenery's shadow map, {gc} collected garbage, {sw} followed a hand-over switch, {meshes} uploaded or prepared meshes");
    }
}
