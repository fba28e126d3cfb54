using System.Diagnostics;
using BusGame.Engine;
using Raylib_cs;

namespace BusGame.Desktop.Rendering;

/// <summary>Draws one frame: every camera's view of the scene, then the interface on top.</summary>
public sealed class Renderer : IDisposable
{
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;

    public Renderer(RenderQuality quality)
    {
        scene = new SceneRenderer(quality);
        ui = new UiRenderer();
    }

    public string LastStats => $"{scene.DrawCalls} draw calls, {scene.Instances} instances, {scene.Culled} culled; scene {FrameStats.Ms(SceneMs)}ms, interface {FrameStats.Ms(UiMs)}ms to issue";

    /// <summary>Time spent issuing the world's and the interface's drawing in the last frame.</summary>
    public double SceneMs { get; private set; }
    public double UiMs { get; private set; }

    public void Draw(Game game, int width, int height)
    {
        long t0 = Stopwatch.GetTimestamp();
        if (!scene.Draw(game, width, height))
        {
            // no camera: the interface alone, over the scene's sky colour
            var sky = game.Scenes.Active?.Render.SkyHorizon ?? new Engine.Color(0.1f, 0.12f, 0.16f);
            Raylib.ClearBackground(sky.Scaled(0.35f).ToRaylib());
        }
        long t1 = Stopwatch.GetTimestamp();
        ui.Draw(game, width, height);
        Rlgl.DrawRenderBatchActive();
        SceneMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        UiMs = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
    }

    public void Dispose()
    {
        ui.Dispose();
        scene.Dispose();
    }
}
