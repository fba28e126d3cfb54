/*
 * Builds the test drive's overlay in code and keeps it in step with the car. Build creates the
 * widgets, stores those that change in the HUD's own fields, and hands the pedals, arrows and
 * wheel to PlayerCarInput and the handbrake to CarController, which read them from there. Each
 * frame Update turns key presses into changes of VehicleSettings, the camera or the car, and
 * LateUpdate then reads that state back into texts and visible groups. The settings are static, so
 * a mode changed elsewhere shows up here too.
 */
using System.Globalization;
using BusGame.Engine;

namespace BusGame;

/// <summary>The test drive's HUD: speed and gear, the on-screen controls of the current input mode, and the keys C and 1/2/3.</summary>
public sealed class TestDriveHud : Behaviour
{
    public CarController? Car;
    public PlayerCarInput? Input;
    public DrivingCamera? Camera;
    public BusRig? Rig;
    public Text? SpeedText;
    public Text? GearText;
    public Text? ModeText;
    public GameObject? TouchGroup;
    public GameObject? WheelGroup;
    public GameObject? TiltGroup;
    public Image? TiltMarker;

    /// <summary>
    /// Starts at a value no real speed has, so the first LateUpdate writes the text even when the
    /// bus stands still.
    /// </summary>
    private int shownSpeed = int.MinValue;

