using System.Numerics;
using BusGame.Content.City;
using BusGame.Engine;

namespace BusGame.Traffic;

/// <summary>
/// Puts the city's life into a driving scene: the traffic on the lanes of the shown layout, the signals at
/// the main junctions, and people walking the pavements. Density 0 builds nothing.
/// </summary>
public static class TrafficBuilder
{
    /// <summary>Vehicles for each density setting (0 off .. 3 busy).</summary>
    public static readonly int[] VehicleCounts = [0, 14, 30, 48];
    public static readonly int[] WalkerCounts = [0, 20, 44, 72];

    /// <summary>Metres of lane each vehicle has at least, whatever the density.</summary>
    public const float LanePerVehicle = 90f;

    /// <summary>The densities by name, as the settings screen and --traffic say them.</summary>
    public static readonly string[] DensityNames = ["off", "low", "normal", "busy"];

    /// <summary>A density given on the command line for this run; null: the setting.</summary>
    public static int? DensityOverride;

    /// <summary>The density in force: the command line's, else the settings screen's.</summary>
    public static int Density => DensityOverride ?? DesktopSettings.Current.TrafficDensity;

    [ResetStatics]
    internal static void ResetStatics() => DensityOverride = null;

    public static TrafficSystem? Build(RoadGraph roads, CityLayout? layout, int density, int seed, Transform bus, CarController? busCar, float busHalfLength)
    {
        density = Math.Clamp(density, 0, VehicleCounts.Length - 1);
        if (density == 0) return null;
        var root = new GameObject("Traffic");
        var system = root.AddComponent<TrafficSystem>();
        system.Seed(seed);
        system.Bus = bus;
        system.BusCar = busCar;
        system.BusHalfLength = busHalfLength;
        var network = new TrafficNetwork(roads, layout, IsMainJunction);
        system.Network = network;
        if (network.Lanes.Count == 0) return system;
        system.Crossings = new CrossingSet(network, layout);

        BuildSignals(root, system, network);
        // a small network (a district on its own) gets fewer, or its lanes would be one long queue
        float laneLength = 0f;
        foreach (var lane in network.Lanes) laneLength += lane.Length;
        int count = Math.Min(VehicleCounts[density], (int)(laneLength / LanePerVehicle));
        for (int i = 0; i < count; i++)
        {
            system.Waiting.Add(Vehicle(root, system, i));
        }
        Walkers.Build(root, roads, layout, WalkerCounts[density], seed, system);
        return system;
    }

    /// <summary>Signals stand at the four-way junctions of the two central avenues and the inner ring.</summary>
    public static bool IsMainJunction(RoadNode node, int degree)
    {
        if (degree < 4 || node.Part != CityPart.City) return false;
        float x = MathF.Abs(node.Position.X), z = MathF.Abs(node.Position.Z);
        return x < 1f || z < 1f || (MathF.Abs(x - 160f) < 1f && MathF.Abs(z - 160f) < 1f);
    }

    private static TrafficVehicle Vehicle(GameObject root, TrafficSystem system, int i)
    {
        // mostly cars, some vans and taxis, now and then a bus of another line
        int roll = system.NextInt(100);
        var kind = roll < 58 ? TrafficKind.Car : roll < 78 ? TrafficKind.Van : roll < 92 ? TrafficKind.Taxi : TrafficKind.Bus;
        return Vehicle(root, system, i, kind);
    }

    /// <summary>One vehicle of a kind, its kinematic body, lamps and cruising speed, not yet on the road.</summary>
    internal static TrafficVehicle Vehicle(GameObject root, TrafficSystem system, int i, TrafficKind kind)
    {
        var (len, width, height) = TrafficModels.Size(kind);
        int paint = system.NextInt(8);
        var go = new GameObject("Traffic" + kind + i) { Tag = "traffic" };
        go.Transform.SetParent(root.Transform, false);
        go.AddComponent<MeshRenderer>().Mesh = TrafficModels.Body(kind, paint);
        var body = go.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, height - 0.3f, len);
        box.Center = new Vector3(0f, 0.3f + (height - 0.3f) * 0.5f, 0f);

        var tail = new GameObject("TailLamps");
        tail.Transform.SetParent(go.Transform, false);
        tail.Transform.LocalPosition = new Vector3(0f, kind == TrafficKind.Bus ? 0.9f : 0.75f, -len * 0.5f - 0.02f);
        var tailRenderer = tail.AddComponent<MeshRenderer>();
        tailRenderer.Mesh = TrafficModels.TailLamps();
        tailRenderer.Unlit = true;
        tailRenderer.CastShadows = false;

