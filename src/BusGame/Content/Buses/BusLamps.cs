using BusGame.Engine;

namespace BusGame;

/// <summary>Which way the indicators blink.</summary>
public enum Indicator { Off, Left, Right }

/// <summary>
/// The bus's signal lamps: brake lamps while the brakes are applied, reversing lamps while the bus drives
/// backwards, indicators and hazard lights that blink. The player's bus takes the indicator and hazard
/// keys while its driving input is allowed.
/// </summary>
public sealed class BusLamps : Behaviour
{
    /// <summary>One on-off cycle of the indicators, in seconds.</summary>
    public const float BlinkPeriod = 0.75f;

    /// <summary>The tint of a lamp that is off: its glass, not black.</summary>
    public static readonly Color OffTint = new(0.28f, 0.26f, 0.26f);

    public CarController? Car;
    public MeshRenderer? BrakeLamps;
    public MeshRenderer? ReverseLamps;
    public MeshRenderer? LeftLamps;
    public MeshRenderer? RightLamps;

    private float blink;
    private bool reversing;
    private bool turnedWhileIndicating;

    public Indicator Indicator { get; set; }
    public bool Hazards { get; set; }

    public bool BrakeLit { get; private set; }
    public bool ReverseLit { get; private set; }
    public bool LeftLit { get; private set; }
    public bool RightLit { get; private set; }

    /// <summary>Raised with true when the bus starts reversing and false when it stops (for a reversing beeper).</summary>
    public event Action<bool>? ReversingChanged;

    /// <summary>Sets the indicator, or turns it off when it already blinks that way.</summary>
    public void Toggle(Indicator side)
    {
        Indicator = Indicator == side ? Indicator.Off : side;
        turnedWhileIndicating = false;
        blink = 0f;
    }

    public void ToggleHazards()
    {
        Hazards = !Hazards;
        blink = 0f;
    }

    protected override void Update()
    {
        if (GetComponent<PlayerCarInput>() is { Enabled: true, Allowed: true })
        {
            var input = Game.Current.Input;
            if (InputBindings.WentDown(input, DriveAction.IndicatorLeft)) Toggle(Indicator.Left);
            if (InputBindings.WentDown(input, DriveAction.IndicatorRight)) Toggle(Indicator.Right);
            if (InputBindings.WentDown(input, DriveAction.Hazards)) ToggleHazards();
        }
        Refresh(Time.DeltaTime);
    }

    /// <summary>Works the lamps out from the car and the switches, advancing the blink by dt.</summary>
    public void Refresh(float dt)
    {
        blink = (blink + dt) % BlinkPeriod;
        bool on = blink < BlinkPeriod / 2f;
        var car = Car;
        CancelAfterTheTurn(car);
        bool backwards = car != null && car.IsReversing;
        // under the automatic gearbox the throttle brakes a bus that is reversing
        BrakeLit = car != null && car.CanControl && (backwards && VehicleSettings.AutomaticGear ? car.Controls.Throttle > 0f : car.Controls.Brake > 0f);
        ReverseLit = backwards;
        LeftLit = on && (Hazards || Indicator == Indicator.Left);
        RightLit = on && (Hazards || Indicator == Indicator.Right);
        if (backwards != reversing)
        {
            reversing = backwards;
            ReversingChanged?.Invoke(backwards);
        }
        Light(BrakeLamps, BrakeLit);
        Light(ReverseLamps, ReverseLit);
        Light(LeftLamps, LeftLit);
        Light(RightLamps, RightLit);
    }

    // like a real stalk: the indicator switches itself off once the wheel has turned its way and come back
    private void CancelAfterTheTurn(CarController? car)
    {
        if (car == null || Indicator == Indicator.Off) return;
        float steer = car.Controls.Steer;
        float towards = Indicator == Indicator.Left ? -steer : steer;
        if (towards > 0.5f) turnedWhileIndicating = true;
        else if (turnedWhileIndicating && MathF.Abs(steer) < 0.1f)
        {
            Indicator = Indicator.Off;
            turnedWhileIndicating = false;
        }
    }

    private static void Light(MeshRenderer? lamp, bool lit)
    {
        if (lamp != null) lamp.Tint = lit ? Color.White : OffTint;
    }
}