    /// <summary>
    /// All four arguments must exist already, because the widgets are wired into them here. The
    /// three control groups are all created whatever the mode is; LateUpdate picks the one to show.
    /// </summary>
    public static TestDriveHud Build(CarController car, PlayerCarInput input, DrivingCamera camera, BusRig rig)
    {
        var canvasObj = new GameObject("HUD");
        canvasObj.AddComponent<Canvas>().SortOrder = 10;
        var hud = canvasObj.AddComponent<TestDriveHud>();
        hud.Car = car;
        hud.Input = input;
        hud.Camera = camera;
        hud.Rig = rig;

        var panel = Widget<Panel>(canvasObj, "SpeedPanel");
        panel.Place(0f, 0f, 20f, 20f, 270f, 118f);
        panel.Pivot = new(0f, 0f);
        panel.Color = new Color(0.05f, 0.07f, 0.1f, 0.6f);
        panel.CornerRadius = 14f;
        hud.SpeedText = Widget<Text>(panel.GameObject, "Speed");
        hud.SpeedText.Place(0f, 0f, 16f, 6f, 240f, 64f);
        hud.SpeedText.Pivot = new(0f, 0f);
        hud.SpeedText.FontSize = 50f;
        hud.SpeedText.Bold = true;
        hud.SpeedText.Align = TextAlign.Left;
        hud.GearText = Widget<Text>(panel.GameObject, "Gear");
        hud.GearText.Place(0f, 0f, 16f, 72f, 240f, 34f);
        hud.GearText.Pivot = new(0f, 0f);
        hud.GearText.FontSize = 22f;
        hud.GearText.Align = TextAlign.Left;
        hud.ModeText = Widget<Text>(canvasObj, "Help");
        hud.ModeText.Place(0.5f, 0f, 140f, 14f, 960f, 30f);
        hud.ModeText.Pivot = new(0.5f, 0f);
        hud.ModeText.FontSize = 16f;

        // pedals and handbrake, bottom right (every mode)
        var throttle = Widget<Button>(canvasObj, "ThrottlePedal");
        // Anchor and pivot are both the bottom right corner, so the negative offsets measure
        // inwards from the screen's edge. The throttle covers 40 to 150 from the right, the brake
        // 170 to 280 and the handbrake 300 to 400, which leaves gaps of 20; widening one means
        // moving the next.
        throttle.Place(1f, 1f, -40f, -40f, 110f, 190f);
        throttle.Pivot = new(1f, 1f);
        throttle.Label = "GO";
        throttle.CornerRadius = 16f;
        throttle.NormalColor = new Color(0.2f, 0.62f, 0.3f, 0.85f);
        throttle.PressedColor = new Color(0.14f, 0.45f, 0.22f, 1f);
        var brake = Widget<Button>(canvasObj, "BrakePedal");
        brake.Place(1f, 1f, -170f, -40f, 110f, 140f);
        brake.Pivot = new(1f, 1f);
        brake.Label = "BRAKE";
        brake.LabelSize = 20f;
        brake.CornerRadius = 16f;
        brake.NormalColor = new Color(0.78f, 0.2f, 0.18f, 0.85f);
        brake.PressedColor = new Color(0.55f, 0.12f, 0.1f, 1f);
        var hand = Widget<Button>(canvasObj, "HandbrakeButton");
        hand.Place(1f, 1f, -300f, -40f, 100f, 80f);
        hand.Pivot = new(1f, 1f);
        hand.Label = "P";
        hand.LabelSize = 34f;
        hand.CornerRadius = 40f;
        hand.NormalColor = new Color(0.25f, 0.27f, 0.32f, 0.85f);
        input.ThrottlePedal = throttle;
        input.BrakePedal = brake;
        car.HandbrakeButton = hand;

        // arrows (touch buttons)
        hud.TouchGroup = new GameObject("TouchControls");
        hud.TouchGroup.Transform.SetParent(canvasObj.Transform, false);
        var left = Widget<Button>(hud.TouchGroup, "LeftArrow");
        // Anchored bottom left: this arrow spans 40 to 170 and the right one starts at 190.
        left.Place(0f, 1f, 40f, -40f, 130f, 130f);
        left.Pivot = new(0f, 1f);
        left.Label = "<";
        left.LabelSize = 56f;
        left.CornerRadius = 65f;
        var right = Widget<Button>(hud.TouchGroup, "RightArrow");
        right.Place(0f, 1f, 190f, -40f, 130f, 130f);
        right.Pivot = new(0f, 1f);
        right.Label = ">";
        right.LabelSize = 56f;
        right.CornerRadius = 65f;
        input.LeftArrow = left;
        input.RightArrow = right;

        // the steering wheel (dragged with the mouse)
        hud.WheelGroup = new GameObject("WheelControls");
        hud.WheelGroup.Transform.SetParent(canvasObj.Transform, false);
        var wheel = Widget<Image>(hud.WheelGroup, "SteeringWheel");
        wheel.Place(0f, 1f, 40f, -30f, 230f, 230f);
        wheel.Pivot = new(0f, 1f);
        wheel.Sprite = "steering-wheel";
        wheel.Color = new Color(0.15f, 0.16f, 0.2f, 0.8f);
        // Half of the 230 size, which rounds the square image into a circle.
        wheel.CornerRadius = 115f;
        wheel.Outline = new Color(0.85f, 0.87f, 0.9f, 0.9f);
        wheel.OutlineWidth = 14f;
        // A child of the wheel, so it follows the wheel's transform and makes a turn visible on an
        // otherwise even ring.
        var spoke = Widget<Image>(wheel.GameObject, "Spoke");
        spoke.Place(0.5f, 0f, 0f, 8f, 14f, 60f);
        spoke.Pivot = new(0.5f, 0f);
        spoke.Color = new Color(0.95f, 0.75f, 0.2f, 1f);
        // Lets a press on the spoke reach the wheel beneath it, which is the widget the input
        // gets.
        spoke.RaycastTarget = false;
        input.SteeringWheelWidget = wheel;

        // tilt: a marker that shows the mouse's steering
        hud.TiltGroup = new GameObject("TiltControls");
        hud.TiltGroup.Transform.SetParent(canvasObj.Transform, false);
        var bar = Widget<Panel>(hud.TiltGroup, "TiltBar");
        bar.Place(0.5f, 1f, 0f, -30f, 800f, 12f);
        bar.Pivot = new(0.5f, 1f);
        bar.Color = new Color(1f, 1f, 1f, 0.35f);
        bar.CornerRadius = 6f;
        bar.RaycastTarget = false;
        hud.TiltMarker = Widget<Image>(hud.TiltGroup, "TiltMarker");
        hud.TiltMarker.Place(0.5f, 1f, 0f, -22f, 28f, 28f);
        hud.TiltMarker.Pivot = new(0.5f, 1f);
        hud.TiltMarker.Color = new Color(0.95f, 0.75f, 0.2f, 1f);
        hud.TiltMarker.CornerRadius = 14f;
        hud.TiltMarker.RaycastTarget = false;
        return hud;
    }

