/*
 * Build makes one inactive root, hangs the whole track below it and returns it still inactive.
 * Positions, yaws and track meshes are taken as planned from the RaceTrackGeometry; little beyond
 * the floor's centre and the confetti is worked out here. Meshes handles the plain lists of
 * meshes, and BuildFinish adds the finish trigger, confetti and start lights to the same root.
 * Coin and light meshes come from the static caches in RaceMeshes, so separate tracks share those
 * instances.
 */
using System.Numerics;
using BusGame.Content.City;
using BusGame.Engine;

namespace BusGame.Content.Racing;

/// <summary>
/// Turns a race's planned geometry into the track's template object: ground, road, barriers with
/// their colliders, scenery, the map drawing, the waypoint container with its racing line, the
/// finish volume with its gantry lights and confetti, and the coins. Created inactive.
/// </summary>
public static class RaceTrackBuilder
{
    public static GameObject Build(RaceTrackGeometry g)
    {
        var root = new GameObject("Track" + g.Data.Level, null, active: false);

        var ground = new GameObject("Ground", root.Transform);
        ground.AddComponent<MeshRenderer>().Mesh = g.Ground;
        var floor = ground.AddComponent<BoxCollider>();
        // The mean of the centreline samples puts the floor under the middle of the course,
        // reaching 1200 m each way in X and Z. With its centre at -0.5 and a height of 1, its top
        // lies at height 0.
        var centre = g.Course.Samples.Aggregate(Vector3.Zero, (a, b) => a + b) / g.Course.Samples.Count;
        floor.Center = new Vector3(centre.X, -0.5f, centre.Z);
        floor.Size = new Vector3(2400f, 1f, 2400f);
        if (g.Water != null)
        {
            var water = new GameObject("Water", root.Transform) { Layer = CityWorld.SceneryLayer };
            var wr = water.AddComponent<MeshRenderer>();
            wr.Mesh = g.Water;
            wr.CastShadows = false;
        }

        Meshes(root, "Road", g.Road, 0, shadows: false);
        Meshes(root, "Scenery", g.Scenery, CityWorld.SceneryLayer, shadows: true);
        var barriers = Meshes(root, "Barriers", g.Barriers, 0, shadows: true);
        // one solid box per barrier piece, all on one object
        foreach (var b in g.BarrierBoxes)
        {
            // Each box gets its own child object, since the yaw goes on the transform and the
            // collider is given only a size and friction.
            var piece = new GameObject("Barrier", barriers.Transform);
            piece.Transform.Position = b.Center;
            piece.Transform.Rotation = MathUtil.FromEuler(0f, b.Yaw, 0f);
            var c = piece.AddComponent<BoxCollider>();
            c.Size = b.Size;
            c.Friction = 0.05f;
        }

        var map = new GameObject("MapTrack", root.Transform) { Layer = DrivingLayers.Minimap };
        var mr = map.AddComponent<MeshRenderer>();
        mr.Mesh = g.Map;
        mr.Unlit = true;
        mr.CastShadows = false;

        var wpObj = new GameObject("Waypoints", root.Transform);
        var container = wpObj.AddComponent<WaypointContainer>();
        // Open even on a circuit, because RaceCourse.RaceSpan has two separate ends. With the
        // grid's front at 20, the finish at 0 and a 1200 m lap, it runs from 50 to 1245, not back
        // to its start.
        container.Closed = false;
        for (int i = 0; i < g.Waypoints.Count; i++)
        {
            var w = new GameObject("Waypoint" + i, wpObj.Transform);
            w.Transform.Position = g.Waypoints[i];
            container.Waypoints.Add(w.Transform);
        }
        // A copy, so changing the container's offsets leaves the geometry's array as planned.
        container.LineOffsets = (float[])g.LineOffsets.Clone();

        BuildFinish(root, g);

        var coins = new GameObject("Coins", root.Transform);
        for (int i = 0; i < g.Coins.Count; i++)
        {
            var (p, yaw) = g.Coins[i];
            var coin = new GameObject("Coin" + i, coins.Transform) { Tag = "coin" };
            coin.Transform.Position = p;
            coin.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
            var r = coin.AddComponent<MeshRenderer>();
            r.Mesh = RaceMeshes.Coin;
            r.Unlit = true;
            var box = coin.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // Wider than the coin, which is 1.6 m across, so a near miss still touches the
            // trigger.
            box.Size = new Vector3(2.4f, 3f, 2.4f);
        }
        return root;
    }

