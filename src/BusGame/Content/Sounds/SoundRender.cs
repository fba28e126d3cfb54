using System.Diagnostics;
using System.Globalization;
using System.Text;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// Renders the game's sound headless, through the real mixer, and measures it: a scripted city
/// level (driving by the autopilot, the horn held, thirty horns at once, a pause, the engine
/// switched off and on, the way home to the menu), the menu, an engine sweep of every bus, and
/// the audio side under long frames and a scene load on a paced stand-in device. Writes WAV
/// files and prints loudness, peaks, clipped samples, clicks, underruns and latency.
/// </summary>
public static class SoundRender
{
    public const int Rate = AudioSystem.DefaultSampleRate;

    /// <summary>A rendered mix and the moments the script made happen in it (seconds).</summary>
    public sealed class Render
    {
        public required float[] Samples { get; init; }
        public Dictionary<string, double> Moments { get; } = new(StringComparer.Ordinal);
        public double Seconds => Samples.Length / 2.0 / Rate;
    }

    /// <summary>Renders everything into <paramref name="folder"/> and returns the printed figures.</summary>
    public static string Run(string folder)
    {
        Directory.CreateDirectory(folder);
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        var level = Level(90f);
        var menu = Menu(30f);
        var sweep = EngineSweep();
        WavFile.Write(Path.Combine(folder, "level.wav"), level.Samples, 2, Rate);
        WavFile.Write(Path.Combine(folder, "menu.wav"), menu.Samples, 2, Rate);
        WavFile.Write(Path.Combine(folder, "engine_sweep.wav"), sweep.Samples, 2, Rate);
        foreach (var (name, r) in new[] { ("level", level), ("menu", menu), ("engine sweep", sweep) })
        {
            var m = LoudnessMeter.Measure(r.Samples, Rate);
            sb.AppendLine(string.Format(inv, "{0}: {1:0.0} s, integrated {2:0.0} LUFS, bed {3:0.0} LUFS, loudest 400 ms {4:0.0} LUFS ({5:+0.0;-0.0} LU over the bed), peak {6:0.00} dBFS, samples at full scale {7}",
                name, r.Seconds, m.Integrated, m.Bed, m.Momentary.Max(), m.Momentary.Max() - m.Bed, 20 * Math.Log10(Math.Max(1e-9, Peak(r.Samples))), Clipped(r.Samples)));
            foreach (var (moment, at) in r.Moments.OrderBy(x => x.Value))
                sb.AppendLine(string.Format(inv, "  {0} at {1:0.00} s: click ratio {2:0.00} (largest second difference there over the program's around it); loudest 400 ms in the 3 s after: {3:+0.0;-0.0} LU over the bed",
                    moment, at, ClickRatio(r.Samples, at), m.LoudestBetween(at, at + 3) - m.Bed));
        }
        foreach (var category in Enum.GetValues<AudioCategory>())
        {
            var samples = Level(90f, solo: category).Samples;
            var stem = LoudnessMeter.Measure(samples, Rate);
            sb.AppendLine(string.Format(inv, "  level stem {0}: integrated {1:0.0} LUFS, loudest 400 ms {2:0.0} LUFS, loudest while paused {3:0.0} LUFS, click ratios {4}",
                category, stem.Integrated, stem.Momentary.DefaultIfEmpty(double.NegativeInfinity).Max(), stem.LoudestBetween(level.Moments["pause"] + 1.5, level.Moments["resume"]),
                string.Join(", ", level.Moments.OrderBy(x => x.Value).Select(x => string.Format(inv, "{0} {1:0.00}", x.Key, ClickRatio(samples, x.Value))))));
        }
        foreach (var (name, frame, load) in new[] { ("frames of 100 ms", 0.1f, false), ("20 frames a second", 0.05f, false), ("a scene load", 1f / 60f, true) })
        {
            var s = Stress(frame, 3f, load);
            sb.AppendLine(string.Format(inv, "paced device, {0}: {1} underruns in {2:0.0} s; worst period rendered in {3:0.00} ms; request to speaker {4:0.0} ms measured (at most {5:0.0} ms)",
                name, s.Underruns, s.Seconds, s.WorstRenderMs, s.MeasuredLatencyMs, s.LatencyMs));
        }
        return sb.ToString();
    }