        var heads = new GameObject("HeadLamps");
        heads.Transform.SetParent(go.Transform, false);
        heads.Transform.LocalPosition = new Vector3(0f, kind == TrafficKind.Bus ? 0.9f : 0.7f, len * 0.5f + 0.02f);
        var headRenderer = heads.AddComponent<MeshRenderer>();
        headRenderer.Mesh = TrafficModels.HeadLamps();
        headRenderer.Unlit = true;
        headRenderer.CastShadows = false;
        heads.SetActive(false);

        float cruise = kind switch
        {
            TrafficKind.Bus => 8f,
            TrafficKind.Van => 9f,
            TrafficKind.Taxi => 11f,
            TrafficKind.Tractor => 4.5f + system.NextFloat(),
            _ => 9.5f + system.NextFloat() * 2f,
        };
        return new TrafficVehicle
        {
            Kind = kind,
            Length = len,
            Width = width,
            Root = go,
            Body = body,
            TailLamps = tailRenderer,
            NightLamps = heads,
            Cruise = cruise,
        };
    }

    private static void BuildSignals(GameObject root, TrafficSystem system, TrafficNetwork network)
    {
        var lights = root.AddComponent<SignalLights>();
        lights.Traffic = system;
        foreach (var j in network.Junctions.Values)
        {
            if (j.Signal == null) continue;
            // one pole on the near-side corner of each approach, facing the traffic that arrives
            foreach (var lane in network.Lanes)
            {
                if (lane.Road.To != j.Node) continue;
                var dir = lane.Direction;
                var right = new Vector3(dir.Z, 0f, -dir.X);
                var at = j.Position - dir * (TrafficNetwork.StopLineBack - 1f) + right * (RoadGraph.HalfWidth + 0.8f);
                var poleObj = new GameObject("SignalPole");
                poleObj.Transform.SetParent(root.Transform, false);
                poleObj.Transform.Position = at with { Y = CityGeometry.PaveY };
                poleObj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-dir.X, -dir.Z));
                poleObj.AddComponent<MeshRenderer>().Mesh = TrafficModels.SignalPole();
                var head = new SignalHead { Signal = j.Signal, Axis = TrafficSignal.AxisOf(dir) };
                for (int k = 0; k < 3; k++)
                {
                    var l = new GameObject("Lamp" + k);
                    l.Transform.SetParent(poleObj.Transform, false);
                    l.Transform.LocalPosition = new Vector3(0f, 3.75f - k * 0.34f, 0.16f);
                    var r = l.AddComponent<MeshRenderer>();
                    r.Mesh = TrafficModels.SignalLamp();
                    r.Unlit = true;
                    r.CastShadows = false;
                    head.Lamps[k] = r;
                }
                // the walkers' lamp low on the pole, facing across the street the pole's walkers cross
                var walk = new GameObject("WalkLamp");
                walk.Transform.SetParent(poleObj.Transform, false);
                walk.Transform.LocalPosition = new Vector3(0.22f, 2.3f, 0f);
                walk.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
                var walkRenderer = walk.AddComponent<MeshRenderer>();
                walkRenderer.Mesh = TrafficModels.WalkLamp();
                walkRenderer.Unlit = true;
                walkRenderer.CastShadows = false;
                head.WalkLamp = walkRenderer;
                lights.Heads.Add(head);
            }
        }
    }
}

/// <summary>One signal head: red, amber and green lamps shown for one street axis of its junction.</summary>
public sealed class SignalHead
{
    public required TrafficSignal Signal { get; init; }
    public required int Axis { get; init; }
    public MeshRenderer[] Lamps { get; } = new MeshRenderer[3];

    /// <summary>The walkers' lamp: green while they may step off, red otherwise.</summary>
    public MeshRenderer? WalkLamp { get; set; }
}

/// <summary>Lights the lamps of every signal head to match its junction's phase.</summary>
public sealed class SignalLights : Behaviour
{
    public TrafficSystem? Traffic;
    public readonly List<SignalHead> Heads = new();

    private static readonly Color[] Lit = [new(1f, 0.12f, 0.08f), new(1f, 0.7f, 0.1f), new(0.2f, 1f, 0.35f)];
    private static readonly Color Dark = new(0.12f, 0.12f, 0.12f);

    protected override void LateUpdate()
    {
        if (Traffic == null) return;
        double t = Traffic.SignalTime;
        foreach (var h in Heads)
        {
            var aspect = h.Signal.AspectFor(h.Axis, t);
            int on = aspect switch { SignalAspect.Red => 0, SignalAspect.Amber => 1, _ => 2 };
            for (int k = 0; k < 3; k++) h.Lamps[k].Tint = k == on ? Lit[k] : Dark;
            if (h.WalkLamp != null) h.WalkLamp.Tint = h.Signal.WalkShown(t) ? Lit[2] : Lit[0].Scaled(0.8f);
        }
    }
}
