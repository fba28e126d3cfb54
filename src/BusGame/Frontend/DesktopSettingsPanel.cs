using System.Globalization;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The desktop half of the settings panel: window mode, vsync, shadows, edge smoothing, window size, traffic density, steering
/// sensitivity, the driving bindings, the on-screen controls and the speed unit. Changes take effect at once; the menu's save writes them to
/// settings.json and its cancel puts back what was in force when the panel opened.
/// </summary>
public sealed class DesktopSettingsPanel : Behaviour
{
    public static DesktopSettingsPanel? instance;

    public Button? fullscreenButton;
    public Button? vsyncButton;
    public Button? backgroundSoundButton;
    public Button? sizeButton;
    public Button? controlsButton;
    public Button? speedUnitButton;
    public Button? trafficButton;
    public Button? shadowsButton;
    public Button? antialiasingButton;
    public Slider? sensitivitySlider;
    public Text? sensitivityLabel;
    public GameObject? bindingsPanel;
    public BindingsList? bindings;

    private DesktopSettings remembered = new();

    [ResetStatics]
    internal static void ResetStatics() => instance = null;

    public bool IsListening => bindings != null && bindings.IsListening;

    public bool BindingsOpen => bindingsPanel != null && bindingsPanel.ActiveSelf;

    protected override void Awake()
    {
        instance = this;
        Remember();
        if (sensitivitySlider != null)
        {
            sensitivitySlider.Min = DesktopSettings.MinSensitivity;
            sensitivitySlider.Max = DesktopSettings.MaxSensitivity;
            sensitivitySlider.SetValueWithoutNotify(DesktopSettings.Current.SteeringSensitivity);
            sensitivitySlider.ValueChanged += v => Change(s => s.SteeringSensitivity = MathF.Round(v * 20f) / 20f);
        }
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The settings panel opened: what is in force now is what a cancel goes back to.</summary>
    public void Remember()
    {
        DesktopSettings.Current.CaptureBindings();
        remembered = DesktopSettings.Current.Clone();
    }

    /// <summary>Cancel: the settings in force when the panel opened come back.</summary>
    public void Restore()
    {
        bindings?.CancelListening();
        DesktopSettings.Apply(remembered.Clone());
        DesktopSettings.Current.ApplyBindings();
        bindings?.Refresh();
        if (sensitivitySlider != null) sensitivitySlider.SetValueWithoutNotify(DesktopSettings.Current.SteeringSensitivity);
        Refresh();
    }

    /// <summary>Save: written to the data folder, and what a later cancel goes back to.</summary>
    public void Commit()
    {
        DesktopSettings.Current.CaptureBindings();
        DesktopSettings.Save(Game.Current.Options.DataDirectory);
        remembered = DesktopSettings.Current.Clone();
    }

    public void CancelListening() => bindings?.CancelListening();

    public void ToggleFullscreen() => Change(s => s.Fullscreen = !s.Fullscreen);

    public void ToggleVsync() => Change(s => s.Vsync = !s.Vsync);

    /// <summary>Steps through what the sound does while the window is in the background.</summary>
    public void NextBackgroundSound() => Change(s => s.BackgroundSound = FocusSound.Next(s.BackgroundSound));

    /// <summary>The next window size of the list, in a ring.</summary>
    public void NextWindowSize()
    {
        var sizes = DesktopSettings.WindowSizes;
        var now = DesktopSettings.Current;
        int i = Array.FindIndex(sizes, z => z.Width == now.Width && z.Height == now.Height);
        var next = sizes[(i + 1) % sizes.Length];
        Change(s =>
        {
            s.Width = next.Width;
            s.Height = next.Height;
        });
    }

    /// <summary>The on-screen controls: auto, always, never, in a ring.</summary>
    public void NextControlsMode() => Change(s => s.ControlsMode = (OnScreenControlsMode)(((int)s.ControlsMode + 1) % 3));

    public void ToggleSpeedUnit() => Change(s => s.SpeedInMph = !s.SpeedInMph);
    /// <summary>The next traffic density: off, low, normal, busy, and round again.</summary>
    public void NextTrafficDensity() => Change(s => s.TrafficDensity = (s.TrafficDensity + 1) % (DesktopSettings.MaxTrafficDensity + 1));

    /// <summary>The next shadow quality: off, blob, medium, high, and round again.</summary>
    public void NextShadows() => Change(s =>
    {
        QualityNames.TryShadows(s.Shadows, out var q);
        s.Shadows = QualityNames.Name((ShadowQuality)(((int)q + 1) % QualityNames.Shadows.Length));
    });

    /// <summary>The next edge smoothing: off, fxaa, msaa (from the next start), auto, and round again.</summary>
    public void NextAntialiasing() => Change(s =>
    {
        QualityNames.TryAntiAliasing(s.Antialiasing, out var a);
        s.Antialiasing = QualityNames.Name((AntiAliasing)(((int)a + 1) % QualityNames.AntiAliasing.Length));
    });

    public void OpenBindings()
    {
        bindingsPanel?.SetActive(true);
        bindings?.Refresh();
    }

    public void CloseBindings()
    {
        bindings?.CancelListening();
        bindingsPanel?.SetActive(false);
    }

    private void Change(Action<DesktopSettings> edit)
    {
        var s = DesktopSettings.Current.Clone();
        s.CaptureBindings();
        edit(s);
        DesktopSettings.Apply(s);
        Refresh();
    }

    private void Refresh()
    {
        var s = DesktopSettings.Current;
        if (fullscreenButton != null) fullscreenButton.Label = "FULLSCREEN: " + (s.Fullscreen ? "ON" : "OFF");
        if (vsyncButton != null) vsyncButton.Label = "VSYNC: " + (s.Vsync ? "ON" : "OFF");
        if (sizeButton != null) sizeButton.Label = $"WINDOW: {s.Width} x {s.Height}";
        if (trafficButton != null) trafficButton.Label = "TRAFFIC: " + Traffic.TrafficBuilder.DensityNames[s.TrafficDensity].ToUpperInvariant();
        if (backgroundSoundButton != null) backgroundSoundButton.Label = "SOUND IN BACKGROUND: " + s.BackgroundSound.ToUpperInvariant();
        if (controlsButton != null) controlsButton.Label = "ON-SCREEN CONTROLS: " + OnScreenControls.Name(s.ControlsMode).ToUpperInvariant();
        if (shadowsButton != null) shadowsButton.Label = "SHADOWS: " + s.Shadows.ToUpperInvariant();
        if (antialiasingButton != null)
        {
            // multisampling comes with a new window: say so until the game is started again
            bool later = s.Antialiasing == QualityNames.Name(AntiAliasing.Msaa) && !Game.Current.Platform.Quality.MsaaWindow;
            antialiasingButton.Label = "AA: " + s.Antialiasing.ToUpperInvariant() + (later ? " ON RESTART" : "");
        }
        if (speedUnitButton != null) speedUnitButton.Label = "SPEED: " + (s.SpeedInMph ? "MPH" : "KM/H");
        if (sensitivityLabel != null) sensitivityLabel.Value = s.SteeringSensitivity.ToString("0.00", CultureInfo.InvariantCulture);
    }

    /// <summary>Builds the panel's controls into the settings screen's right-hand box.</summary>
    internal static void Build(Transform box)
    {
        var panel = box.GameObject.AddComponent<DesktopSettingsPanel>();
        MenuUi.Label(box, "DisplayTitle", "DISPLAY", 0, 0, 24, 16, 300, 30, 22, MenuUi.Yellow, TextAlign.Left, true);
        var dim = new Color(1, 1, 1, 0.12f);
        panel.fullscreenButton = MenuUi.Button(box, "Fullscreen", "FULLSCREEN: OFF", 0, 0, 24, 56, 176, 54, dim, 16);
        panel.fullscreenButton.OnClick(panel.ToggleFullscreen);
        panel.fullscreenButton.Hint = "F11";
        panel.vsyncButton = MenuUi.Button(box, "Vsync", "VSYNC: ON", 0, 0, 212, 56, 176, 54, dim, 16);
        panel.vsyncButton.OnClick(panel.ToggleVsync);
        panel.shadowsButton = MenuUi.Button(box, "Shadows", "SHADOWS: MEDIUM", 0, 0, 400, 56, 176, 54, dim, 16);
        panel.shadowsButton.OnClick(panel.NextShadows);
        panel.sizeButton = MenuUi.Button(box, "WindowSize", "WINDOW: 1280 x 720", 0, 0, 24, 122, 176, 54, dim, 16);
        panel.sizeButton.OnClick(panel.NextWindowSize);
        panel.trafficButton = MenuUi.Button(box, "TrafficDensity", "TRAFFIC: NORMAL", 0, 0, 212, 122, 176, 54, dim, 16);
        panel.trafficButton.OnClick(panel.NextTrafficDensity);
        panel.antialiasingButton = MenuUi.Button(box, "Antialiasing", "AA: OFF", 0, 0, 400, 122, 176, 54, dim, 16);
        panel.antialiasingButton.OnClick(panel.NextAntialiasing);

        MenuUi.Label(box, "SensitivityTitle", "STEERING SENSITIVITY", 0, 0, 24, 200, 400, 30, 20, Color.White, TextAlign.Left, true);
        panel.sensitivitySlider = MenuUi.Add<Slider>(box, "SensitivitySlider", 0, 0, 24, 240, 460, 26);
        panel.sensitivitySlider.FillColor = MenuUi.Yellow;
        panel.sensitivityLabel = MenuUi.Label(box, "SensitivityValue", "1.00", 0, 0, 496, 236, 80, 34, 22, MenuUi.Yellow, TextAlign.Right, true);

        MenuUi.Label(box, "KeysTitle", "KEYS AND GAMEPAD", 0, 0, 24, 300, 400, 30, 22, MenuUi.Yellow, TextAlign.Left, true);
        MenuUi.Button(box, "ChangeKeys", "CHANGE KEYS", 0, 0, 24, 340, 552, 54, MenuUi.Blue, 22).OnClick(panel.OpenBindings);
        panel.controlsButton = MenuUi.Button(box, "OnScreenControls", "ON-SCREEN CONTROLS: AUTO", 0, 0, 24, 404, 352, 54, dim, 18);
        panel.controlsButton.OnClick(panel.NextControlsMode);
        panel.speedUnitButton = MenuUi.Button(box, "SpeedUnit", "SPEED: KM/H", 0, 0, 388, 404, 188, 54, dim, 18);
        panel.speedUnitButton.OnClick(panel.ToggleSpeedUnit);
        panel.backgroundSoundButton = MenuUi.Button(box, "BackgroundSound", "SOUND IN BACKGROUND: DUCK", 0, 0, 24, 468, 552, 50, dim, 20);
        panel.backgroundSoundButton.OnClick(panel.NextBackgroundSound);

        // the bindings list covers the whole settings screen while it is open
        var screen = box.Parent!;
        var overlay = MenuUi.Backdrop(screen, "Bindings_panel", new Color(0.02f, 0.03f, 0.06f, 0.95f), active: false);
        panel.bindingsPanel = overlay.GameObject;
        panel.bindings = BindingsList.Build(overlay.Transform, panel);
    }
}