    /// <summary>A city level driven by the autopilot, with the script's moments, then home to the menu.</summary>
    public static Render Level(float seconds, int level = 1, int bus = 0, AudioCategory? solo = null)
    {
        var backend = new MemoryAudioBackend(Rate) { Recording = new List<float>(Rate * 2 * (int)(seconds + 10)) };
        GameSetup.ResetStatics();
        using var game = GameSetup.Create(new GameOptions { Audio = backend });
        SaveStore.SetInt("Mode", 0);
        SaveStore.SetInt("Help", 1);
        SaveStore.SetInt("totalcoins", 500);
        SaveStore.SetInt("PNENTERED", 1);
        Mainmenu.lvlnumber = level;
        Mainmenu.OnDisplayCar = bus;
        DrivingAutopilot.Requested = true;
        if (solo is { } only)
            for (int c = 0; c <= (int)AudioCategory.Music; c++)
                if (c != (int)only) game.Audio.Mixer.SetLevel((AudioCategory)c, AudioMixer.SilentDecibels);
        // a stem is heard on its own: no compressor working on the others' sum

        game.Start(GameplayScene.Name);
        var moments = new Dictionary<string, double>();
        const float dt = 1f / 60f;
        double t = 0;
        var horns = new List<AudioSource>();
        bool paused = false, engineOff = false, hornHeld = false, crowd = false;
        while (t < seconds)
        {
            var car = GameManager.instance?.PlayerBus?.GetComponent<CarController>();
            if (!hornHeld && t >= 20)
            {
                hornHeld = true;
                game.Input.SetKey(Key.H, true);
                moments["horn held"] = t;
            }
            if (hornHeld && t >= 21.5 && !moments.ContainsKey("horn released"))
            {
                game.Input.SetKey(Key.H, false);
                moments["horn released"] = t;
            }
            if (!crowd && t >= 30)
            {
                // thirty horns at once: a crowd of buses all sounding together
                crowd = true;
                moments["thirty horns"] = t;
                for (int i = 0; i < 30; i++)
                {
                    var s = new GameObject("Crowd Horn " + i).AddComponent<AudioSource>();
                    BusHorn.Configure(s);
                    s.Loop = false;
                    s.Play();
                    horns.Add(s);
                }
            }
            if (!paused && t >= 40)
            {
                paused = true;
                // the autopilot would answer the pause panel at once: the player takes a break instead
                if (GameObject.FindObjectOfType<DrivingAutopilot>() is { } pilot) pilot.Enabled = false;
                // straight to the command, so what is measured is the cut and not the button's click
                GameManager.instance?.Gameplay_Buttons("pause");
                moments["pause"] = t;
            }
            if (paused && t >= 46 && !moments.ContainsKey("resume"))
            {
                GameManager.instance?.Gameplay_Buttons("resume");
                moments["resume"] = t;
            }
            // the driver takes the wheel again a moment later (its first press clicks, which is not the cut measured)
            if (paused && t >= 47.5 && GameObject.FindObjectOfType<DrivingAutopilot>() is { Enabled: false } idle) idle.Enabled = true;
            if (!engineOff && t >= 60 && car != null)
            {
                engineOff = true;
                car.KillEngine();
                moments["engine stop"] = t;
            }
            if (engineOff && t >= 64 && car != null && !moments.ContainsKey("engine start"))
            {
                car.StartEngine();
                moments["engine start"] = t;
            }
            if (t >= seconds - 8 && !moments.ContainsKey("scene load"))
            {
                SceneManager.LoadScene("MainMenu");
                moments["scene load"] = t;
            }
            game.Step(dt);
            t += dt;
        }
        var samples = backend.Recording.ToArray();
        var result = new Render { Samples = samples };
        foreach (var (k, v) in moments) result.Moments[k] = v;
        return result;
    }