    /// <summary>
    /// Gives each mesh its own child and returns the holder, which Build uses as the parent of the
    /// barrier colliders. An empty list still yields a holder.
    /// </summary>
    private static GameObject Meshes(GameObject root, string name, List<Mesh> meshes, int layer, bool shadows)
    {
        var holder = new GameObject(name, root.Transform) { Layer = layer };
        foreach (var m in meshes)
        {
            var o = new GameObject(m.Name, holder.Transform) { Layer = layer };
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = m;
            r.CastShadows = shadows;
        }
        return holder;
    }

    private static void BuildFinish(GameObject root, RaceTrackGeometry g)
    {
        var finish = new GameObject("FinishLine", root.Transform);
        finish.Transform.Position = g.FinishCentre;
        finish.Transform.Rotation = MathUtil.FromEuler(0f, g.FinishYaw, 0f);
        var box = finish.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 2.5f, 0f);
        // Reaches 1 m past each edge of the road: a 12 m course gets a 14 m box, standing from the
        // ground to 5 m up.
        box.Size = new Vector3(g.Course.Width + 2f, 5f, 2f);
        var line = finish.AddComponent<FinishTriggerRacing>();

        // confetti over the line, shown when the player finishes
        var confetti = new GameObject("Confetti", finish.Transform, active: false);
        // Seeding with the level gives a track the same scatter each time it is built.
        var rng = new GameRandom(g.Data.Level);
        var bits = new[] { new Color(0.95f, 0.25f, 0.2f), new Color(0.98f, 0.8f, 0.2f), new Color(0.2f, 0.6f, 0.95f), new Color(0.3f, 0.85f, 0.4f), Color.White };
        var meshes = bits.Select((c, i) => new MeshBuilder().Box(Vector3.Zero, new Vector3(0.35f, 0.02f, 0.25f), c).Build("confetti-" + i)).ToArray();
        for (int i = 0; i < 60; i++)
        {
            var bit = new GameObject("Bit" + i, confetti.Transform);
            // Local to the finish object, so X runs across the road and Z along it whatever the
            // finish yaw.
            bit.Transform.LocalPosition = new Vector3(rng.Range(-g.Course.Width / 2f, g.Course.Width / 2f), 10f, rng.Range(-8f, 8f));
            var r = bit.AddComponent<MeshRenderer>();
            // Five meshes serve all 60 bits, 12 to a colour.
            r.Mesh = meshes[i % meshes.Length];
            r.Unlit = true;
            r.CastShadows = false;
        }
        confetti.AddComponent<FinishConfetti>();
        line.ParticleEffects = confetti;

        var lights = new GameObject("StartLights", root.Transform);
        var sl = lights.AddComponent<StartLights>();
        sl.Off = RaceMeshes.Light(0);
        sl.Red = RaceMeshes.Light(1);
        sl.Green = RaceMeshes.Light(2);
        // Sized before the loop fills it, one renderer per planned light, in the same order; each
        // starts on the Off mesh.
        sl.Lights = new MeshRenderer?[g.Lights.Count];
        for (int i = 0; i < g.Lights.Count; i++)
        {
            var l = new GameObject("Light" + i, lights.Transform);
            l.Transform.Position = g.Lights[i];
            var r = l.AddComponent<MeshRenderer>();
            r.Mesh = sl.Off;
            r.Unlit = true;
            r.CastShadows = false;
            sl.Lights[i] = r;
        }
    }
}
