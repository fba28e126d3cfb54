using System.Diagnostics;
using BusGame.Engine;
using Raylib_cs;

namespace BusGame.Desktop.Rendering;

/// <summary>Draws one frame: every camera's view of the scene, then the interface on top.</summary>
public sealed class Renderer : IDisposable
{
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly RenderQuality quality;
    private readonly HandOverTuner handOver = new();
    private readonly Fxaa fxaa;
    private readonly InterfaceBatch batch;
    private RenderTexture2D target;

    public Renderer(RenderQuality quality)
    {
        this.quality = quality;
        batch = new InterfaceBatch();
        scene = new SceneRenderer(quality);
        ui = new UiRenderer();
        fxaa = new Fxaa();
    }

    public RenderQuality Quality => quality;

    public string LastStats => $"{scene.DrawCalls} draw calls, {scene.Instances} instances, {scene.Triangles} triangles, {scene.Culled} culled, {scene.Occluded} hidden behind {scene.Occluders} occluders, world handed over {WayName(handOver.Way)}, {scene.ShadowCasters} shadow casters (scenery map drawn {scene.FarMapDraws} times, last in {FrameStats.Ms(scene.FarMapMs)}ms); shadows {FrameStats.Ms(scene.ShadowMs)}ms, choosing {FrameStats.Ms(scene.CollectMs)}ms, scene {FrameStats.Ms(SceneMs)}ms, interface {FrameStats.Ms(UiMs)}ms to issue (layout {FrameStats.Ms(ui.LayoutMs)}ms, last hand-over {FrameStats.Ms(UiFlushMs)}ms of it)";

    private static string WayName(HandOver way) => way switch
    {
        HandOver.InParts => "in parts",
        HandOver.WorldFirst => "whole before the interface",
        _ => "whole with the interface",
    };

    /// <summary>How often the scenery's shadow map has been drawn, and how the world goes to the driver now (figures).</summary>
    public int FarMapDraws => scene.FarMapDraws;
    public bool HandOverInParts => handOver.InParts;
    public int MeshesPrepared => scene.Prepared;
    public int Triangles => scene.Triangles;

    /// <summary>Time spent issuing the world's and the interface's drawing in the last frame.</summary>
    public double SceneMs { get; private set; }
    public double UiMs { get; private set; }

    /// <summary>The part of <see cref="UiMs"/> spent handing the interface's last batch to the driver.</summary>
    public double UiFlushMs { get; private set; }

    public void Draw(Game game, int width, int height)
    {
        long t0 = Stopwatch.GetTimestamp();
        handOver.FrameStarted(t0);
        scene.HandOverInParts = handOver.InParts;
        // laid out first: the world is drawn only where the interface's solid panels leave it open
        ui.Layout(game, width, height);
        long laidOut = Stopwatch.GetTimestamp();
        scene.Open = ui.OpenPixels(game, width, height);
        if (!DrawWorld(game, width, height))
        {
            // no camera: the interface alone, over the scene's sky colour
            var sky = game.Scenes.Active?.Render.SkyHorizon ?? new Engine.Color(0.1f, 0.12f, 0.16f);
            Raylib.ClearBackground(sky.Scaled(0.35f).ToRaylib());
        }
        // the world rasterises on the driver's threads while the interface is issued
        if (handOver.Way != HandOver.Whole) GpuFlush.Now();
        long t1 = Stopwatch.GetTimestamp();
        ui.Draw(game);
        long t2 = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        UiFlushMs = Stopwatch.GetElapsedTime(t2).TotalMilliseconds;
        SceneMs = Stopwatch.GetElapsedTime(laidOut, t1).TotalMilliseconds;
        UiMs = Stopwatch.GetElapsedTime(t1).TotalMilliseconds + Stopwatch.GetElapsedTime(t0, laidOut).TotalMilliseconds;
    }

    /// <summary>
    /// The world has no textures to shrink, so on low-memory machines the texture reduction lowers the
    /// world's resolution instead (3/4, then 1/2 of the window); the interface stays sharp.
    /// </summary>
    public static float WorldScale(int textureReduction) => textureReduction <= 0 ? 1f : textureReduction == 1 ? 0.75f : 0.5f;

    /// <summary>Whether the world is smoothed by a pass over its picture (never on top of a multisampled window).</summary>
    private bool Smoothing => quality.EffectiveAntiAliasing == AntiAliasing.Fxaa && !quality.MsaaWindow;

    private bool DrawWorld(Game game, int width, int height)
    {
        float s = WorldScale(quality.TextureReduction);
        bool smooth = Smoothing;
        if (s >= 1f && !smooth)
        {
            scene.Framebuffer = 0;
            return scene.Draw(game, width, height);
        }
        int tw = Math.Max(1, (int)(width * s)), th = Math.Max(1, (int)(height * s));
        if (tw != width || th != height)
        {
            // the open part of the window, in the smaller picture's pixels (a pixel more each side for the filtering)
            var o = scene.Open ?? (0, 0, width, height);
            int x0 = Math.Max(0, (int)(o.X * s) - 1), y0 = Math.Max(0, (int)(o.Y * s) - 1);
            int x1 = Math.Min(tw, (int)MathF.Ceiling((o.X + o.Width) * s) + 1), y1 = Math.Min(th, (int)MathF.Ceiling((o.Y + o.Height) * s) + 1);
            scene.Open = o.Width <= 0 || o.Height <= 0 ? (0, 0, 0, 0) : (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        if (target.Id == 0 || target.Texture.Width != tw || target.Texture.Height != th)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(tw, th);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(target);
        scene.Framebuffer = target.Id;
        bool drew = scene.Draw(game, tw, th);
        Raylib.EndTextureMode();
        scene.Framebuffer = 0;
        if (!drew) return false;
        var onScreen = new Rectangle(0, 0, width, height);
        if (smooth)
        {
            fxaa.Draw(target.Texture, onScreen);
            return true;
        }
        // render textures are stored bottom-up
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, tw, -th), onScreen, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        return true;
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        ui.Dispose();
        fxaa.Dispose();
        scene.Dispose();
        batch.Dispose();
    }
}
