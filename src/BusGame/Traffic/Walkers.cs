using System.Numerics;
using BusGame.Content.City;
using BusGame.Content.Countryside;
using BusGame.Engine;

namespace BusGame.Traffic;

/// <summary>
/// People walking the pavements: each walks one side of a street to the corner, and there turns into the next
/// street, crosses at the crossing, or turns back. They keep to the pavement except on a crossing, and step
/// onto one only when no vehicle has set off over it, the bus is not about to drive over it, and at a junction
/// with lights only while the walkers' green figure shows, with time enough to reach the far side.
/// </summary>
public sealed class Walkers : Behaviour
{
    /// <summary>Distance of the walking line from the street's centre line: on the pavement, clear of the kerb.</summary>
    public const float WalkOffset = RoadGraph.HalfWidth + 1.7f;

    /// <summary>How far from a junction's centre a walk ends where there is no crossing: short of the kerb of the street across.</summary>
    public const float CornerBack = RoadGraph.HalfWidth + 3.5f;

    /// <summary>Walkers within this distance of the bus swing their arms and legs; farther ones only glide.</summary>
    public const float AnimatedDistance = 100f;

    /// <summary>
    /// Within this distance of the camera limbs are posed every frame; beyond it, where a figure is a few dozen
    /// pixels tall, every second frame, and beyond twice it every fourth; behind the camera, every eighth.
    /// </summary>
    public const float FullRateDistance = 30f;

    /// <summary>Walkers farther than this from the bus come back to a street near it, out of sight.</summary>
    public const float FarDistance = 220f;

    /// <summary>The least pace on a crossing: nobody dawdles in the road.</summary>
    public const float CrossingSpeed = 1.5f;

    /// <summary>A walker kept at a zebra's kerb this long gives up and walks back the way it came; at lights, longer.</summary>
    public const float LongestWait = 25f;
    public const float LongestWaitAtLights = 70f;

    /// <summary>The player's bus, which the walkers keep around and do not step out in front of.</summary>
    public Transform? Bus;
    public CarController? BusCar;
    public float BusHalfLength = 6f;
    public float BusHalfWidth = 1.3f;

    /// <summary>The traffic whose signals and crossings the walkers share.</summary>
    public TrafficSystem? Traffic;

    private enum Doing { Walking, Pausing, Waiting, Crossing }

    /// <summary>A street corner where pavements meet; the ends of the walks that start or finish there.</summary>
    private sealed class Corner
    {
        public required Vector3 Position { get; init; }
        public List<WalkEnd> Ends { get; } = new(2);
    }

    /// <summary>One end of a walk at a corner, and the crossing over its street there with the corner on its far side.</summary>
    private readonly record struct WalkEnd(Walk Walk, bool AtStart, PedestrianCrossing? Crossing, Corner? Across);

    /// <summary>One side of one street, from the corner at one end to the corner at the other.</summary>
    private sealed class Walk
    {
        public required Corner A { get; init; }
        public required Corner B { get; init; }
        public float Length => Vector3.Distance(A.Position, B.Position);
    }

    private sealed class Walker
    {
        public required Transform Figure;
        public Animator? Animator;
        public required Walk Walk;
        public float T;
        public float Speed;
        public int Direction = 1;
        public Doing Doing;
        public float Timer;
        public PedestrianCrossing? Crossing;
        public Corner? Target;
        public Vector3 From, To;
    }

    private readonly List<Walker> walkers = new();
    private readonly List<Walk> walks = new();
    private Random random = new(1);
    private int nextCheck;
    private int frame;

    public static Walkers? Build(GameObject root, RoadGraph roads, CityLayout? layout, int count, int seed, TrafficSystem? traffic = null)
    {
        if (count <= 0) return null;
        var w = Host(root, seed);
        w.Traffic = traffic;
        w.Bus = traffic?.Bus;
        w.BusCar = traffic?.BusCar;
        if (traffic != null)
        {
            w.BusHalfLength = traffic.BusHalfLength;
            w.BusHalfWidth = traffic.BusHalfWidth;
        }
        w.BuildWalks(roads, layout, traffic?.Crossings);
        w.Populate(count);
        return w;
    }

