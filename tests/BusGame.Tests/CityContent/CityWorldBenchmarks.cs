/*
 * Builds the city world six times in fresh scenes and writes build time, first-frame time and
 * object, mesh and triangle counts to the test output. The first build is reported apart from the
 * rest because it also plans the geometry. The mesh statistics are gathered once, after the loop.
 */
using System.Diagnostics;
using BusGame.Content.City;
using BusGame.Engine;
using Xunit;
using Xunit.Abstractions;

namespace BusGame.Tests.CityContent;

/// <summary>Prints how long building the world takes; the figures are read, not asserted.</summary>
public class CityWorldBenchmarks
{
    private readonly ITestOutputHelper output;

    public CityWorldBenchmarks(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Building_the_world()
    {
        var times = new List<double>();
        int objects = 0, colliders = 0, renderers = 0;
        for (int run = 0; run < 6; run++)
        {
            // Started inside the callback, so that setting up the host and scene is left out of
            // the build time.
            var watch = new Stopwatch();
            var host = TestGame.WithScene(scene =>
            {
                watch.Start();
                CityWorldBuilder.Build();
                watch.Stop();
                objects = scene.Objects.Count;
            });
            // the first physics step registers every static shape
            var step = Stopwatch.StartNew();
            host.StepFrames(1);
            step.Stop();
            times.Add(watch.Elapsed.TotalMilliseconds);
            colliders = GameObject.FindObjectsOfType<BoxCollider>(true).Count;
            renderers = GameObject.FindObjectsOfType<MeshRenderer>(true).Count;
            output.WriteLine($"run {run}: build {watch.Elapsed.TotalMilliseconds:F1} ms, first frame {step.Elapsed.TotalMilliseconds:F1} ms");
        }
        var all = GameObject.FindObjectsOfType<MeshRenderer>(true);
        // Summed as long; a renderer without a mesh counts as zero triangles.
        long triangles = all.Sum(r => (long)(r.Mesh?.TriangleCount ?? 0));
        int meshes = all.Select(r => r.Mesh).Distinct().Count();
        // Counts distinct pairs of mesh and tint, so one mesh in three tints gives three.
        int batches = all.Select(r => (r.Mesh, r.Tint)).Distinct().Count();
        output.WriteLine($"{triangles} triangles in all, {meshes} distinct meshes, {batches} mesh and tint pairs");
        foreach (var g in all.GroupBy(r => r.GameObject.Transform.Parent?.Name ?? r.GameObject.Name))
            output.WriteLine($"  {g.Key}: {g.Count()} renderers, {g.Sum(r => (long)(r.Mesh?.TriangleCount ?? 0))} triangles");
        // Drops the first run and sorts the other five; index 5 / 2 = 2 is then the true median.
        var warm = times.Skip(1).OrderBy(t => t).ToList();
        var line = $"CityWorldBuilder.Build: first {times[0]:F1} ms (plans the geometry), then median {warm[warm.Count / 2]:F1} ms; " +
            $"{objects} objects, {renderers} mesh renderers, {colliders} box colliders";
        output.WriteLine(line);
        Console.WriteLine(line);
        // The one pass condition: the last build made something. Slow timings do not fail the
        // test.
        Assert.True(objects > 0);
    }
}
