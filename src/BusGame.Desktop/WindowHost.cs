/*
 * Opens the window with raylib, waits for the game that is being made on another task, and then
 * repeats one frame: settings changes, input and script, game step, drawing, presenting. The same
 * loop serves play, a timed screenshot, the first-frame report and the benchmark, and the last
 * three leave it by a break once they have their result. Every break lands on the shared shutdown,
 * which closes the window after the renderer is disposed. Window and graphics calls stay on the
 * thread that called Run, and nothing may ask for the renderer's name or build a Renderer before
 * the window is open.
 */
using System.Diagnostics;
using BusGame.Desktop.Rendering;
using BusGame.Engine;
using Raylib_cs;

namespace BusGame.Desktop;

/// <summary>The native window: reads input, steps the game by each frame's real time, draws, and quits when asked.</summary>
public static class WindowHost
{
    /// <summary>A frame longer than this (a dragged window, a breakpoint) counts as this long, so the game never jumps.</summary>
    public const float MaxFrameDelta = 0.1f;

    /// <summary>
    /// Blocks until the window closes and returns the process exit code: 0 after a normal end, 1
    /// when the window cannot open or the screenshot cannot be written, the blank code for a
    /// one-colour screenshot, and otherwise what started.Fail or ScriptFailed gives.
    /// </summary>
    public static int Run(Task<Program.StartedGame> starting, LaunchOptions options, DesktopPlatform platform, ScriptRunner? script)
    {
        bool benchmark = options.BenchmarkSeconds != null;
        // A benchmark turns vsync off whatever the options say, since waiting for the display
        // would hide the real frame time.
        bool vsync = !options.NoVsync && !benchmark;
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        // multisampling is chosen with the window; a change in the settings takes effect at the next start
        platform.Quality.MsaaWindow = platform.Quality.AntiAliasing == AntiAliasing.Msaa;
        if (platform.Quality.MsaaWindow) flags |= ConfigFlags.Msaa4xHint;
        RaylibLog.Install();
        // raylib reads these flags while it creates the window, so they must be complete before
        // InitWindow.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, GameSetup.Title);
        StartupTimeline.Mark("window and graphics context opened");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("BellwayBuses: the window could not be opened (is there a display?)");
            return 1;
        }
        Raylib.SetWindowMinSize(LaunchOptions.MinWidth, LaunchOptions.MinHeight);
        FitToMonitor();
        WindowIcon.Apply();
        // raylib closes the window on Escape by default; without an exit key, Escape is left to
        // the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        int refreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()), capRate = -1;
        Log.Info($"display refresh rate {(refreshRate > 0 ? refreshRate + " Hz" : "unknown")}, vsync {(vsync ? "on" : "off")}, frame cap {FrameRateCap.Choose(benchmark, vsync, refreshRate, options.MaxFps ?? 0, FrameActivity.Playing)} a second");
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        platform.WindowReady = true;
        // The renderer's name can only be read once a graphics context exists, and
        // SoftwareRenderer must be set before the effective shadows and anti-aliasing are logged
        // and before the Renderer is built from the same Quality.
        string gl = Rendering.GlExtras.RendererName();
        platform.Quality.SoftwareRenderer = Rendering.GlExtras.IsSoftware(gl);
        Log.Info($"graphics: {(gl.Length > 0 ? gl : "unknown renderer")}{(platform.Quality.SoftwareRenderer ? " (software)" : "")}; shadows {QualityNames.Name(platform.Quality.EffectiveShadows)}, anti-aliasing {QualityNames.Name(platform.Quality.EffectiveAntiAliasing)}");
        var screenSaver = new ScreenSaver();