    /// <summary>The main menu with its music, its buttons pressed now and then.</summary>
    public static Render Menu(float seconds)
    {
        var backend = new MemoryAudioBackend(Rate) { Recording = new List<float>(Rate * 2 * (int)(seconds + 1)) };
        GameSetup.ResetStatics();
        using var game = GameSetup.Create(new GameOptions { Audio = backend });
        SaveStore.SetInt("PNENTERED", 1);
        game.Start("Mainmenu");
        var moments = new Dictionary<string, double>();
        const float dt = 1f / 60f;
        for (double t = 0; t < seconds; t += dt)
        {
            if (Math.Abs(t - 10) < dt / 2)
            {
                GameSounds.Click();
                moments["click"] = t;
            }
            game.Step(dt);
        }
        var result = new Render { Samples = backend.Recording.ToArray() };
        foreach (var (k, v) in moments) result.Moments[k] = v;
        return result;
    }

    /// <summary>
    /// Each bus in turn: idle, a four-second run up to the top at full throttle, three seconds
    /// back down off the throttle, then at a fixed 1600 rpm the throttle off, on and off again.
    /// </summary>
    public static Render EngineSweep()
    {
        var backend = new MemoryAudioBackend(Rate) { Recording = new List<float>(Rate * 2 * 60) };
        GameSetup.ResetStatics();
        using var game = GameSetup.Create(new GameOptions { Audio = backend });
        game.Scenes.Register("EngineSweep", _ => { });
        game.Start("EngineSweep");
        const float dt = 1f / 60f;
        double t = 0;
        var moments = new Dictionary<string, double>();
        foreach (var style in Enum.GetValues<BusStyle>())
        {
            var sound = BusEngineSound.AttachManual(null, style);
            var input = sound.Manual!;
            moments[style + " starts"] = t;
            for (double u = 0; u < 11; u += dt, t += dt)
            {
                if (u < 1) { input.Rpm = input.IdleRpm; input.Demand = 0; }
                else if (u < 5) { input.Rpm = input.IdleRpm + (float)(u - 1) / 4f * (input.MaxRpm - input.IdleRpm); input.Demand = 1; }
                else if (u < 8) { input.Rpm = input.MaxRpm - (float)(u - 5) / 3f * (input.MaxRpm - input.IdleRpm); input.Demand = 0; }
                else { input.Rpm = 1600; input.Demand = u is > 9 and < 10 ? 1 : 0; }
                game.Step(dt);
            }
            GameObject.Destroy(sound.GameObject);
        }
        game.Step(dt);
        var result = new Render { Samples = backend.Recording.ToArray() };
        foreach (var (k, v) in moments) result.Moments[k] = v;
        return result;
    }

    public sealed record StressResult(long Underruns, double Seconds, double WorstRenderMs, double LatencyMs, double MeasuredLatencyMs);

