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

    /// <summary>The next shadow quality: off, blob, medium, high, auto, and round again.</summary>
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

    /// <summary>Builds the panel's controls into the settings screen's right-hand card (a column), and the bindings list over the screen.</summary>
    internal static void Build(Widget card, GameObject screen)
    {
        var panel = card.GameObject.AddComponent<DesktopSettingsPanel>();
        var choice = Theme.Quiet.WithLabelSize(20f);
        UiKit.Label(card, "DisplayTitle", "DISPLAY", MenuParts.SectionTitle, TextAlign.Left).Sized(0f, 28f);
        var display = Row(card, "DisplayRow", 54f);
        panel.fullscreenButton = UiKit.Button(display, "Fullscreen", "FULLSCREEN: OFF", choice, hint: "F11").Sized(0f, 54f).Growing();
        panel.fullscreenButton.OnClick(panel.ToggleFullscreen);
        panel.vsyncButton = UiKit.Button(display, "Vsync", "VSYNC: ON", choice).Sized(0f, 54f).Growing();
        panel.vsyncButton.OnClick(panel.ToggleVsync);
        panel.shadowsButton = UiKit.Button(display, "Shadows", "SHADOWS: AUTO", choice).Sized(0f, 54f).Growing();
        panel.shadowsButton.OnClick(panel.NextShadows);
        var window = Row(card, "WindowRow", 54f);
        panel.sizeButton = UiKit.Button(window, "WindowSize", "WINDOW: 1280 x 720", choice).Sized(0f, 54f).Growing();
        panel.sizeButton.OnClick(panel.NextWindowSize);
        panel.trafficButton = UiKit.Button(window, "TrafficDensity", "TRAFFIC: NORMAL", choice).Sized(0f, 54f).Growing();
        panel.trafficButton.OnClick(panel.NextTrafficDensity);
        panel.antialiasingButton = UiKit.Button(window, "Antialiasing", "AA: OFF", choice).Sized(0f, 54f).Growing();
        panel.antialiasingButton.OnClick(panel.NextAntialiasing);

        UiKit.Label(card, "SensitivityTitle", "STEERING SENSITIVITY", MenuParts.Strong with { Size = 20f }, TextAlign.Left).Sized(0f, 28f);
        var sensitivity = Row(card, "SensitivityRow", 34f);
        panel.sensitivitySlider = UiKit.Node(sensitivity, "SensitivitySlider").AddComponent<Slider>().Sized(0f, 26f).Growing();
        panel.sensitivitySlider.FillColor = Theme.Accent;
        panel.sensitivityLabel = UiKit.Label(sensitivity, "SensitivityValue", "1.00", MenuParts.Strong with { Size = 22f, Color = Theme.Accent }, TextAlign.Right).Sized(80f, 34f);

        UiKit.Label(card, "KeysTitle", "KEYS AND GAMEPAD", MenuParts.SectionTitle, TextAlign.Left).Sized(0f, 28f);
        UiKit.Button(card, "ChangeKeys", "CHANGE KEYS", Theme.Primary.WithLabelSize(22f)).Sized(0f, 50f).OnClick(panel.OpenBindings);
        var keys = Row(card, "ControlsRow", 50f);
        panel.controlsButton = UiKit.Button(keys, "OnScreenControls", "ON-SCREEN CONTROLS: AUTO", Theme.Quiet.WithLabelSize(18f)).Sized(352f, 50f);
        panel.controlsButton.OnClick(panel.NextControlsMode);
        panel.speedUnitButton = UiKit.Button(keys, "SpeedUnit", "SPEED: KM/H", Theme.Quiet.WithLabelSize(18f)).Sized(0f, 50f).Growing();
        panel.speedUnitButton.OnClick(panel.ToggleSpeedUnit);
        panel.backgroundSoundButton = UiKit.Button(card, "BackgroundSound", "SOUND IN BACKGROUND: DUCK", choice).Sized(0f, 50f);
        panel.backgroundSoundButton.OnClick(panel.NextBackgroundSound);

        // the bindings list covers the whole settings screen while it is open
        var overlay = UiKit.Screen(screen, "Bindings_panel", Theme.Backdrop, active: false);
        panel.bindingsPanel = overlay.GameObject;
        panel.bindings = BindingsList.Build(overlay.GameObject, panel);
    }

    private static Image Row(Widget column, string name, float height)
        => UiKit.Stack(column, name, FlowDirection.Row, 12f, fit: false).Sized(0f, height);
}