    /// <summary>Distance kept from a track's centre line by the villagers' walks.</summary>
    public const float TrackClearance = 6f;

    /// <summary>
    /// People of the countryside's villages: each walks between a cottage's front and the edge of the village
    /// yard and back, never onto a track (a walk stops short where it would come near one).
    /// </summary>
    public static Walkers? BuildVillages(GameObject root, CountryTerrain terrain, IEnumerable<Content.Countryside.SolidBox> buildings, int count, int seed, Transform? bus)
    {
        if (count <= 0) return null;
        var w = Host(root, seed);
        w.Bus = bus;
        w.BuildVillageWalks(terrain, buildings);
        w.Populate(count);
        return w;
    }

    private static Walkers Host(GameObject root, int seed)
    {
        var host = new GameObject("Walkers");
        host.Transform.SetParent(root.Transform, false);
        var w = host.AddComponent<Walkers>();
        w.random = new Random(seed * 31 + 7);
        return w;
    }

    private void Populate(int count)
    {
        var w = this;
        if (w.walks.Count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var figure = FigureFactory.CreatePassenger(w.random.Next(64), "Walker" + i);
            figure.Transform.SetParent(Transform, false);
            figure.GetComponent<Animator>()?.Play("walk");
            var walker = new Walker
            {
                Figure = figure.Transform,
                Animator = figure.GetComponent<Animator>(),
                Speed = 1.1f + (float)w.random.NextDouble() * 0.5f,
                Walk = w.walks[0],
            };
            w.PutOn(walker, w.walks[w.random.Next(w.walks.Count)]);
            w.walkers.Add(walker);
            Place(walker);
        }
    }

    /// <summary>From the front of each village cottage towards the yard's middle, in short pieces that follow the ground.</summary>
    private void BuildVillageWalks(CountryTerrain terrain, IEnumerable<Content.Countryside.SolidBox> buildings)
    {
        const float piece = 4f;
        foreach (var site in terrain.Map.Sites)
        {
            if (site.Kind != SiteKind.Village) continue;
            var yard = new Vector3(site.At.X, 0f, site.At.Y);
            foreach (var b in buildings)
            {
                var foot = new Vector3(b.Center.X, 0f, b.Center.Z);
                var toYard = yard - foot;
                float d = toYard.Length();
                // the cottages stand round the yard, facing it
                if (d < CountrysideMap.YardRadius + 5f || d > CountrysideMap.YardRadius + 40f) continue;
                toYard /= d;
                float front = MathF.Max(b.Size.X, b.Size.Z) * 0.5f + 1.5f;
                float reach = d - front - (CountrysideMap.YardRadius + 2f);
                Corner? last = null;
                for (float s = 0f; s <= reach; s += piece)
                {
                    var p = foot + toYard * (front + s);
                    if (terrain.TrackDistanceAt(p.X, p.Z) < TrackClearance) break;
                    var corner = new Corner { Position = p with { Y = terrain.HeightAt(p.X, p.Z) } };
                    if (last != null)
                    {
                        var walk = new Walk { A = last, B = corner };
                        walks.Add(walk);
                        last.Ends.Add(new WalkEnd(walk, true, null, null));
                        corner.Ends.Add(new WalkEnd(walk, false, null, null));
                    }
                    last = corner;
                }
            }
        }
    }

