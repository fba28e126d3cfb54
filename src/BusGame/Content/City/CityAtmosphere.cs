using System.Numerics;
using BusGame.Engine;

namespace BusGame.Content.City;

/// <summary>The light of one time of day: sky, fog, ambient and the sun (or the moon) with its direction.</summary>
public readonly record struct DayLook(Color SkyTop, Color SkyHorizon, Color Ambient, Color Sun, float SunIntensity, float SunPitch, float SunYaw)
{
    /// <summary>Rain: a grey sky, a dimmer and softer sun, more light from all round.</summary>
    public DayLook Rainy()
    {
        var grey = new Color(0.5f, 0.53f, 0.57f);
        float dim = SkyTop.R + SkyTop.G + SkyTop.B < 0.6f ? 0.35f : 1f;
        return this with
        {
            SkyTop = Mix(SkyTop, grey.Scaled(dim * 0.85f), 0.75f),
            SkyHorizon = Mix(SkyHorizon, grey.Scaled(dim), 0.8f),
            Ambient = Mix(Ambient, Ambient.Scaled(1.1f), 1f),
            SunIntensity = SunIntensity * 0.45f,
        };
    }

    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
}

/// <summary>
/// Puts a level's time of day and weather into the driving scene: the light and sky, and after dark the
/// street lamps, lit windows, and head lamps on the buses; in the rain the falling streaks, wet roads
/// and less grip.
/// </summary>
public static class CityAtmosphere
{
    /// <summary>A time of day given on the command line for this run; null: the level's own.</summary>
    public static TimeOfDay? TimeOverride;

    [ResetStatics]
    internal static void ResetStatics() => TimeOverride = null;

    /// <summary>Tyre grip in the rain, as a share of the dry grip.</summary>
    public const float WetGrip = 0.8f;

    /// <summary>The wet road: darker and a little blue.</summary>
    public static readonly Color WetGround = new(0.7f, 0.74f, 0.84f);

    public static DayLook Look(TimeOfDay time, Weather weather)
    {
        var look = time switch
        {
            // low in the east, warm
            TimeOfDay.Morning => new DayLook(new Color(0.46f, 0.63f, 0.88f), new Color(0.96f, 0.84f, 0.72f), new Color(0.42f, 0.43f, 0.5f), new Color(1f, 0.86f, 0.7f), 0.95f, 22f, 100f),
            // the standard daylight of the game
            TimeOfDay.Noon => new DayLook(new Color(0.36f, 0.58f, 0.88f), new Color(0.78f, 0.86f, 0.94f), new Color(0.45f, 0.47f, 0.52f), new Color(1f, 0.97f, 0.9f), 1f, 50f, -35f),
            // low in the west, orange under a violet sky
            TimeOfDay.Evening => new DayLook(new Color(0.3f, 0.32f, 0.56f), new Color(0.96f, 0.62f, 0.42f), new Color(0.38f, 0.34f, 0.4f), new Color(1f, 0.66f, 0.42f), 0.8f, 14f, 255f),
            // moonlight: dim and blue, with enough all-round light to read the streets
            _ => new DayLook(new Color(0.02f, 0.03f, 0.08f), new Color(0.07f, 0.09f, 0.16f), new Color(0.2f, 0.22f, 0.3f), new Color(0.5f, 0.6f, 0.85f), 0.3f, 55f, -60f),
        };
        return weather == Weather.Rain ? look.Rainy() : look;
    }

    /// <summary>
    /// The time of day of a visit to the city tour: one of the tour's times at random, from a generator of its
    /// own so the draws the rest of the game makes stay as they were.
    /// </summary>
    public static TimeOfDay TourTime(IReadOnlyList<TimeOfDay> times)
        => times.Count == 0 ? TimeOfDay.Noon : times[Random.Shared.Next(times.Count)];

