using BusGame.Engine;

namespace BusGame.Content.City;

/// <summary>
/// Builds the world of "Gameplay" into a scene: the base ground, the city, the three districts, their
/// entrance barriers and city-side fences, each a root object holding all of its pieces.
/// </summary>
public static class CityWorldBuilder
{
    /// <summary>
    /// Plans the world's geometry ahead (on a worker thread), so the first "Gameplay" load only places
    /// objects. Safe to call any number of times; the plan is pure data.
    /// </summary>
    public static Task Prepare() => Task.Run(() => CityGeometry.Get());

    /// <summary>The executable plans the world while the boot and menu scenes run.</summary>
    [LaunchHook]
    private static void PrepareAtLaunch(LaunchOptions _) => Prepare();

    public static CityWorld Build()
    {
        var geometry = CityGeometry.Get();

        var ground = Root("Ground");
        Fill(ground, geometry.Base, "ground");

        var city = Root("city");
        Fill(city, geometry.Part(CityPart.City), "city");
        var envs = new GameObject[3];
        var entrances = new GameObject[3];
        var fences = new GameObject[3];
        for (int k = 0; k < 3; k++)
        {
            var part = (CityPart)(k + 1);
            envs[k] = Root(CityLayouts.PartName(part));
            Fill(envs[k], geometry.Part(part), CityLayouts.PartName(part));
            entrances[k] = Root($"Entrance_env{k + 1}");
            Fill(entrances[k], geometry.Entrances[k], $"Entrance_env{k + 1}");
            fences[k] = Root($"env{k + 1}collider");
            Fill(fences[k], geometry.Fences[k], $"env{k + 1}collider");
            // a district's city-side fence is only needed while the city is away
            fences[k].SetActive(false);
        }

        return new CityWorld
        {
            Ground = ground,
            city = city,
            env1 = envs[0],
            env2 = envs[1],
            env3 = envs[2],
            Entrance_env1 = entrances[0],
            Entrance_env2 = entrances[1],
            Entrance_env3 = entrances[2],
            env1collider = fences[0],
            env2collider = fences[1],
            env3collider = fences[2],
            Map = CityMap.Instance,
        };
    }

    private static GameObject Root(string name) => new(name);

    private static void Fill(GameObject root, PartGeometry g, string label)
    {
        if (g.Static.Count > 0)
        {
            var statics = new GameObject($"{label}-static");
            statics.Transform.SetParent(root.Transform, false);
            foreach (var mesh in g.Static)
            {
                var o = new GameObject(mesh.Name);
                o.Transform.SetParent(statics.Transform, false);
                o.AddComponent<MeshRenderer>().Mesh = mesh;
            }
        }

        if (g.Scenery.Count > 0)
        {
            var scenery = new GameObject($"{label}-scenery") { Layer = CityWorld.SceneryLayer };
            scenery.Transform.SetParent(root.Transform, false);
            foreach (var mesh in g.Scenery)
            {
                var o = new GameObject(mesh.Name) { Layer = CityWorld.SceneryLayer };
                o.Transform.SetParent(scenery.Transform, false);
                o.AddComponent<MeshRenderer>().Mesh = mesh;
            }
        }

        if (g.Buildings.Count > 0)
        {
            var holder = new GameObject($"{label}-buildings");
            holder.Transform.SetParent(root.Transform, false);
            foreach (var b in g.Buildings)
            {
                var o = new GameObject("Building") { Layer = CityWorld.SceneryLayer };
                o.Transform.SetParent(holder.Transform, false);
                o.Transform.LocalPosition = b.Position;
                o.Transform.LocalRotation = MathUtil.FromEuler(0f, b.Yaw, 0f);
                o.Transform.LocalScale = new System.Numerics.Vector3(b.Width, 1f, b.Depth);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = b.Mesh;
                r.Tint = b.Tint;
                var c = o.AddComponent<BoxCollider>();
                c.Center = new System.Numerics.Vector3(0f, b.Height / 2f, 0f);
                c.Size = new System.Numerics.Vector3(1f, b.Height, 1f);
            }
        }

        if (g.Solids.Count > 0)
        {
            var solids = new GameObject($"{label}-solids");
            solids.Transform.SetParent(root.Transform, false);
            foreach (var s in g.Solids)
            {
                var c = solids.AddComponent<BoxCollider>();
                c.Center = s.Center;
                c.Size = s.Size;
            }
        }

        foreach (var m in g.Moving)
        {
            // barriers stay on the ground layer so a map of the roads shows where a road is closed
            var o = new GameObject(m.Name) { Layer = m.Kind > 0 || m.Name == "Fence" ? CityWorld.SceneryLayer : 0 };
            o.Transform.SetParent(root.Transform, false);
            o.Transform.LocalPosition = m.Position;
            o.Transform.LocalRotation = MathUtil.FromEuler(0f, m.Yaw, 0f);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = m.Mesh;
            if (m.Kind == 0)
            {
                r.CastShadows = false;
                o.AddComponent<watermovement>().flowspeed = 0.35f;
                WorldSounds.Water(o);
            }
            else if (m.Kind > 0)
            {
                // boats bob and rock on the water, each to its own beat
                o.AddComponent<TweenRoatate>().Configure(TweenRoatate.Axis.y, TweenRoatate.Translation.Move, 0.35f,
                    1.6f + 0.3f * (m.Kind % 4), 0.25f * m.Kind, EaseType.EaseInOutSine, LoopType.PingPong);
                o.AddComponent<TweenRoatate>().Configure(TweenRoatate.Axis.z, TweenRoatate.Translation.Rotate, 4f,
                    2.3f + 0.2f * (m.Kind % 3), 0.4f * m.Kind, EaseType.EaseInOutSine, LoopType.PingPong);
            }
        }
    }
}
