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
        public Vector3 A, B;
        public float T;
        public float Speed;
        public int Direction = 1;
    }

    private readonly List<Walker> walkers = new();

    public static void Build(GameObject root, RoadGraph roads, CityLayout? layout, int count, int seed)
    {
        if (count <= 0) return;
        var random = new Random(seed * 31 + 7);
        var streets = roads.Streets.Where(s => s.Gate == 0 && roads.IsUsable(s, layout) && s.Length > 30f).ToList();
        if (streets.Count == 0) return;
        var host = new GameObject("Walkers");
        host.Transform.SetParent(root.Transform, false);
        var w = host.AddComponent<Walkers>();
        for (int i = 0; i < count; i++)
        {
            var street = streets[random.Next(streets.Count)];
            var dir = street.Direction;
            var right = new Vector3(dir.Z, 0f, -dir.X);
            float side = random.Next(2) == 0 ? 1f : -1f;
            // from just past one junction's corner to just before the next
            var a = street.From + dir * 12f + right * side * WalkOffset;
            var b = street.To - dir * 12f + right * side * WalkOffset;
            a.Y = b.Y = CityGeometry.PaveY;
            var figure = FigureFactory.CreatePassenger(random.Next(64), "Walker" + i);
            figure.Transform.SetParent(host.Transform, false);
            figure.GetComponent<Animator>()?.Play("walk");
            var walker = new Walker { Figure = figure.Transform, A = a, B = b, T = (float)random.NextDouble(), Speed = 1.1f + (float)random.NextDouble() * 0.5f };
            w.walkers.Add(walker);
            w.Place(walker);
        }
    }

    /// <summary>Where each walker is, for the tests: every point is on a pavement.</summary>
    public IEnumerable<Vector3> Positions => walkers.Select(x => x.Figure.Position);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        foreach (var w in walkers)
        {
            float length = Vector3.Distance(w.A, w.B);
            if (length < 1f) continue;
            w.T += w.Direction * w.Speed * dt / length;
            if (w.T >= 1f) { w.T = 1f; w.Direction = -1; }
            else if (w.T <= 0f) { w.T = 0f; w.Direction = 1; }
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
