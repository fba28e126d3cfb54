/*
 * Builds and caches the meshes for traffic vehicles, their lamps and the signal poles out of
 * boxes, cylinders and spheres. A vehicle's mesh comes through Body, which looks it up by kind and
 * paint and on a miss has BuildBody or BuildTractor assemble it to the dimensions Size gives; the
 * small parts are built on first request and kept in static fields. Callers share the returned
 * meshes, so a change to one shows on every renderer using it. Vehicles stand on y = 0 with their
 * front towards +Z.
 */
using System.Numerics;
using BusGame.Engine;

namespace BusGame.Traffic;

/// <summary>Low-poly meshes of the ambient vehicles and the signal heads, one mesh per look so copies draw instanced.</summary>
public static class TrafficModels
{
    /// <summary>
    /// Picked by paint modulo the length, so the list can grow without changing callers but must
    /// not be empty. With six entries, paint 7 gives 7 % 6 = 1, the blue.
    /// </summary>
    public static readonly Color[] CarPaints =
    [
        new(0.78f, 0.12f, 0.12f), new(0.15f, 0.32f, 0.7f), new(0.88f, 0.88f, 0.9f), new(0.18f, 0.18f, 0.2f),
        new(0.3f, 0.55f, 0.32f), new(0.62f, 0.62f, 0.66f),
    ];

    public static readonly Color[] VanPaints = [new(0.92f, 0.92f, 0.9f), new(0.2f, 0.35f, 0.62f), new(0.85f, 0.45f, 0.12f)];
    public static readonly Color TaxiPaint = new(0.98f, 0.78f, 0.1f);
    public static readonly Color[] TractorPaints = [new(0.2f, 0.5f, 0.22f), new(0.78f, 0.16f, 0.1f), new(0.2f, 0.32f, 0.6f)];
    private static readonly Color WheelHub = new(0.85f, 0.7f, 0.15f);
    public static readonly Color[] BusLiveries = [new(0.2f, 0.55f, 0.3f), new(0.6f, 0.2f, 0.45f)];

