using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The manual gearbox of a parking level: drive or reverse, chosen with the on-screen gear control, its
/// key or its gamepad button, and shown on that control as D or R. The gear changes only while the bus
/// is (nearly) standing, as a driver would change it.
/// </summary>
public sealed class GearSelector : Behaviour
{
    public const string StopFirst = "Stop the bus to change gear";

    /// <summary>Fastest speed, km/h, at which the gear may still be changed.</summary>
    public const float ChangeBelowKmh = 4f;

    public CarController? Car;
    public Button? GearButton;

    private int shown = -1;

    public bool Reverse => Car?.ReverseSelected ?? false;

    /// <summary>Drive to reverse or back; refused (with a toast) while the bus is moving.</summary>
    public void Toggle()
    {
        if (Car == null) return;
        if (Car.Speed > ChangeBelowKmh)
        {
            Toast.Show(StopFirst);
            return;
        }
        Car.ReverseSelected = !Car.ReverseSelected;
        Show();
    }

    protected override void Start() => Show();

    protected override void LateUpdate()
    {
        if ((Reverse ? 1 : 0) != shown) Show();
    }

    private void Show()
    {
        shown = Reverse ? 1 : 0;
        if (GearButton == null) return;
        GearButton.Label = Reverse ? "R" : "D";
        GearButton.Styled(ButtonStyle.From(Reverse ? Theme.Warning : Theme.Good, GearButton.LabelSize, GearButton.CornerRadius));
        GearButton.Hint = DrivingHud.KeyName(DriveAction.Gear);
    }
}