    /// <summary>Both pavements of every walkable street, joined at the corners they share and across the crossings.</summary>
    private void BuildWalks(RoadGraph roads, CityLayout? layout, CrossingSet? crossings)
    {
        var corners = new Dictionary<(int, int), Corner>();
        Corner CornerAt(Vector3 p)
        {
            var key = ((int)MathF.Round(p.X * 10f), (int)MathF.Round(p.Z * 10f));
            if (!corners.TryGetValue(key, out var c)) corners[key] = c = new Corner { Position = p with { Y = CityGeometry.PaveY } };
            return c;
        }
        Vector3 EndAt(RoadStreet s, int node, float side)
        {
            var c = crossings?.At(s.Index, node);
            var outward = node == s.A ? s.Direction : -s.Direction;
            var right = RoadGraph.RightOf(s.Direction);
            // where a crossing is, the walk ends on its line; elsewhere a little short of the street across
            return roads.Nodes[node].Position + outward * (c != null ? StreetCrossings.Back : CornerBack) + right * side * WalkOffset;
        }
        foreach (var s in roads.Streets)
        {
            if (s.Gate != 0 || !roads.IsUsable(s, layout) || s.Length <= 30f) continue;
            foreach (float side in new[] { 1f, -1f })
            {
                var walk = new Walk { A = CornerAt(EndAt(s, s.A, side)), B = CornerAt(EndAt(s, s.B, side)) };
                walks.Add(walk);
                foreach (bool atStart in new[] { true, false })
                {
                    int node = atStart ? s.A : s.B;
                    var crossing = crossings?.At(s.Index, node);
                    var corner = atStart ? walk.A : walk.B;
                    corner.Ends.Add(new WalkEnd(walk, atStart, crossing, crossing != null ? CornerAt(EndAt(s, node, -side)) : null));
                }
            }
        }
    }

    protected override void Start()
    {
        // once the bus stands at its start: most walkers begin near it, where the player sees them
        if (Bus == null) return;
        for (int i = 0; i < walkers.Count; i++)
            if (i % 8 != 7 && MoveNear(walkers[i], Bus.Position, 0f, 110f)) Place(walkers[i]);
    }

    /// <summary>Puts a walker somewhere along a walk, going either way.</summary>
    private void PutOn(Walker w, Walk walk)
    {
        Leave(w);
        w.Walk = walk;
        w.T = (float)random.NextDouble();
        w.Direction = random.Next(2) == 0 ? 1 : -1;
        w.Doing = Doing.Walking;
        w.Animator?.Play("walk");
    }

    /// <summary>Lets go of the crossing a walker waits at or is on.</summary>
    private void Leave(Walker w)
    {
        if (w.Crossing != null)
        {
            if (w.Doing == Doing.Waiting) w.Crossing.Waiting = Math.Max(0, w.Crossing.Waiting - 1);
            if (w.Doing == Doing.Crossing)
            {
                w.Crossing.Walkers = Math.Max(0, w.Crossing.Walkers - 1);
                if (w.Crossing.Walkers == 0) w.Crossing.LastWalked = Traffic?.SignalTime ?? 0.0;
            }
        }
        w.Crossing = null;
        w.Target = null;
    }

    /// <summary>Moves a walker to a walk whose middle lies between two distances from a point.</summary>
    private bool MoveNear(Walker w, Vector3 at, float min, float max)
    {
        for (int attempt = 0; attempt < 16; attempt++)
        {
            var walk = walks[random.Next(walks.Count)];
            var mid = (walk.A.Position + walk.B.Position) * 0.5f;
            float d = Vector2.Distance(new Vector2(mid.X, mid.Z), new Vector2(at.X, at.Z));
            if (d < min || d > max) continue;
            PutOn(w, walk);
            return true;
        }
        return false;
    }

    /// <summary>Where each walker is, for the tests: on a pavement, or on a crossing.</summary>
    public IEnumerable<Vector3> Positions => walkers.Select(x => Where(x, out _));

    /// <summary>How many people walk about; where one is, and whether it is on the move (not standing at a kerb or a corner).</summary>
    public int Count => walkers.Count;

    // (where it is, not where its figure was last put: a far one's is put there only every few frames)
    public Vector3 PositionOf(int i) => Where(walkers[i], out _);

    public bool IsMoving(int i) => walkers[i].Doing is Doing.Walking or Doing.Crossing;

