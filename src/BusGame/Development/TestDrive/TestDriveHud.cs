using System.Globalization;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The test drive's HUD, in the levels' style: the speedometer and the D / N / R gear, the on-screen controls of
/// the current input mode (which give way to the key hints while the keys drive), the engine prompt, the engine's
/// figures, and the keys C and 1/2/3.
/// </summary>
public sealed class TestDriveHud : Behaviour
{
    public CarController? Car;
    public PlayerCarInput? Input;
    public DrivingCamera? Camera;
    public BusRig? Rig;
    public Text? SpeedText;
    public Image? SpeedDial;
    public Text? GearText;
    public Text? ModeText;

    /// <summary>
    /// Starts at a value no real speed has, so the first LateUpdate writes the text even when the
    /// bus stands still.
    /// </summary>
    private int shownSpeed = int.MinValue;

    public static TestDriveHud Build(CarController car, PlayerCarInput input, DrivingCamera camera, BusRig rig)
    {
        var root = LevelHud.Canvas("HUD");
        var hud = root.AddComponent<TestDriveHud>();
        hud.Car = car;
        hud.Input = input;
        hud.Camera = camera;
        hud.Rig = rig;

        var panel = UiKit.Node(root, "DrivePanel");
        var c = LevelHud.Controls(root, panel, static () => true, KeyHintStrip.BusKeys);
        (hud.SpeedDial, hud.SpeedText) = LevelHud.Instruments(panel, c, speedometer: true);
        var hand = LevelHud.BusButtons(c, () => car.GetComponent<BusHorn>()?.Blast());
        c.View!.OnClick(hud.ToggleView);
        LevelHud.Wire(c, car.GameObject);
        void ShowEngine(bool running)
        {
            c.Engine!.Sprite = running ? Sprites.EngineKey : Sprites.Play;
            hand.SetActive(!running);
        }
        ShowEngine(car.EngineRunning);
        car.EngineStateChanged += ShowEngine;

        // the engine's figures and the keys, along the top
        var figures = UiKit.Box(panel, "EngineFigures", Theme.HudBox).At(Anchors.TopLeft, Theme.Edge, Theme.Edge).Sized(330f, 46f);
        hud.GearText = UiKit.Label(figures, "Gear", "", Theme.Body.WithSize(20f), TextAlign.Left).At(Anchors.Center).Sized(306f, 40f);
        var help = UiKit.Box(panel, "HelpBack", Theme.HudBox).At(Anchors.Top, 170f, Theme.Edge).Sized(880f, 46f);
        hud.ModeText = UiKit.Label(help, "Help", "", Theme.Small.WithSize(15f)).At(Anchors.Center).Sized(860f, 40f);
        return hud;
    }

    private void ToggleView()
    {
        if (Camera == null) return;
        Camera.InnerView = !Camera.InnerView;
        SetInnerView(Camera.InnerView);
    }

    protected override void Update()
    {
        var input = Game.Current.Input;
        if (input.GetKeyDown(Key.Digit1)) VehicleSettings.InputMode = VehicleInputMode.TouchButtons;
        if (input.GetKeyDown(Key.Digit2)) VehicleSettings.InputMode = VehicleInputMode.SteeringWheel;
        if (input.GetKeyDown(Key.Digit3)) VehicleSettings.InputMode = VehicleInputMode.Tilt;
        if (InputBindings.WentDown(input, DriveAction.View)) ToggleView();
        // the horn sounds while its key is held (the horn watches the key itself)
        if (input.GetKeyDown(Key.G)) VehicleSettings.AutomaticGear = !VehicleSettings.AutomaticGear;
        if (!VehicleSettings.AutomaticGear && input.GetKeyDown(Key.R) && Car != null) Car.ReverseSelected = !Car.ReverseSelected;
    }

    /// <summary>The inner view shows the cockpit's wheel and hides the driver, as the game's levels do.</summary>
    public void SetInnerView(bool inner)
    {
        // Needs both rig and car, since the visible parts and the wheel the car refers to have to
        // change together.
        if (Rig == null || Car == null) return;
        Rig.InnerSteering?.GameObject.SetActive(inner);
        Rig.Driver?.SetActive(!inner);
        // Points the car at the wheel that belongs to the view, the cockpit's or the one in the
        // driver's hands.
        Car.SteeringWheel = inner ? Rig.InnerSteering : Rig.DriverSteering;
    }

    protected override void LateUpdate()
    {
        if (Car == null) return;
        // the same speedometer as the levels: the kit's km/h, or mph by the setting
        int speed = SpeedDisplay.Shown(Car.Speed);
        if (speed != shownSpeed && SpeedText != null)
        {
            shownSpeed = speed;
            GameManager.ShowInt(SpeedText, speed);
        }
        if (SpeedDial != null) SpeedDial.FillAmount = Car.MaxSpeed > 0f ? Car.Speed / Car.MaxSpeed : 0f;
        if (GearText != null)
        {
            string gear = !Car.EngineRunning ? "engine off" : Car.Gear < 0 ? "R" : "D" + Car.Gear.ToString(CultureInfo.InvariantCulture);
            string box = VehicleSettings.AutomaticGear ? "auto" : (Car.ReverseSelected ? "manual: R" : "manual: D");
            GearText.Value = $"{gear}   {(int)Car.EngineRpm} rpm   {box}";
        }
        if (ModeText != null)
        {
            string name = VehicleSettings.InputMode switch { VehicleInputMode.SteeringWheel => "steering wheel", VehicleInputMode.Tilt => "tilt (mouse)", _ => "buttons" };
            ModeText.Value = $"Controls: {name} (1/2/3)   W/S drive/brake   A/D steer   Space handbrake   E engine   H horn   C view   G gearbox   Esc menu";
        }
    }
}
