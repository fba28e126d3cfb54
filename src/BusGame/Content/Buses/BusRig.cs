using BusGame.Engine;

namespace BusGame;

/// <summary>Everything the game reaches on a bus, gathered on its root object.</summary>
public sealed class BusRig : Component
{
    public int Index;
    public BusSpec Spec = BusCatalog.Get(0);
    public CarController? Car;
    public RigidBody? Body;

    /// <summary>The door animator (on the "Doors" object) and the clip that opens the doors.</summary>
    public Animator? Doors;
    public string DoorClip = "door";

    /// <summary>The driver figure, shown in the outer view.</summary>
    public GameObject? Driver;

    /// <summary>The steering-wheel model of the inner view, and the one in the driver's hands.</summary>
    public Transform? InnerSteering;
    public Transform? DriverSteering;

    public Transform[] Seats = new Transform[BusFactory.SeatCount];
    public GameObject[] SeatedFigures = new GameObject[BusFactory.SeatCount];

    /// <summary>The boarding path beside the door, ending at the door, and the leaving path from the door outwards.</summary>
    public WalkPath? Pick;
    public WalkPath? Drop;

    /// <summary>Where alighting passengers are placed beside the door, facing away from the bus.</summary>
    public Transform[] DropSpots = Array.Empty<Transform>();

    public Transform? CockpitCamera;
    public Transform[] Wheels = Array.Empty<Transform>();

    /// <summary>The engine's sound (start, running loop following the rpm, stop); null on showroom models.</summary>
    public BusEngineSound? EngineSound;

    /// <summary>Brake, reversing and indicator lamps.</summary>
    public BusLamps? Lamps;

    /// <summary>Dents and scratches from hard hits.</summary>
    public BusDamage? Damage;

    /// <summary>The destination display's dots.</summary>
    public MeshRenderer? DestinationText;

    public string Destination { get; private set; } = "";

    /// <summary>Shows a route's name or number on the destination display (cut to what fits).</summary>
    public void SetDestination(string text)
    {
        Destination = DestinationDisplay.Normalise(text);
        if (DestinationText != null) DestinationText.Mesh = DestinationDisplay.Build(Destination, BusModels.For(Spec).Sign.Size, Spec.Index);
    }

    /// <summary>The body's model (the livery), for effects that tint it.</summary>
    public MeshRenderer? BodyRenderer;
}
