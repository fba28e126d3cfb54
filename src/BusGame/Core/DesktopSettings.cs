using System.Text.Json;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// Settings a desktop player expects that the game's saved keys do not hold: window mode, vsync,
/// the frame-rate cap, window size, steering sensitivity and the driving key and gamepad bindings. They live in
/// settings.json in the data folder, apart from save.db, so a damaged file costs only these.
/// The window host reads <see cref="Current"/> at start (after <see cref="Load"/>) and listens to
/// <see cref="Changed"/> for changes made in the settings panel.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";
    public const float MinSensitivity = 0.25f;
    public const float MaxSensitivity = 2f;
    public const int MinFrameRateCap = 15;
    public const int MaxFrameRateCap = 1000;

    /// <summary>Window sizes offered by the settings panel.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = { (1280, 720), (1600, 900), (1920, 1080), (2560, 1440) };

    public bool Fullscreen { get; set; }
    public bool Vsync { get; set; } = true;

    /// <summary>Frames a second at most when vsync is off or has no effect; 0: the display's refresh rate.</summary>
    public int FrameRateCap { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>Multiplies the steering input of keys, stick and mouse; 1 is the standard feel.</summary>
    public float SteeringSensitivity { get; set; } = 1f;

    /// <summary>The driving keys and gamepad buttons in the text form of <see cref="InputBindings"/>; empty: the defaults.</summary>
    public string Bindings { get; set; } = "";

    /// <summary>What the sound does while the window is in the background: "duck" (much quieter), "mute" or "play" (as before).</summary>
    public string BackgroundSound { get; set; } = FocusSound.Duck;

    /// <summary>Ambient traffic and pedestrians in the city: 0 off (empty streets), 1 low, 2 normal, 3 busy.</summary>
    public int TrafficDensity { get; set; } = 2;

    public const int MaxTrafficDensity = 3;

    /// <summary>The driving screen's on-screen controls: "auto" (with the device in use), "always" or "never".</summary>
    public string OnScreenControls { get; set; } = "auto";

    [System.Text.Json.Serialization.JsonIgnore]
    public OnScreenControlsMode ControlsMode
    {
        get => BusGame.OnScreenControls.Parse(OnScreenControls);
        set => OnScreenControls = BusGame.OnScreenControls.Name(value);
    }

    /// <summary>Speedometers show mph instead of km/h (the display only).</summary>
    public bool SpeedInMph { get; set; }

    /// <summary>The world's shadows: "off", "blob", "medium" or "high" (shadow maps) or "auto" (medium unless the driver draws in software, then blob); see <see cref="QualityNames"/>.</summary>
    public string Shadows { get; set; } = DefaultShadows;

    /// <summary>Smoothing of the world's edges: "off", "fxaa" (a pass over the picture), "msaa" (from the next start) or "auto" (fxaa unless the driver draws in software).</summary>
    public string Antialiasing { get; set; } = DefaultAntialiasing;

    public const string DefaultShadows = "auto";
    public const string DefaultAntialiasing = "auto";

    /// <summary>Puts the graphics choices in force on the platform's render quality (the command line's win).</summary>
    public void ApplyQuality(RenderQuality quality, LaunchOptions? options = null)
    {
        QualityNames.TryShadows(Shadows, out var shadows);
        QualityNames.TryAntiAliasing(Antialiasing, out var aa);
        quality.ShadowDetail = options?.Shadows ?? shadows;
        quality.AntiAliasing = options?.AntiAliasing ?? aa;
    }

    /// <summary>The settings in force for this run.</summary>
    public static DesktopSettings Current { get; private set; } = new();

    /// <summary>Raised when the settings in force change (the window host applies fullscreen, vsync and size).</summary>
    public static event Action<DesktopSettings>? Changed;

    [ResetStatics]
    internal static void ResetStatics()
    {
        Current = new DesktopSettings();
        Changed = null;
    }

    public static string? PathIn(string? dataDirectory)
        => string.IsNullOrWhiteSpace(dataDirectory) ? null : Path.Combine(dataDirectory, FileName);

    /// <summary>
    /// Reads settings.json of the data folder into <see cref="Current"/>. A missing file gives the
    /// defaults; a damaged one gives the defaults and a log line; out-of-range values are brought into range.
    /// No folder (tests) keeps the settings in memory only. The bindings are put in force at once.
    /// </summary>
    public static DesktopSettings Load(string? dataDirectory)
    {
        var settings = new DesktopSettings();
        var path = PathIn(dataDirectory);
        if (path != null && File.Exists(path))
        {
            try
            {
                settings = JsonSerializer.Deserialize<DesktopSettings>(BoundedFile.ReadText(path), JsonOptions) ?? new DesktopSettings();
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidDataException)
            {
                Log.Warning($"desktop settings {path} could not be read ({e.Message}); using the defaults");
                settings = new DesktopSettings();
            }
        }
        settings.Sanitize();
        settings.ApplyBindings();
        Current = settings;
        VehicleSettings.SteeringSensitivity = settings.SteeringSensitivity;
        return settings;
    }

    /// <summary>Writes the settings to the data folder (through a temporary file, so a crash never leaves half a file).</summary>
    public static bool Save(string? dataDirectory, DesktopSettings? settings = null)
    {
        settings ??= Current;
        settings.Sanitize();
        var path = PathIn(dataDirectory);
        if (path == null) return true;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(settings, JsonOptions));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"desktop settings could not be written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Makes these the settings in force and tells the window host.</summary>
    public static void Apply(DesktopSettings settings)
    {
        settings.Sanitize();
        Current = settings;
        VehicleSettings.SteeringSensitivity = settings.SteeringSensitivity;
        Changed?.Invoke(settings);
    }

    public DesktopSettings Clone() => new()
    {
        Fullscreen = Fullscreen,
        Vsync = Vsync,
        FrameRateCap = FrameRateCap,
        Width = Width,
        Height = Height,
        SteeringSensitivity = SteeringSensitivity,
        Bindings = Bindings,
        BackgroundSound = BackgroundSound,
        TrafficDensity = TrafficDensity,
        OnScreenControls = OnScreenControls,
        SpeedInMph = SpeedInMph,
        Shadows = Shadows,
        Antialiasing = Antialiasing,
    };

    /// <summary>Brings every value into its range; a strange window size becomes the standard one.</summary>
    public void Sanitize()
    {
        if (Width < LaunchOptions.MinWidth || Width > LaunchOptions.MaxWidth || Height < LaunchOptions.MinHeight || Height > LaunchOptions.MaxHeight)
        {
            Width = 1280;
            Height = 720;
        }
        SteeringSensitivity = float.IsFinite(SteeringSensitivity) ? Math.Clamp(SteeringSensitivity, MinSensitivity, MaxSensitivity) : 1f;
        Bindings ??= "";
        if (!FocusSound.Choices.Contains(BackgroundSound)) BackgroundSound = FocusSound.Duck;
        if (FrameRateCap != 0) FrameRateCap = Math.Clamp(FrameRateCap, MinFrameRateCap, MaxFrameRateCap);
        TrafficDensity = Math.Clamp(TrafficDensity, 0, MaxTrafficDensity);
        OnScreenControls = BusGame.OnScreenControls.Name(BusGame.OnScreenControls.Parse(OnScreenControls));
        if (!QualityNames.TryShadows(Shadows, out _)) Shadows = DefaultShadows;
        if (!QualityNames.TryAntiAliasing(Antialiasing, out _)) Antialiasing = DefaultAntialiasing;
        Shadows = Shadows.Trim().ToLowerInvariant();
        Antialiasing = Antialiasing.Trim().ToLowerInvariant();
    }

    /// <summary>Puts these bindings in force: the defaults, then whatever the saved text binds.</summary>
    public void ApplyBindings()
    {
        InputBindings.Reset();
        if (!string.IsNullOrWhiteSpace(Bindings) && !InputBindings.FromText(Bindings))
            Log.Warning("saved key bindings were not usable; using the defaults");
    }

    /// <summary>Takes the bindings in force into these settings.</summary>
    public void CaptureBindings() => Bindings = InputBindings.ToText();

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };
}