    private static readonly Color Glass = new(0.16f, 0.22f, 0.3f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Trim = new(0.12f, 0.12f, 0.13f);

    /// <summary>
    /// TrafficBuilder also sizes the collider and places the lamps from these numbers, so a change
    /// here moves them along with the mesh. Cars and taxis share the last case.
    /// </summary>
    public static (float Length, float Width, float Height) Size(TrafficKind kind) => kind switch
    {
        TrafficKind.Van => (5.2f, 2.0f, 2.4f),
        TrafficKind.Bus => (11f, 2.5f, 3.1f),
        TrafficKind.Tractor => (3.8f, 2.1f, 2.7f),
        _ => (4.3f, 1.8f, 1.5f),
    };

    /// <summary>
    /// Keyed by the paint number as passed in, before the modulo that picks the colour.
    /// </summary>
    private static readonly Dictionary<(TrafficKind, int), Mesh> Bodies = new();
    private static Mesh? tail;
    private static Mesh? head;
    private static Mesh? lamp;
    private static Mesh? pole;
    private static Mesh? walkLamp;

    public static Mesh Body(TrafficKind kind, int paint)
    {
        // Held across lookup and build, so a given kind and paint is built only once.
        lock (Bodies)
        {
            if (!Bodies.TryGetValue((kind, paint), out var mesh)) Bodies[(kind, paint)] = mesh = BuildBody(kind, paint);
            return mesh;
        }
    }

    /// <summary>
    /// The paint must not be negative, since the remainder would then be a negative index.
    /// </summary>
    private static Mesh BuildBody(TrafficKind kind, int paint)
    {
        var (len, width, height) = Size(kind);
        var mb = new MeshBuilder();
        // The tractor leaves early because it has two wheel sizes and adds its own; the shared
        // axle code below would give it a second set.
        if (kind == TrafficKind.Tractor) return BuildTractor(mb, paint, len, width);
        float wheelR = kind == TrafficKind.Bus ? 0.5f : 0.36f;
        // A little below the wheel's centre height, so the body hides the upper part of the
        // wheels: for a car 0.324, with the wheel tops at 0.72.
        float floor = wheelR * 0.9f;
        switch (kind)
        {
            case TrafficKind.Car:
            case TrafficKind.Taxi:
                {
                    var paintColor = kind == TrafficKind.Taxi ? TaxiPaint : CarPaints[paint % CarPaints.Length];
                    mb.Box(new Vector3(0, floor + 0.33f, 0), new Vector3(width, 0.66f, len), paintColor);
                    // cabin set back from the bonnet, glass all round under a painted roof
                    mb.Box(new Vector3(0, floor + 0.95f, -0.25f), new Vector3(width * 0.9f, 0.58f, len * 0.5f), Glass);
                    mb.Box(new Vector3(0, floor + 1.27f, -0.25f), new Vector3(width * 0.86f, 0.08f, len * 0.48f), paintColor);
                    mb.Box(new Vector3(0, floor + 0.2f, len * 0.5f), new Vector3(width * 0.96f, 0.22f, 0.1f), Trim);
                    if (kind == TrafficKind.Taxi) mb.Box(new Vector3(0, floor + 1.42f, -0.25f), new Vector3(0.6f, 0.2f, 0.25f), new Color(0.95f, 0.95f, 0.9f));
                    break;
                }
            case TrafficKind.Van:
                {
                    var paintColor = VanPaints[paint % VanPaints.Length];
                    // Set back 0.45 and shortened by 0.9, it spans z -2.6 to 1.7 and so meets the
                    // bonnet box, which runs from 1.7 to 2.6.
                    mb.Box(new Vector3(0, floor + 1.0f, -0.45f), new Vector3(width, 2.0f, len - 0.9f), paintColor);
                    mb.Box(new Vector3(0, floor + 0.45f, len * 0.5f - 0.45f), new Vector3(width, 0.9f, 0.9f), paintColor);
                    mb.Box(new Vector3(0, floor + 1.35f, len * 0.5f - 0.95f), new Vector3(width * 0.92f, 0.7f, 0.12f), Glass);
                    break;
                }
            case TrafficKind.Bus:
                {
                    var livery = BusLiveries[paint % BusLiveries.Length];
                    mb.Box(new Vector3(0, floor + 1.3f, 0), new Vector3(width, 2.6f, len), new Color(0.93f, 0.93f, 0.9f), new Color(0.8f, 0.8f, 0.8f));
                    // Slightly larger than the shell, as is the window band below; at equal size
                    // the coinciding faces would flicker.
                    mb.Box(new Vector3(0, floor + 0.5f, 0), new Vector3(width + 0.02f, 0.6f, len + 0.02f), livery);
                    mb.Box(new Vector3(0, floor + 1.75f, 0.2f), new Vector3(width + 0.03f, 0.9f, len - 1.6f), Glass);
                    mb.Box(new Vector3(0, floor + 1.7f, len * 0.5f), new Vector3(width * 0.9f, 1.2f, 0.06f), Glass);
                    mb.Box(new Vector3(0, floor + 2.45f, len * 0.5f + 0.02f), new Vector3(width * 0.7f, 0.3f, 0.04f), new Color(1f, 0.55f, 0.1f));
                    break;
                }
        }
        // Distance of each axle from the middle: 1.3 for a car, 1.75 for a van, 3.3 for a bus.
        float axle = len * 0.5f - (kind == TrafficKind.Bus ? 2.2f : 0.85f);
        foreach (float z in new[] { axle, -axle })
            foreach (float x in new[] { width * 0.5f - 0.12f, -width * 0.5f + 0.12f })
                mb.Cylinder(new Vector3(x, wheelR, z), wheelR, 0.26f, 10, Tyre, axis: 0);
        return mb.Build("Traffic" + kind + paint);
    }

    /// <summary>A farm tractor: a long bonnet with an exhaust, a glazed cab over big rear wheels, small front wheels.</summary>
    private static Mesh BuildTractor(MeshBuilder mb, int paint, float len, float width)
    {
        var body = TractorPaints[paint % TractorPaints.Length];
        const float rearR = 0.78f, frontR = 0.45f;
        // The wheels stay inside the length: at 3.8 m the rear ones reach back to -1.73 and the
        // front ones forward to 1.75, within 1.9 either way.
        float rearZ = -len * 0.5f + 0.95f, frontZ = len * 0.5f - 0.6f;
        // chassis and bonnet forward of the cab
        mb.Box(new Vector3(0, 0.75f, 0.1f), new Vector3(0.9f, 0.5f, len - 0.8f), Trim);
        mb.Box(new Vector3(0, 1.15f, 0.75f), new Vector3(0.95f, 0.75f, 1.9f), body);
        mb.Box(new Vector3(0, 1.05f, len * 0.5f - 0.08f), new Vector3(0.85f, 0.55f, 0.12f), Trim);
        // The exhaust's foot, at 1.5, is sunk just under the bonnet's top at 1.525, so no gap
        // shows.
        mb.Cylinder(new Vector3(0.3f, 1.85f, 1.1f), 0.05f, 0.7f, 6, Trim);
        // the cab: pillars of glass under a painted roof, mudguards over the rear wheels
        mb.Box(new Vector3(0, 1.1f, rearZ), new Vector3(1.2f, 0.3f, 1.4f), body);
        mb.Box(new Vector3(0, 1.85f, rearZ), new Vector3(1.25f, 1.2f, 1.35f), Glass);
        mb.Box(new Vector3(0, 2.5f, rearZ), new Vector3(1.4f, 0.1f, 1.5f), body);
        foreach (float x in new[] { width * 0.5f - 0.25f, -width * 0.5f + 0.25f })
        {
            // The mudguard's underside is at 1.57, just clear of the tyre's top at 1.56.
            mb.Box(new Vector3(x, rearR * 2f + 0.05f, rearZ), new Vector3(0.55f, 0.08f, 1.3f), body);
            mb.Cylinder(new Vector3(x, rearR, rearZ), rearR, 0.5f, 14, Tyre, axis: 0);
            // Scaling x pushes the hub outwards on either side, so with its extra width it stands
            // about 0.026 proud of the tyre instead of being hidden in it.
            mb.Cylinder(new Vector3(x * 1.02f, rearR, rearZ), rearR * 0.45f, 0.52f, 10, WheelHub, axis: 0);
        }
        foreach (float x in new[] { width * 0.5f - 0.45f, -width * 0.5f + 0.45f })
        {
            mb.Cylinder(new Vector3(x, frontR, frontZ), frontR, 0.32f, 10, Tyre, axis: 0);
            mb.Cylinder(new Vector3(x * 1.02f, frontR, frontZ), frontR * 0.45f, 0.34f, 8, WheelHub, axis: 0);
        }
        return mb.Build("TrafficTractor" + paint);
    }

    /// <summary>Two red lamps across the back of a vehicle of this size (drawn unlit, tinted by the brakes).</summary>
    public static Mesh TailLamps()
    {
        // One mesh serves all kinds: the lamps reach 0.77 from the middle, inside a car's half
        // width of 0.9. They are white so that the renderer's tint supplies the colour.
        return tail ??= new MeshBuilder()
            .Box(new Vector3(0.62f, 0, 0), new Vector3(0.3f, 0.14f, 0.05f), Color.White)
            .Box(new Vector3(-0.62f, 0, 0), new Vector3(0.3f, 0.14f, 0.05f), Color.White)
            .Build("TrafficTailLamps");
    }

    public static Mesh HeadLamps()
    {
        return head ??= new MeshBuilder()
            .Box(new Vector3(0.6f, 0, 0), new Vector3(0.32f, 0.16f, 0.05f), new Color(1f, 0.96f, 0.8f))
            .Box(new Vector3(-0.6f, 0, 0), new Vector3(0.32f, 0.16f, 0.05f), new Color(1f, 0.96f, 0.8f))
            .Build("TrafficHeadLamps");
    }

    /// <summary>A signal pole with its housing; the three lamps are separate so they can light up.</summary>
    public static Mesh SignalPole()
    {
        // The housing spans y 2.875 to 3.925 and its front face is at z = 0.15. TrafficBuilder
        // hangs the lamps at 3.75, 3.41 and 3.07, at z = 0.16, so moving the housing means moving
        // them too.
        return pole ??= new MeshBuilder()
            .Cylinder(new Vector3(0, 1.6f, 0), 0.08f, 3.2f, 8, new Color(0.2f, 0.2f, 0.22f))
            .Box(new Vector3(0, 3.4f, 0), new Vector3(0.36f, 1.05f, 0.3f), new Color(0.1f, 0.1f, 0.11f))
            .Build("SignalPole");
    }

    /// <summary>The walkers' lamp: a small square of light in a dark box (tinted green or red when drawn).</summary>
    public static Mesh WalkLamp()
    {
        // The light's face stands 0.015 in front of the box, which ends at z = 0; flush, the two
        // would flicker.
        return walkLamp ??= new MeshBuilder()
            .Box(new Vector3(0, 0, -0.04f), new Vector3(0.3f, 0.34f, 0.08f), new Color(0.1f, 0.1f, 0.11f))
            .Box(new Vector3(0, 0, 0.005f), new Vector3(0.2f, 0.24f, 0.02f), Color.White)
            .Build("WalkLamp");
    }

    public static Mesh SignalLamp()
    {
        // Red, amber and green share this white sphere; SignalLights colours each through its own
        // renderer's tint.
        return lamp ??= new MeshBuilder().Sphere(Vector3.Zero, 0.12f, 4, 8, Color.White).Build("SignalLamp");
    }
}
