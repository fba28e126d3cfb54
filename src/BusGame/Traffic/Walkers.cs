using System.Numerics;
using BusGame.Content.City;
using BusGame.Engine;

namespace BusGame.Traffic;

/// <summary>
/// People walking the pavements: each goes along one street's pavement and back, keeping to the pavement
/// (never on the carriageway) and stepping round nobody, at an unhurried pace.
/// </summary>
public sealed class Walkers : Behaviour
{
    /// <summary>Distance of the walking line from the street's centre line: on the pavement, clear of the kerb.</summary>
    public const float WalkOffset = RoadGraph.HalfWidth + 1.7f;

    private sealed class Walker
    {
        public required Transform Figure;
        public Animator? Animator;
        public Vector3 A, B;
        public float T;
        public float Speed;
        public int Direction = 1;
        public float Pause;
    }

    private readonly List<Walker> walkers = new();
    private readonly List<RoadStreet> streets = new();
    private Random random = new(1);
    private int nextCheck;

    /// <summary>How far from a junction's centre a walk ends: on the corner, short of the kerb of the street across.</summary>
    public const float CornerBack = RoadGraph.HalfWidth + 3.5f;

    /// <summary>Walkers within this distance of the bus swing their arms and legs; farther ones only glide.</summary>
    public const float AnimatedDistance = 100f;

    /// <summary>Walkers farther than this from the bus come back to a street near it, out of sight.</summary>
    public const float FarDistance = 220f;

    /// <summary>The player's bus, which the walkers keep around.</summary>
    public Transform? Bus;

    public static void Build(GameObject root, RoadGraph roads, CityLayout? layout, int count, int seed, Transform? bus = null)
    {
        if (count <= 0) return;
        var streets = roads.Streets.Where(s => s.Gate == 0 && roads.IsUsable(s, layout) && s.Length > 30f).ToList();
        if (streets.Count == 0) return;
        var host = new GameObject("Walkers");
        host.Transform.SetParent(root.Transform, false);
        var w = host.AddComponent<Walkers>();
        w.random = new Random(seed * 31 + 7);
        w.streets.AddRange(streets);
        w.Bus = bus;
        for (int i = 0; i < count; i++)
        {
            var figure = FigureFactory.CreatePassenger(w.random.Next(64), "Walker" + i);
            figure.Transform.SetParent(host.Transform, false);
            figure.GetComponent<Animator>()?.Play("walk");
            var walker = new Walker { Figure = figure.Transform, Animator = figure.GetComponent<Animator>(), Speed = 1.1f + (float)w.random.NextDouble() * 0.5f };
            w.PutOn(walker, streets[w.random.Next(streets.Count)]);
            w.walkers.Add(walker);
            w.Place(walker);
        }
    }

    protected override void Start()
    {
        // once the bus stands at its start: most walkers begin near it, where the player sees them
        if (Bus == null) return;
        for (int i = 0; i < walkers.Count; i++)
            if (i % 8 != 7 && MoveNear(walkers[i], Bus.Position, 0f, 110f)) Place(walkers[i]);
    }

    /// <summary>Puts a walker on one pavement of a street, from just past one junction's corner to just before the next.</summary>
    private void PutOn(Walker w, RoadStreet street)
    {
        var dir = street.Direction;
        var right = new Vector3(dir.Z, 0f, -dir.X);
        float side = random.Next(2) == 0 ? 1f : -1f;
        w.A = street.From + dir * CornerBack + right * side * WalkOffset;
        w.B = street.To - dir * CornerBack + right * side * WalkOffset;
        w.A.Y = w.B.Y = CityGeometry.PaveY;
        w.T = (float)random.NextDouble();
    }

    /// <summary>Moves a walker to a street whose middle lies between two distances from a point.</summary>
    private bool MoveNear(Walker w, Vector3 at, float min, float max)
    {
        for (int attempt = 0; attempt < 16; attempt++)
        {
            var street = streets[random.Next(streets.Count)];
            var mid = (street.From + street.To) * 0.5f;
            float d = Vector2.Distance(new Vector2(mid.X, mid.Z), new Vector2(at.X, at.Z));
            if (d < min || d > max) continue;
            PutOn(w, street);
            return true;
        }
        return false;
    }

    /// <summary>Where each walker is, for the tests: every point is on a pavement.</summary>
    public IEnumerable<Vector3> Positions => walkers.Select(x => x.Figure.Position);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // one walker a frame is looked at: one left far behind comes back near the bus, out of sight
        if (Bus != null && walkers.Count > 0)
        {
            nextCheck = (nextCheck + 1) % walkers.Count;
            var w = walkers[nextCheck];
            var p = w.Figure.Position - Bus.Position;
            if (p.X * p.X + p.Z * p.Z > FarDistance * FarDistance && MoveNear(w, Bus.Position, TrafficSystem.SightDistance + 20f, 160f)) Place(w);
        }
        foreach (var w in walkers)
        {
            // at a corner a walker stands a while, as if waiting to cross, then turns back
            if (w.Pause > 0f)
            {
                w.Pause -= dt;
                if (w.Pause > 0f) continue;
                w.Direction = w.T >= 1f ? -1 : 1;
                w.Animator?.Play("walk");
            }
            float length = Vector3.Distance(w.A, w.B);
            if (length < 1f) continue;
            // limbs move only where someone could see them
            if (w.Animator != null && Bus != null)
            {
                var rel = w.Figure.Position - Bus.Position;
                w.Animator.Enabled = rel.X * rel.X + rel.Z * rel.Z < AnimatedDistance * AnimatedDistance;
            }
            w.T += w.Direction * w.Speed * dt / length;
            if (w.T >= 1f || w.T <= 0f)
            {
                w.T = Math.Clamp(w.T, 0f, 1f);
                w.Pause = 2f + (float)random.NextDouble() * 6f;
                w.Animator?.Play("idle");
            }
            Place(w);
        }
    }

    private void Place(Walker w)
    {
        var p = Vector3.Lerp(w.A, w.B, w.T);
        var d = (w.B - w.A) * w.Direction;
        w.Figure.SetPositionAndRotation(p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z)));
    }
}