    /// <summary>
    /// A level on a paced stand-in device while the game's frames take <paramref name="frameSeconds"/>
    /// of wall time each (or while a level is loaded, with <paramref name="sceneLoad"/>): the
    /// underruns the device meets, and the time from a sound's request to its first sample.
    /// </summary>
    public static StressResult Stress(float frameSeconds, float seconds, bool sceneLoad)
    {
        var device = new PacedAudioBackend(Rate, periodFrames: 256, queuedPeriods: 3);
        GameSetup.ResetStatics();
        using (var game = GameSetup.Create(new GameOptions { Audio = device }))
        {
            SaveStore.SetInt("Mode", 0);
            SaveStore.SetInt("Help", 1);
            SaveStore.SetInt("PNENTERED", 1);
            Mainmenu.lvlnumber = 1;
            Mainmenu.OnDisplayCar = 0;
            game.Start(sceneLoad ? "Mainmenu" : GameplayScene.Name);
            var clock = Stopwatch.StartNew();
            int frame = 0;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                long t0 = Stopwatch.GetTimestamp();
                if (sceneLoad && frame == 30) SceneManager.LoadScene(GameplayScene.Name);
                game.Step(frameSeconds);
                frame++;
                // the frame takes its full time, whatever the simulation cost
                double left = frameSeconds - Stopwatch.GetElapsedTime(t0).TotalSeconds;
                if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
            }
        }
        return new StressResult(device.Underruns, seconds, device.WorstRenderMilliseconds, device.LatencyMilliseconds, Latency(frameSeconds));
    }

    /// <summary>Milliseconds from a sound's request in a frame to its first sample leaving the paced device, in a quiet scene.</summary>
    public static double Latency(float frameSeconds)
    {
        var device = new PacedAudioBackend(Rate, periodFrames: 256, queuedPeriods: 3, record: true);
        GameSetup.ResetStatics();
        double requestedAt;
        using (var game = GameSetup.Create(new GameOptions { Audio = device }))
        {
            game.Scenes.Register("Quiet", _ => { });
            game.Start("Quiet");
            var probe = new GameObject("Latency Probe").AddComponent<AudioSource>();
            probe.Category = AudioCategory.Voice;
            var tick = AudioClip.Create("latency_probe", Enumerable.Repeat(0.3f, Rate / 10).ToArray(), 1, Rate);
            for (int i = 0; i < 5; i++) Frame(game, frameSeconds);
            probe.PlayOneShot(tick);
            requestedAt = device.Now;
            for (int i = 0; i < 3; i++) Frame(game, frameSeconds);
        }
        var played = device.Recorded();
        for (int i = 0; i < played.Length; i += 2)
        {
            // the device plays recorded frame k after the periods of silence it started with
            if (played[i] > 0.01f) return 1000.0 * ((i / 2.0 + device.QueuedPeriods * device.PeriodFrames) / Rate - requestedAt);
        }
        return double.NaN;
    }

    private static void Frame(Game game, float seconds)
    {
        long t0 = Stopwatch.GetTimestamp();
        game.Step(seconds);
        double left = seconds - Stopwatch.GetElapsedTime(t0).TotalSeconds;
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float p = 0f;
        foreach (float s in samples) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    public static int Clipped(ReadOnlySpan<float> samples)
    {
        int n = 0;
        foreach (float s in samples)
            if (MathF.Abs(s) >= 0.9999f) n++;
        return n;
    }

    /// <summary>
    /// The largest second difference (x[n] - 2x[n-1] + x[n-2]), either channel, between two times: a
    /// cut or a step shows up in it at its full size, while tones and the mix's own noise stay small.
    /// </summary>
    public static float MaxCurvature(ReadOnlySpan<float> stereo, double from, double to)
    {
        int a = Math.Max(2, (int)(from * Rate)), b = Math.Min(stereo.Length / 2, (int)(to * Rate));
        float worst = 0f;
        for (int i = a; i < b; i++)
            for (int c = 0; c < 2; c++)
                worst = MathF.Max(worst, MathF.Abs(stereo[2 * i + c] - 2 * stereo[2 * i - 2 + c] + stereo[2 * i - 4 + c]));
        return worst;
    }

    /// <summary>How much a moment stands out as a click: its largest second difference over the larger of the second before and after it.</summary>
    public static float ClickRatio(ReadOnlySpan<float> stereo, double at)
    {
        float around = MaxCurvature(stereo, at - 0.03, at + 0.05);
        float program = MathF.Max(MaxCurvature(stereo, at - 1.03, at - 0.03), MaxCurvature(stereo, at + 0.05, at + 1.05));
        return around / MathF.Max(program, 0.01f);
    }

    /// <summary>The largest change from one sample to the next, either channel, between two times.</summary>
    public static float MaxStep(ReadOnlySpan<float> stereo, double from, double to)
    {
        int a = Math.Max(1, (int)(from * Rate)), b = Math.Min(stereo.Length / 2, (int)(to * Rate));
        float worst = 0f;
        for (int i = a; i < b; i++)
        {
            worst = MathF.Max(worst, MathF.Abs(stereo[2 * i] - stereo[2 * i - 2]));
            worst = MathF.Max(worst, MathF.Abs(stereo[2 * i + 1] - stereo[2 * i - 1]));
        }
        return worst;
    }
}