    /// <summary>Sets the scene up for a time of day and a weather (the command line's time wins); returns the time in force.</summary>
    public static TimeOfDay Apply(Scene scene, Light sun, CityWorld world, IReadOnlyList<GameObject> buses, TimeOfDay time, Weather weather)
    {
        time = TimeOverride ?? time;
        var look = Look(time, weather);
        var render = scene.Render;
        render.SkyTop = look.SkyTop;
        render.SkyHorizon = look.SkyHorizon;
        render.FogColor = look.SkyHorizon;
        render.Ambient = look.Ambient;
        sun.Color = look.Sun;
        sun.Intensity = look.SunIntensity;
        sun.Transform.Rotation = MathUtil.FromEuler(look.SunPitch, look.SunYaw, 0f);
        if (weather == Weather.Rain)
        {
            // the rain closes the view in a little
            render.FogStart = MathF.Min(render.FogStart, 60f);
            Wet(world);
            foreach (var bus in buses)
                if (bus.GetComponent<CarController>() is { } car) car.Grip *= WetGrip;
            RainStreaks.Build(time == TimeOfDay.Night);
        }
        if (time == TimeOfDay.Night)
        {
            var geometry = CityGeometry.Get();
            NightLights(world.city, geometry.NightLights(CityPart.City));
            NightLights(world.env1, geometry.NightLights(CityPart.Env1));
            NightLights(world.env2, geometry.NightLights(CityPart.Env2));
            NightLights(world.env3, geometry.NightLights(CityPart.Env3));
            foreach (var bus in buses) HeadLampBeams(bus);
        }
        return time;
    }

    private static void NightLights(GameObject part, List<Mesh> meshes)
    {
        var holder = new GameObject("NightLights") { Layer = CityWorld.SceneryLayer };
        holder.Transform.SetParent(part.Transform, false);
        foreach (var mesh in meshes)
        {
            var o = new GameObject(mesh.Name) { Layer = CityWorld.SceneryLayer };
            o.Transform.SetParent(holder.Transform, false);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Unlit = true;
            r.CastShadows = false;
        }
    }

    /// <summary>The roads, pavements and ground of every part take the wet tint.</summary>
    private static void Wet(CityWorld world)
    {
        foreach (var root in new[] { world.Ground, world.city, world.env1, world.env2, world.env3, world.Entrance_env1, world.Entrance_env2, world.Entrance_env3 })
            foreach (var child in root.Transform.Children)
                if (child.GameObject.Name.EndsWith("-static", StringComparison.Ordinal) || root == world.Ground)
                    foreach (var r in child.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                        r.Tint = WetGround;
    }

    /// <summary>The pools of head-lamp light on the road ahead of a bus.</summary>
    private static void HeadLampBeams(GameObject bus)
    {
        if (bus.GetComponent<BusRig>() is not { } rig) return;
        var beam = new GameObject("HeadLampBeams");
        beam.Transform.SetParent(bus.Transform, false);
        // just above the road markings, from the bumper forwards
        beam.Transform.LocalPosition = new Vector3(0f, 0.06f - rig.Spec.OriginHeight, rig.Spec.Length * 0.5f);
        var r = beam.AddComponent<MeshRenderer>();
        r.Mesh = BeamMesh(rig.Spec.Width);
        r.Unlit = true;
        r.CastShadows = false;
    }

    private static readonly Dictionary<int, Mesh> Beams = new();

    private static Mesh BeamMesh(float width)
    {
        int key = (int)MathF.Round(width * 100f);
        lock (Beams)
        {
            if (Beams.TryGetValue(key, out var mesh)) return mesh;
            var mb = new MeshBuilder();
            // brightest near the bus, fading in steps towards the far end
            float[] ends = [0.3f, 5f, 10f, 16f];
            Color[] shades = [new(0.62f, 0.58f, 0.46f), new(0.45f, 0.42f, 0.34f), new(0.3f, 0.28f, 0.24f)];
            for (int i = 0; i < shades.Length; i++)
            {
                float z0 = ends[i], z1 = ends[i + 1];
                float w0 = width * 0.5f + z0 * 0.18f, w1 = width * 0.5f + z1 * 0.18f;
                mb.Quad(new Vector3(-w0, 0, z0), new Vector3(-w1, 0, z1), new Vector3(w1, 0, z1), new Vector3(w0, 0, z0), shades[i]);
            }
            return Beams[key] = mb.Build("HeadLampBeams" + key);
        }
    }
}