    /// <summary>How many walkers are out on a crossing now.</summary>
    public int CrossingNow
    {
        get
        {
            int n = 0;
            foreach (var w in walkers)
                if (w.Doing == Doing.Crossing) n++;
            return n;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        // one walker a frame is looked at: one left far behind comes back near the bus, out of sight
        if (Bus != null && walkers.Count > 0)
        {
            nextCheck = (nextCheck + 1) % walkers.Count;
            var w = walkers[nextCheck];
            var p = Where(w, out _) - Bus.Position;
            if (w.Doing != Doing.Crossing && p.X * p.X + p.Z * p.Z > FarDistance * FarDistance && MoveNear(w, Bus.Position, TrafficSystem.SightDistance + 20f, 160f)) Place(w);
        }
        var eye = Camera.Main?.Transform;
        var eyeAt = eye?.Position ?? Vector3.Zero;
        var eyeForward = eye?.Forward ?? Vector3.Zero;
        frame++;
        for (int i = 0; i < walkers.Count; i++)
        {
            var w = walkers[i];
            // limbs move only where someone could see them, and at full rate only near the camera
            bool shown = true;
            if (Bus != null)
            {
                var at = w.Figure.Position;
                var rel = at - Bus.Position;
                shown = rel.X * rel.X + rel.Z * rel.Z < AnimatedDistance * AnimatedDistance;
                if (w.Animator != null)
                {
                    w.Animator.Enabled = shown;
                    if (shown) w.Animator.UpdateEvery = eye != null ? AnimationStride(at - eyeAt, eyeForward) : 1;
                }
            }
            switch (w.Doing)
            {
                case Doing.Pausing:
                    w.Timer -= dt;
                    if (w.Timer > 0f) continue;
                    w.Doing = Doing.Walking;
                    w.Animator?.Play("walk");
                    break;
                case Doing.Waiting:
                    w.Timer += dt;
                    if (MayCross(w.Crossing!))
                    {
                        w.Crossing!.Waiting = Math.Max(0, w.Crossing.Waiting - 1);
                        w.Crossing.Walkers++;
                        w.Doing = Doing.Crossing;
                        w.T = 0f;
                        w.Animator?.Play("walk");
                    }
                    else if (w.Timer > (w.Crossing!.Signal != null ? LongestWaitAtLights : LongestWait))
                    {
                        // tired of waiting: back the way it came
                        Leave(w);
                        w.Direction = -w.Direction;
                        w.Doing = Doing.Walking;
                        w.Animator?.Play("walk");
                    }
                    continue;
                case Doing.Crossing:
                    {
                        float length = MathF.Max(0.5f, Vector3.Distance(w.From, w.To));
                        w.T += MathF.Max(w.Speed, CrossingSpeed) * dt / length;
                        if (w.T < 1f)
                        {
                            Place(w);
                            continue;
                        }
                        // over: on along a pavement from the far corner
                        var far = w.Target;
                        Leave(w);
                        w.Doing = Doing.Walking;
                        if (far != null) SetOff(w, far, null);
                        Place(w);
                        continue;
                    }
            }
            float walkLength = w.Walk.Length;
            if (walkLength < 1f) continue;
            w.T += w.Direction * w.Speed * dt / walkLength;
            bool turned = false;
            if (w.T >= 1f || w.T <= 0f)
            {
                w.T = Math.Clamp(w.T, 0f, 1f);
                AtCorner(w, w.T >= 1f ? w.Walk.B : w.Walk.A);
                turned = true;
            }
            // one far along a pavement is put where it has got to every fourth frame, a few in each frame
            if (shown || turned || ((frame + i) & 3) == 0) Place(w);
        }
    }

    /// <summary>How many frames apart a walker's limbs are posed, from where it stands relative to the camera.</summary>
    private static int AnimationStride(Vector3 fromEye, Vector3 eyeForward)
    {
        float d2 = fromEye.LengthSquared();
        if (d2 < FullRateDistance * FullRateDistance) return 1;
        // well behind the camera's view (its field is far narrower than a half turn)
        if (Vector3.Dot(fromEye, eyeForward) < 0f) return 8;
        return d2 < 4f * FullRateDistance * FullRateDistance ? 2 : 4;
    }

    /// <summary>At a corner: into another street, over a crossing, or (now and then, or with nowhere else to go) back.</summary>
    private void AtCorner(Walker w, Corner corner)
    {
        // walking on round the corner is three times as likely as any one crossing
        int options = 0;
        foreach (var e in corner.Ends)
        {
            if (e.Walk != w.Walk) options += 3;
            if (e.Crossing != null) options++;
        }
        if (options == 0 || random.NextDouble() < 0.15)
        {
            // stand a while, as if waiting for someone, then turn back
            w.Direction = w.T >= 1f ? -1 : 1;
            w.Doing = Doing.Pausing;
            w.Timer = 2f + (float)random.NextDouble() * 6f;
            w.Animator?.Play("idle");
            return;
        }
        int pick = random.Next(options);
        foreach (var e in corner.Ends)
        {
            if (e.Walk != w.Walk && (pick -= 3) < 0)
            {
                SetOff(w, corner, e.Walk);
                return;
            }
            if (e.Crossing != null && pick-- <= 0)
            {
                w.Crossing = e.Crossing;
                e.Crossing.Waiting++;
                w.Doing = Doing.Waiting;
                w.Timer = 0f;
                w.Target = e.Across;
                w.From = corner.Position;
                w.To = e.Across!.Position;
                w.Animator?.Play("idle");
                return;
            }
        }
    }

    /// <summary>Walks off from a corner along one of its walks (any but the crossing's, when none is given).</summary>
    private void SetOff(Walker w, Corner corner, Walk? along)
    {
        if (along == null)
        {
            int n = corner.Ends.Count;
            if (n == 0) return;
            along = corner.Ends[random.Next(n)].Walk;
        }
        w.Walk = along;
        bool fromA = along.A == corner;
        w.T = fromA ? 0f : 1f;
        w.Direction = fromA ? 1 : -1;
        w.Doing = Doing.Walking;
        w.Animator?.Play("walk");
    }

    /// <summary>
    /// Whether a walker at the kerb may step onto a crossing: nobody has set off over it, the lights (where there
    /// are any) show the walkers' figure with time to reach the far side, and the bus is neither on it nor coming.
    /// </summary>
    private bool MayCross(PedestrianCrossing c)
    {
        if (c.Reserved > 0 || c.DriverOutOfPatience(Traffic?.SignalTime ?? 0.0)) return false;
        if (c.Signal != null)
        {
            double t = Traffic?.SignalTime ?? 0.0;
            float needed = 2f * WalkOffset / CrossingSpeed + 0.5f;
            if (!c.Signal.WalkShown(t) || c.Signal.WalkersTimeLeft(t) < needed) return false;
        }
        return !BusComing(c);
    }

    /// <summary>The bus over the crossing or near it, or heading for it at a pace that would reach it soon.</summary>
    private bool BusComing(PedestrianCrossing c)
    {
        if (Bus == null || !Bus.GameObject.ActiveInHierarchy) return false;
        var p = Bus.Position;
        var f = Bus.Forward;
        f.Y = 0f;
        if (f.LengthSquared() < 1e-6f) return false;
        f = Vector3.Normalize(f);
        float speed = BusCar != null ? MathF.Abs(BusCar.Speed) / 3.6f : 0f;
        // anywhere round the bus within a reach that grows with its speed: it may be turning towards the crossing
        float reach = BusHalfWidth + 1.5f + speed * 2f;
        for (int k = -2; k <= 2; k++)
            if (c.DistanceTo(p + f * (BusHalfLength * k / 2f)) < reach) return true;
        // and straight ahead, as far as it goes in a few seconds
        float ahead = speed * 3.5f;
        for (float s = 0f; s < ahead; s += 1f)
            if (c.Covers(p + f * (BusHalfLength + s), BusHalfWidth + 1f, 1f)) return true;
        return false;
    }

    private static void Place(Walker w)
    {
        var p = Where(w, out var d);
        w.Figure.SetPositionAndRotation(p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z)));
    }

    /// <summary>Where a walker is and which way it faces, whether or not its figure has been put there yet.</summary>
    private static Vector3 Where(Walker w, out Vector3 d)
    {
        Vector3 p;
        if (w.Doing == Doing.Crossing)
        {
            p = Vector3.Lerp(w.From, w.To, w.T);
            d = w.To - w.From;
            // down off the kerb between the pavements
            if (w.Crossing != null && w.Crossing.Covers(p, 1f, 0f)) p.Y = CityGeometry.RoadY;
        }
        else if (w.Doing == Doing.Waiting)
        {
            p = w.From;
            d = w.To - w.From;
        }
        else
        {
            p = Vector3.Lerp(w.Walk.A.Position, w.Walk.B.Position, w.T);
            d = (w.Walk.B.Position - w.Walk.A.Position) * w.Direction;
        }
        return p;
    }
}