        int exitCode = 0;
        // The block ends before CloseWindow, so the renderer is disposed while its graphics
        // context still exists.
        using (var renderer = new Renderer(platform.Quality))
        {
            StartupTimeline.Mark("renderer made");
            // The window opened while the game was being made; this waits for whatever is left.
            // GetResult rethrows a failure of the task as itself, not wrapped in an
            // AggregateException.
            var started = starting.GetAwaiter().GetResult();
            var game = started.Game;
            // no game to run (a damaged level file, an unknown scene): the window closes the usual way below
            if (game == null) exitCode = started.Fail();
            var stats = new FrameStats(4096);
            var stepStats = new FrameStats(4096);
            var drawStats = new FrameStats(4096);
            var presentStats = new FrameStats(4096);
            var slow = new SlowFrames();
            var handOverWhole = new FrameStats(4096);
            var handOverParts = new FrameStats(4096);
            using var waits = new Rendering.ThreadWait();
            // The wait and run times are running totals, so a first reading is needed to subtract
            // from.
            double lastWaited = waits.Read(out double lastRan);
            int lastMapDraws = 0, lastCollections = 0, lastPrepared = 0;
            bool lastInParts = true;
            // Far enough back that no switch seems recent: at the first measured frame the
            // distance is 1 + 100 = 101, well over the limit of 3.
            var switchedAt = -100;
            long t0 = 0, t1 = 0, t2 = 0, allocStart = 0;
            int gcStart = 0;
            double driverStart = 0, mainStart = 0;
            var frameClock = Stopwatch.StartNew();
            double benchStart = -1, elapsed = 0;
            int warmFrames = 0;
            bool first = true, warming = false;
            // window options changed on the menu's settings screen take effect at the next frame
            DesktopSettings? requested = null;
            // The handler only stores the change, and the loop applies it between frames. Of
            // several changes made within one frame, the last one counts.
            DesktopSettings.Changed += s => requested = s;
            while (game != null && !Raylib.WindowShouldClose() && !game.QuitRequested)
            {
                // A benchmark ignores changes, which keeps vsync off and the window the same
                // throughout a measurement.
                if (requested is { } change && !benchmark)
                {
                    requested = null;
                    // The call toggles, so it is made only when the window's state differs from
                    // the wish; otherwise it would undo it.
                    if (change.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
                    if (!change.Fullscreen) Raylib.SetWindowSize(change.Width, change.Height);
                    if (change.Vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                    else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                    vsync = change.Vsync;
                    change.ApplyQuality(platform.Quality, options);
                }
                // The first frame has no earlier one to measure, so it takes a sixtieth of a
                // second. After that a 2 s stall, for example, steps the game by 0.1 s.
                float dt = first ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameDelta);
                first = false;
                // Chosen anew each frame because focus, minimising and pausing change the
                // activity; raylib is told only when the result differs.
                int rate = FrameRateCap.Choose(benchmark, vsync, refreshRate, options.MaxFps ?? 0, Activity(game));
                if (rate != capRate) Raylib.SetTargetFPS(capRate = rate);
                elapsed += dt;

                bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
                bool altEnter = alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter));
                if (Raylib.IsKeyPressed(KeyboardKey.F11) || altEnter) Raylib.ToggleBorderlessWindowed();

                // Kept at 1 or more, so that layout and drawing never get a zero size.
                int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
                game.Ui.SetScreenSize(w, h);
                InputMapper.Read(game.Input, game.Ui, alt);
                FocusSound.Apply(game, Raylib.IsWindowFocused());
                // Runs after the real input is read and before the step, so what the script does
                // to the game counts in this same frame.
                script?.BeforeFrame(game, dt);
                if (script?.Error != null)
                {
                    exitCode = HeadlessRunner.ScriptFailed(script.Error);
                    break;
                }
                t0 = Stopwatch.GetTimestamp();
                game.Step(dt);
                platform.FlushClipboard();
                screenSaver.Apply(platform.KeepScreenOnRequested);

                t1 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                renderer.Draw(game, w, h);
                t2 = Stopwatch.GetTimestamp();
                // Here elapsed is the sum of the clamped steps, so the delay is in game time and
                // slow frames can stretch it in real time.
                if (options.ScreenshotFile != null && elapsed >= options.ScreenshotAfter)
                {
                    // raylib collects draw calls in a batch. Without this flush the last of them
                    // would be missing from the captured pixels.
                    Rlgl.DrawRenderBatchActive();
                    int colours = Screenshot.Capture(options.ScreenshotFile);
                    // The capture had to read the back buffer before it was presented; this now
                    // closes the frame that BeginDrawing opened, ahead of the break.
                    Raylib.EndDrawing();
                    if (colours < 0)
                    {
                        Console.Error.WriteLine($"BellwayBuses: could not write {options.ScreenshotFile}");
                        exitCode = 1;
                    }
                    else
                    {
                        Console.WriteLine($"screenshot {options.ScreenshotFile}: {w}x{h}, {colours} distinct colours");
                        if (colours <= 1)
                        {
                            Console.Error.WriteLine("BellwayBuses: the screenshot is blank (one colour)");
                            exitCode = Screenshot.BlankExitCode;
                        }
                    }
                    break;
                }
                Raylib.EndDrawing();
                // Started once, after the first frame is presented, so the background compiling
                // does not compete with that frame.
                if (!warming)
                {
                    warming = true;
                    Warmup.Start();
                }
                if (options.FirstFrame)
                {
                    // This is the latest mark, so its time becomes the "first frame drawn" line of
                    // the report, which StartupBenchmark reads from standard output. The drawn
                    // part includes presenting.
                    StartupTimeline.Mark($"first frame stepped in {Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds:0.0} ms, drawn in {Stopwatch.GetElapsedTime(t1).TotalMilliseconds:0.0} ms");
                    Console.Write(StartupTimeline.Report());
                    break;
                }

                if (benchmark)
                {
                    // Measured from this point in the previous frame, so it also covers input,
                    // script and any waiting. Restarting at once leaves no gap between frames.
                    double now = frameClock.Elapsed.TotalMilliseconds;
                    frameClock.Restart();
                    double waited = waits.Read(out double ran), frameWaited = waited - lastWaited, frameRan = ran - lastRan;
                    lastWaited = waited;
                    lastRan = ran;
                    // the first second compiles code and uploads meshes: not what a running game costs
                    if (warmFrames++ < 60 || elapsed < 1.0) continue;
                    // Negative until measuring begins. The baselines are read once here and
                    // subtracted from the totals at the end.
                    if (benchStart < 0)
                    {
                        benchStart = elapsed;
                        allocStart = GC.GetAllocatedBytesForCurrentThread();
                        gcStart = GC.CollectionCount(0);
                        driverStart = DriverThreads.CpuMilliseconds();
                        mainStart = DriverThreads.CallingThreadCpuMilliseconds();
                    }
                    // The three parts do not add up to the frame time: settings, input and script
                    // run before t0 and belong to none of them.
                    double simulate = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, draw = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds, present = Stopwatch.GetElapsedTime(t2).TotalMilliseconds;
                    stats.Add(now);
                    stepStats.Add(simulate);
                    drawStats.Add(draw);
                    presentStats.Add(present);
                    (renderer.HandOverInParts ? handOverParts : handOverWhole).Add(renderer.UiFlushMs);
                    var causes = SlowFrames.Cause.None;
                    // The renderer and the runtime only give running counts, so a count that moved
                    // since the last measured frame means it happened in this one.
                    if (renderer.FarMapDraws != lastMapDraws) causes |= SlowFrames.Cause.SceneryMap;
                    if (GC.CollectionCount(0) != lastCollections) causes |= SlowFrames.Cause.Collection;
                    if (renderer.MeshesPrepared != lastPrepared) causes |= SlowFrames.Cause.MeshWork;
                    // stats already holds this frame. A switch seen when the count is 500 marks
                    // frames 500, 501 and 502.
                    if (renderer.HandOverInParts != lastInParts) switchedAt = stats.Count;
                    // a switch's cost shows in the few frames after it
                    if (stats.Count - switchedAt < 3) causes |= SlowFrames.Cause.HandOverSwitch;
                    slow.Add(now, simulate, draw, present, frameWaited, frameRan, renderer.SceneMs, renderer.Triangles, renderer.HandOverInParts, causes);
                    lastMapDraws = renderer.FarMapDraws;
                    lastCollections = GC.CollectionCount(0);
                    lastInParts = renderer.HandOverInParts;
                    lastPrepared = renderer.MeshesPrepared;
                    if (elapsed - benchStart >= options.BenchmarkSeconds!.Value)
                    {
                        PrintWindowBenchmark(game, stats, w, h, elapsed - benchStart, renderer);
                        Console.WriteLine($"  bytes allocated per frame={FrameStats.Num((double)(GC.GetAllocatedBytesForCurrentThread() - allocStart) / Math.Max(1, stats.Count))}, collections={GC.CollectionCount(0) - gcStart}");
                        Console.WriteLine($"  median split: simulate={FrameStats.Ms(stepStats.Median)}ms draw calls issued={FrameStats.Ms(drawStats.Median)}ms (the interface's last hand-over of it, median and p99: {FrameStats.Ms(handOverWhole.Median)}ms and {FrameStats.Ms(handOverWhole.P99)}ms in {handOverWhole.Count} frames with the world handed over whole, {FrameStats.Ms(handOverParts.Median)}ms and {FrameStats.Ms(handOverParts.P99)}ms in {handOverParts.Count} in parts) present and GPU wait={FrameStats.Ms(presentStats.Median)}ms");
                        int n = Math.Max(1, stats.Count);
                        Console.WriteLine($"  processor time per frame: game thread={FrameStats.Ms((DriverThreads.CallingThreadCpuMilliseconds() - mainStart) / n)}ms rasteriser threads={FrameStats.Ms((DriverThreads.CpuMilliseconds() - driverStart) / n)}ms");
                        Console.WriteLine($"  {slow.Summary(stats.P99)}");
                        // Comes last because the reload's own work would otherwise enter the
                        // totals read above. With a script it is left out.
                        if (!game.QuitRequested && script == null) MeasureReload(game, renderer);
                        break;
                    }
                }
            }
        }
        // Does nothing unless the display is being held awake.
        screenSaver.Apply(false);
        platform.WindowReady = false;
        Raylib.CloseWindow();
        return exitCode;
    }

    /// <summary>
    /// Loads the running scene again, as a retry does, and draws it: the frame that loads and first draws it
    /// (built and uploaded again, the code already compiled), then the worst frame of the next seconds.
    /// </summary>
    private static void MeasureReload(Game game, Renderer renderer)
    {
        string? name = game.Scenes.Active?.Name;
        if (name == null || !game.Scenes.RequestLoad(name)) return;
        double first = 0, worst = 0, elapsed = 0;
        int slow = 0, frames = 0;
        while (elapsed < HeadlessRunner.AfterLoadSeconds && !game.QuitRequested && !Raylib.WindowShouldClose())
        {
            long t = Stopwatch.GetTimestamp();
            int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
            game.Ui.SetScreenSize(w, h);
            // On the first pass raylib's frame time would still describe the benchmark's last
            // frame, so a fixed step is used.
            game.Step(frames == 0 ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameDelta));
            Raylib.BeginDrawing();
            renderer.Draw(game, w, h);
            Raylib.EndDrawing();
            double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (frames++ == 0) first = ms;
            else
            {
                worst = Math.Max(worst, ms);
                if (ms > 16.0) slow++;
                // Only frames after the first count, so a long load does not shorten the time
                // watched afterwards.
                elapsed += ms / 1000.0;
            }
        }
        Console.WriteLine($"  scene load again in this process, first frame drawn={FrameStats.Ms(first)}ms, then worst frame={FrameStats.Ms(worst)}ms ({slow} over 16 ms in {HeadlessRunner.AfterLoadSeconds:0} s)");
    }

    /// <summary>
    /// The order matters: a minimised window is normally unfocused too and must count as hidden,
    /// not background. Stopped game time or a calm scene comes next; with no active scene the
    /// answer is Playing.
    /// </summary>
    private static FrameActivity Activity(Game game)
    {
        if (Raylib.IsWindowMinimized() || Raylib.IsWindowHidden()) return FrameActivity.Hidden;
        if (!Raylib.IsWindowFocused()) return FrameActivity.Background;
        if (game.Clock.TimeScale <= 0f || game.Scenes.Active?.Render.Calm == true) return FrameActivity.Calm;
        return FrameActivity.Playing;
    }

    /// <summary>A window asked for larger than the screen is shrunk to fit it (same aspect is not kept: the layout copes with any).</summary>
    private static void FitToMonitor()
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        // A size of zero means the monitor is unknown, and the window is left as it is.
        if (mw <= 0 || mh <= 0) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // The minimum wins over the monitor. With smaller minimums, a 1920x1200 window on a
        // 1366x768 screen becomes 1366x768.
        int fw = Math.Max(LaunchOptions.MinWidth, Math.Min(w, mw)), fh = Math.Max(LaunchOptions.MinHeight, Math.Min(h, mh));
        if (fw == w && fh == h) return;
        Log.Warning($"window {w}x{h} does not fit the {mw}x{mh} screen; using {fw}x{fh}");
        Raylib.SetWindowSize(fw, fh);
    }

    /// <summary>
    /// The fixed "vsync=off" holds because Run turns vsync off for a benchmark and ignores settings
    /// changes during it.
    /// </summary>
    private static void PrintWindowBenchmark(Game game, FrameStats stats, int w, int h, double seconds, Renderer renderer)
    {
        double median = stats.Median, p99 = stats.P99;
        Console.WriteLine($"benchmark (window) scene={game.Scenes.Active?.Name} size={w}x{h} frames={stats.Count} vsync=off shadows={QualityNames.Name(renderer.Quality.EffectiveShadows)} aa={QualityNames.Name(renderer.Quality.EffectiveAntiAliasing)}");
        Console.WriteLine($"  frame time median={FrameStats.Ms(median)}ms p99={FrameStats.Ms(p99)}ms");
        // The median rate comes from the median frame time, so 20 ms gives 50, while the average
        // divides frames by the summed game time. Both guard against dividing by zero.
        Console.WriteLine($"  fps median={FrameStats.Num(median > 0 ? 1000.0 / median : 0)} average={FrameStats.Num(stats.Count / Math.Max(seconds, 1e-9))}");
        Console.WriteLine($"  last frame: {renderer.LastStats}");
    }
}