    /// <summary>
    /// Passes the parent to the constructor, so the new object is in the hierarchy before its
    /// widget component is added.
    /// </summary>
    private static T Widget<T>(GameObject parent, string name) where T : Widget, new()
        => new GameObject(name, parent.Transform).AddComponent<T>();

    protected override void Update()
    {
        var input = Game.Current.Input;
        // Three separate tests, so if several digits go down in one frame the highest one wins.
        if (input.GetKeyDown(Key.Digit1)) VehicleSettings.InputMode = VehicleInputMode.TouchButtons;
        if (input.GetKeyDown(Key.Digit2)) VehicleSettings.InputMode = VehicleInputMode.SteeringWheel;
        if (input.GetKeyDown(Key.Digit3)) VehicleSettings.InputMode = VehicleInputMode.Tilt;
        // The camera holds the view state; the rig is then set from the flipped value, so the two
        // change in the same frame.
        if (InputBindings.WentDown(input, DriveAction.View) && Camera != null)
        {
            Camera.InnerView = !Camera.InnerView;
            SetInnerView(Camera.InnerView);
        }
        // the horn sounds while its key is held (the horn watches the key itself)
        if (input.GetKeyDown(Key.G)) VehicleSettings.AutomaticGear = !VehicleSettings.AutomaticGear;
        // Works only with the manual gearbox. Going back to automatic leaves ReverseSelected as it
        // was, so the choice is still there when manual returns.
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
        // The cast cuts towards zero, so 34.9 shows as 34 and -0.6 as 0. Comparing whole numbers
        // means a new string is built only when the displayed figure changes.
        int speed = (int)Car.Speed;
        if (speed != shownSpeed && SpeedText != null)
        {
            shownSpeed = speed;
            SpeedText.Value = speed.ToString(CultureInfo.InvariantCulture) + " km/h";
        }
        if (GearText != null)
        {
            // A stopped engine hides the gear. With it running, a negative gear gives "R" and any
            // other gives "D" and its number, so gear 2 reads "D2".
            string gear = !Car.EngineRunning ? "engine off (E)" : Car.Gear < 0 ? "R" : "D" + Car.Gear.ToString(CultureInfo.InvariantCulture);
            string box = VehicleSettings.AutomaticGear ? "auto" : (Car.ReverseSelected ? "manual: R" : "manual: D");
            GearText.Value = $"{gear}   {(int)Car.EngineRpm} rpm   {box}";
        }
        var mode = VehicleSettings.InputMode;
        // Set every frame from the current mode, so at most one of the three groups is visible.
        TouchGroup?.SetActive(mode == VehicleInputMode.TouchButtons);
        WheelGroup?.SetActive(mode == VehicleInputMode.SteeringWheel);
        TiltGroup?.SetActive(mode == VehicleInputMode.Tilt);
        // The bar is 800 wide and the marker 28, so the centre can travel (800 - 28) / 2 = 386
        // each way. At a RawSteer of 1 the marker's right edge lies exactly on the bar's end, 400
        // from the middle. Change this factor along with either width.
        if (TiltMarker != null && Input != null) TiltMarker.Position = new System.Numerics.Vector2(Input.RawSteer * 386f, TiltMarker.Position.Y);
        if (ModeText != null)
        {
            string name = mode switch { VehicleInputMode.SteeringWheel => "steering wheel", VehicleInputMode.Tilt => "tilt (mouse)", _ => "buttons" };
            ModeText.Value = $"Controls: {name} (1/2/3)   W/S drive/brake   A/D steer   Space handbrake   E engine   H horn   C view   G gearbox   Esc menu";
        }
    }
}
