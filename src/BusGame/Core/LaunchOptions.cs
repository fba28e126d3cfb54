/*
 * Turns the command line into one LaunchOptions object and hands it to the game. Parse reads the
 * arguments from left to right, then checks the values that depend on one another and brings the
 * window size within its limits; it returns the object even after an error, so a caller must look
 * at the error first. Values not given mostly stay null, which lets readers such as
 * DesktopSettings.ApplyQuality fall back to the saved setting. Once the game exists and before its
 * first scene starts, ApplyHooks finds the marked static methods by reflection and passes them the
 * options. The test drive's bus is handed over by such a hook at the end.
 */
using System.Globalization;
using System.Reflection;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// Marks a static method <c>void Apply(LaunchOptions o)</c> that the executable calls once the game
/// exists and before its first scene starts (level hand-over for <c>--scene Gameplay --level N</c>, ...).
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LaunchHookAttribute : Attribute
{
}

/// <summary>The parsed command line of the executable.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// These limits are shared with DesktopSettings.Sanitize, which treats a size outside them
    /// differently: it puts both sides back to 1280x720, while ClampSize moves each side to its
    /// nearest limit. HelpText repeats the numbers as plain text, so change them together.
    /// </summary>
    public const int MinWidth = 320;
    public const int MinHeight = 240;
    public const int MaxWidth = 7680;
    public const int MaxHeight = 4320;
    public const float DefaultHeadlessSeconds = 600f;

    /// <summary>An autoplay run lasts until its level ends; this only stops a level that never does.</summary>
    public const float AutoplayCapSeconds = 7200f;

    /// <summary>How much game time a headless run may take: the given --seconds, else until the level ends with
    /// --autoplay, else the default.</summary>
    public float HeadlessLimit => Seconds ?? (Autoplay ? AutoplayCapSeconds : DefaultHeadlessSeconds);

    /// <summary>The options the executable was started with (defaults until it parses its command line).</summary>
    public static LaunchOptions Current { get; set; } = new();

    /// <summary>
    /// Replaces the whole object, so code that kept a reference to the earlier Current goes on
    /// seeing the earlier options.
    /// </summary>
    [ResetStatics]
    private static void ResetStatics() => Current = new LaunchOptions();

    public string? DataDirectory { get; set; }
    public string? Scene { get; set; }
    public string? ScreenshotFile { get; set; }
    public float ScreenshotAfter { get; set; } = 3f;
    /// <summary>
    /// Null means no benchmark was asked for. Parse raises a given value to at least 0.1.
    /// </summary>
    public float? BenchmarkSeconds { get; set; }
    public bool Headless { get; set; }
    public bool Realtime { get; set; }
    public string? ScriptFile { get; set; }
    public bool NoVsync { get; set; }
    public bool Fullscreen { get; set; }
    /// <summary>
    /// Parse stores the number as typed and clamps both sides only at its end; the setter itself
    /// checks nothing.
    /// </summary>
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Help { get; set; }
    /// <summary>
    /// The number GameModes.FromSaved understands, not a position on a menu; LaunchLimits.Check
    /// refuses one it does not know.
    /// </summary>
    public int? Mode { get; set; }
    /// <summary>
    /// Counted from 1, while Bus counts from 0. The range is checked only when a mode follows from
    /// Mode or Scene; a level given without either passes unchecked.
    /// </summary>
    public int? Level { get; set; }
    public int? Bus { get; set; }
    public bool Autoplay { get; set; }
    public bool PrintEvents { get; set; }

    /// <summary>Info lines on standard error too, not only warnings and errors (the log file keeps all).</summary>
    public bool Verbose { get; set; }

    /// <summary>Draw one frame, print when it was drawn and what the start spent its time on, and quit.</summary>
    public bool FirstFrame { get; set; }

    /// <summary>Frames a second at most when vsync is off or has no effect; null: the saved setting (the display's refresh rate).</summary>
    public int? MaxFps { get; set; }

    /// <summary>A measurement to print instead of running the game: "physics", "driving", "racing", "table", "traffic" or "startup".</summary>
    public string? Measure { get; set; }
    /// <summary>
    /// Null and 0 differ: null lets HeadlessLimit choose between the autoplay cap and the default,
    /// while a given 0 is itself the limit.
    /// </summary>
    public float? Seconds { get; set; }

    /// <summary>A folder to render the game's sound into (WAV files and printed figures), then exit.</summary>
    public string? RenderAudioFolder { get; set; }

    /// <summary>Traffic density for this run (0 off .. 3 busy); null: the saved setting.</summary>
    public int? Traffic { get; set; }

    /// <summary>Shadows and anti-aliasing for this run; null: the saved settings.</summary>
    public ShadowQuality? Shadows { get; set; }
    /// <summary>
    /// A given "auto" is stored as a value, not as null, so it still overrides a saved choice such
    /// as "off".
    /// </summary>
    public AntiAliasing? AntiAliasing { get; set; }

    /// <summary>Time of day for this run's driving levels; null: each level's own.</summary>
    public Content.City.TimeOfDay? TimeOfDay { get; set; }

    /// <summary>A PNG to check for a blank picture (all one colour), then exit.</summary>
    public string? CheckNotBlankFile { get; set; }

    /// <summary>Notes about values that were adjusted (a window size clamped), for the log.</summary>
    public List<string> Notes { get; } = new();

    /// <summary>
    /// Written by hand and not built from Parse: a new option, default or limit has to be entered
    /// in both places. The indentation of the closing quotes is cut from each line, so no text may
    /// start to the left of them.
    /// </summary>
    public const string HelpText =
        """
        Bellway Buses: drive the city's buses.

        Usage: BellwayBuses [options]

          --data-dir DIR        folder for save.db and the log (default: the user's data folder)
          --scene NAME          start in a named scene instead of the boot scene
          --mode N              game mode hand-over for a directly started level
          --level N             level number hand-over for a directly started level
          --bus N               bus index (0-4) hand-over for a directly started level or test drive
          --width W             window width in pixels (default 1280, clamped to 320..7680)
          --height H            window height in pixels (default 720, clamped to 240..4320)
          --fullscreen          start full screen (F11 or Alt+Enter toggles)
          --no-vsync            do not wait for the display's refresh
          --max-fps N           frames a second at most when vsync is off or has no effect
                                (default: the display's refresh rate, or 144 when unknown)
          --screenshot FILE     save what the window shows as a PNG and exit
          --after SECONDS       when to take the screenshot (default 3)
          --check-not-blank FILE  exit 0 when the PNG shows more than one colour, 3 when it is blank
          --benchmark SECONDS   print frame-time figures after SECONDS (vsync off, no frame cap); with --headless
                                the cost of one simulated frame and the bytes allocated per frame
          --headless            run without a window, as fast as possible
          --realtime            with --headless: run at wall-clock pace
          --seconds S           with --headless: stop after S simulated seconds (default 600)
          --script FILE         play a script of timed actions (see the README)
          --autoplay            let the computer play (where a scene supports it)
          --print-events        print the local event log as it is written
          --measure NAME        print headless figures and exit: "physics" (one physics step with five
                                buses, 400 boxes, 20 sensors) or "driving" (a city level: scene build,
                                one frame while driving, a whole level by the autopilot; --level, --bus;
                                --scene Gameplay2 for an offroad level)
                                or "racing" (a race: scene build, one frame of four buses racing,
                                a whole race by the autopilot; --level, --bus)
                                or "table" (every scene headless and in the window, --benchmark
                                seconds each, as a Markdown table)
                                or "traffic" (the frame cost at each traffic density; --level)
                                or "startup" (five cold starts to the first drawn frame, and what they
                                spent their time on; needs a display)
          --first-frame         draw one frame, print when it was drawn after the process started, and quit
          --traffic DENSITY     traffic and people in the city and on the country tracks for this run: off, low, normal or busy
                                (default: the settings screen's choice)
          --time TIME           the time of day of driving levels for this run: morning, noon, evening or night
                                (default: each level's own; the city tour picks one at random)
          --shadows QUALITY     shadows for this run: off, blob, medium, high or auto (default: the settings screen's choice)
          --aa MODE             anti-aliasing for this run: off, fxaa, msaa or auto (default: the settings screen's choice)
          --verbose             show info lines on standard error too (log.txt keeps them anyway)
          --render-audio DIR    render the sound headless (a level, the menu, an engine sweep) to WAV
                                files in DIR, print loudness, peaks, clicks, underruns, latency; exit
          --help                show this help
        """;

    /// <summary>Parses the command line; on an error the message says what was wrong and nothing is started.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        // Each return below hands back this object, filled as far as the parsing got; only a null
        // error means the options are complete.
        var o = new LaunchOptions();
        error = null;
        // Set once a size option has parsed; they decide at the end whether ClampSize runs. The
        // default size lies within the limits, so skipping it then changes nothing.
        bool widthGiven = false, heightGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the next argument and moves i past it, so the loop does not read it again as
            // an option; call it only once per option. At the end of the line, or before another
            // "--" option, it returns null and leaves i alone. A single dash is let through:
            // "--bus -1" yields "-1", which parses as a number and is refused later with the bus
            // range.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            // Names match exactly, case included, and a value must be its own argument:
            // "--width=800" falls to the default branch as unknown. When an option is repeated,
            // the last one wins.
            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    o.Help = true;
                    break;
                case "--headless": o.Headless = true; break;
                case "--realtime": o.Realtime = true; break;
                case "--no-vsync": o.NoVsync = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--print-events": o.PrintEvents = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--first-frame": o.FirstFrame = true; break;
                case "--measure":
                    string? what = Value();
                    // The pattern also catches null, so a missing name gives the same message.
                    // Unlike --traffic and --time, the case must match: "Physics" is refused.
                    if (what is not ("physics" or "driving" or "racing" or "table" or "traffic" or "startup"))
                    {
                        error = "--measure needs \"physics\", \"driving\", \"racing\", \"table\", \"traffic\" or \"startup\"";
                        return o;
                    }
                    o.Measure = what;
                    break;
                case "--traffic":
                    {
                        var v = Value();
                        // The position in DensityNames becomes the stored density, so that table
                        // must keep the order 0 off to 3 busy. A missing value becomes -1, the
                        // same result as an unknown name.
                        int density = v == null ? -1 : Array.IndexOf(BusGame.Traffic.TrafficBuilder.DensityNames, v.ToLowerInvariant());
                        if (density < 0) { error = $"--traffic needs off, low, normal or busy, got \"{v}\""; return o; }
                        o.Traffic = density;
                        break;
                    }
                case "--shadows":
                    {
                        var v = Value();
                        // The same lookup reads the saved setting in DesktopSettings, so both
                        // places accept the same names.
                        if (!QualityNames.TryShadows(v, out var q)) { error = $"--shadows needs off, blob, medium, high or auto, got \"{v}\""; return o; }
                        o.Shadows = q;
                        break;
                    }
                case "--aa":
                    {
                        var v = Value();
                        if (!QualityNames.TryAntiAliasing(v, out var a)) { error = $"--aa needs off, fxaa, msaa or auto, got \"{v}\""; return o; }
                        o.AntiAliasing = a;
                        break;
                    }
                case "--time":
                    {
                        var v = Value();
                        // A missing value stays null through the lower-casing and is left to
                        // TryTime to judge.
                        if (!Content.City.CityConditions.TryTime(v?.ToLowerInvariant(), out var time)) { error = $"--time needs morning, noon, evening or night, got \"{v}\""; return o; }
                        o.TimeOfDay = time;
                        break;
                    }
                case "--data-dir" or "--scene" or "--screenshot" or "--script" or "--check-not-blank" or "--render-audio":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = $"{arg} needs a value"; return o; }
                        // The inner default stands for the one name not listed, --check-not-blank.
                        // An option added to the outer case needs its own line here, or its value
                        // would land in CheckNotBlankFile.
                        switch (arg)
                        {
                            case "--data-dir": o.DataDirectory = v; break;
                            case "--scene": o.Scene = v; break;
                            case "--screenshot": o.ScreenshotFile = v; break;
                            case "--script": o.ScriptFile = v; break;
                            case "--render-audio": o.RenderAudioFolder = v; break;
                            default: o.CheckNotBlankFile = v; break;
                        }
                        break;
                    }
                case "--after" or "--benchmark" or "--seconds":
                    {
                        var v = Value();
                        if (!TryParseSeconds(v, out float s)) { error = $"{arg} needs a number of seconds (0 to 86400), got \"{v}\""; return o; }
                        switch (arg)
                        {
                            case "--after": o.ScreenshotAfter = s; break;
                            // Keeps the measured span above zero: "--benchmark 0" becomes 0.1
                            // seconds.
                            case "--benchmark": o.BenchmarkSeconds = MathF.Max(s, 0.1f); break;
                            default: o.Seconds = s; break;
                        }
                        break;
                    }
                case "--max-fps":
                    {
                        var v = Value();
                        // Out-of-range numbers are refused here, where Sanitize would clamp a
                        // saved 5 to 15. The 0 that means the display's refresh rate in the saved
                        // settings is refused too; leaving the option out gives that behaviour
                        // through null.
                        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int fps) || fps < DesktopSettings.MinFrameRateCap || fps > DesktopSettings.MaxFrameRateCap)
                        {
                            error = $"--max-fps needs a whole number from {DesktopSettings.MinFrameRateCap} to {DesktopSettings.MaxFrameRateCap}, got \"{v}\"";
                            return o;
                        }
                        o.MaxFps = fps;
                        break;
                    }
                case "--mode" or "--level" or "--bus" or "--width" or "--height":
                    {
                        var v = Value();
                        // Missing, fractional and overflowing numbers all fail here. The range is
                        // not looked at yet, because the levels allowed depend on --scene and
                        // --mode, which may come later on the line.
                        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) { error = $"{arg} needs a whole number, got \"{v}\""; return o; }
                        switch (arg)
                        {
                            case "--mode": o.Mode = n; break;
                            case "--level": o.Level = n; break;
                            case "--bus": o.Bus = n; break;
                            case "--width": o.Width = n; widthGiven = true; break;
                            default: o.Height = n; heightGiven = true; break;
                        }
                        break;
                    }
                default:
                    // A stray value also ends here: in "--headless 5" the flag takes no value, so
                    // "5" is reported as an unexpected argument.
                    error = arg.StartsWith('-') ? $"unknown option \"{arg}\"" : $"unexpected argument \"{arg}\"";
                    return o;
            }
        }
        // Tested after the loop so that the order of the two options does not matter.
        if (o.Headless && o.ScreenshotFile != null)
        {
            error = "--screenshot needs the window; leave out --headless";
            return o;
        }
        // Needs the finished options, since the level's range comes from the mode or the scene. If
        // the level file cannot be read, only levels below 1 are refused.
        error = LaunchLimits.Check(o);
        if (error != null) return o;
        if (widthGiven || heightGiven) o.ClampSize();
        // A pointless combination is only noted, not refused, since the run can go on without it.
        if (o.Realtime && !o.Headless) o.Notes.Add("--realtime only changes a --headless run; the window always runs at wall-clock pace");
        return o;
    }

    /// <summary>
    /// The invariant culture makes "1.5" mean the same on every system, and "1e3" is accepted as
    /// 1000. "NaN" and "Infinity" can parse as floats, so they are ruled out separately; a null
    /// text fails in TryParse.
    /// </summary>
    private static bool TryParseSeconds(string? v, out float seconds)
        => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && float.IsFinite(seconds) && seconds >= 0f && seconds <= 86400f;

    /// <summary>
    /// Each side is clamped on its own, so the proportions may change: 100x5000 becomes 320x4320.
    /// </summary>
    private void ClampSize()
    {
        int w = Math.Clamp(Width, MinWidth, MaxWidth), h = Math.Clamp(Height, MinHeight, MaxHeight);
        // The note must be made before the assignments below, as it quotes the size that was asked
        // for.
        if (w != Width || h != Height) Notes.Add($"window size {Width}x{Height} is out of range; using {w}x{h}");
        Width = w;
        Height = h;
    }

    /// <summary>Runs every <see cref="LaunchHookAttribute"/> method of the game's assembly with these options.</summary>
    public void ApplyHooks() => ApplyHooks(typeof(LaunchOptions).Assembly);

    /// <summary>
    /// Searches all types, nested and non-public ones included. Nothing here sets an order among
    /// the hooks, so one must not rely on another having run. Inherited static methods are not
    /// listed for a derived type, so a hook on a base class runs once.
    /// </summary>
    public void ApplyHooks(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (m.GetCustomAttribute<LaunchHookAttribute>() == null) continue;
                var ps = m.GetParameters();
                // Checked before the call because Invoke would throw on wrong arguments; logging
                // and going on lets the remaining hooks run. The return type is not checked, and a
                // returned value is dropped.
                if (ps.Length != 1 || ps[0].ParameterType != typeof(LaunchOptions))
                {
                    Log.Error($"launch hook {type.Name}.{m.Name} must take one LaunchOptions; skipped");
                    continue;
                }
                try
                {
                    // The null target is right because the search lists only static methods. An
                    // exception inside the hook arrives wrapped in TargetInvocationException, so
                    // it is logged and the start carries on.
                    m.Invoke(null, new object[] { this });
                }
                catch (TargetInvocationException e)
                {
                    // The inner exception carries the hook's own message; the outer one says only
                    // that the invoked method threw.
                    Log.Error($"launch hook {type.Name}.{m.Name} failed: {e.InnerException?.Message ?? e.Message}");
                }
            }
    }
}

/// <summary>Chooses the bus of the test drive from the command line (--scene TestDrive --bus N).</summary>
internal static class TestDriveLaunch
{
    /// <summary>
    /// Reached by reflection through the attribute, so it can stay internal, but its single
    /// LaunchOptions parameter must be kept or ApplyHooks skips it.
    /// </summary>
    [LaunchHook]
    internal static void Apply(LaunchOptions o)
    {
        // Both conditions are needed: without --bus the index keeps its present value, and for
        // another scene the bus is not taken here. The index is not checked again; Parse has
        // already held it to 0 up to BusCount - 1.
        if (o.Bus is int bus && string.Equals(o.Scene, TestDriveSetup.SceneName, StringComparison.Ordinal)) TestDriveSetup.BusIndex = bus;
    }
}
