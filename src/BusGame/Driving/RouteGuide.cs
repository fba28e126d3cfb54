using System.Globalization;
using System.Numerics;
using BusGame.Content.City;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// Shows the way to the next enabled stop so a player never has to search: an arrow lying over
/// the bus's roof that points along the road, the route drawn on the minimap, markers for the bus and the
/// stop, and the distance left. The minimap is an orthographic camera drawn into the map frame.
/// </summary>
public sealed class RouteGuide : Behaviour
{
    public RoadGraph? Roads;
    public CityLayout? Layout;

    /// <summary>Where the roads are not the city's: finds a drive (from, to, heading, heading at the target) in their place.</summary>
    public Func<Vector3, Vector3, Vector3, Vector3?, List<Vector3>>? PathFinder;

    /// <summary>The map's drawing where it is not the city's road shapes.</summary>
    public List<MapSegment>? MapSegments;

    /// <summary>The road shapes the minimap draws; the map camera sees only the map layer.</summary>
    public MinimapShapes? MapShapes;
    public Text? Label;

    /// <summary>The next turn of the route under the map ("Turn left in 40 m"), empty on a straight run.</summary>
    public Text? TurnLabel;
    public Image? MapFrame;

    public Camera? MinimapCamera;

    /// <summary>The street names and north mark over the minimap.</summary>
    public MinimapLabels? Labels;
    public GameObject? Arrow;
    public GameObject? BusMarker;
    public GameObject? StopMarker;
    public MeshRenderer? Line;

    /// <summary>Height of the guide arrow over the bus's origin, set from the bus's height plus <see cref="RoofGap"/>.</summary>
    public float ArrowHeight = 3.5f;

    /// <summary>
    /// The arrow lies this far over the roof: clear of it, and low enough to stay under the chase camera's line
    /// over the front of the roof, so it never hides the road ahead (coins, the stop's beacon).
    /// </summary>
    public const float RoofGap = 0.45f;

    /// <summary>The drive to the stop, as last planned; the autopilot and tests read it.</summary>
    public IReadOnlyList<Vector3> Route => route;

    // sized for the longest drive across a level, so planning again while driving never grows it
    private readonly List<Vector3> route = new(2048);
    private readonly MeshBuilder lineBuilder = new(RouteVertices);

    // the ribbon of the longest route: two quads a point of the route's capacity
    private const int RouteVertices = 8192;
    private GameObject? plannedFor;
    private int index;
    private float replanWait;
    private int shownDistance = -1;
    private (int Side, int Metres) shownTurn = (0, -1);
    private Mesh? lineMesh;

    private static readonly string?[] DistanceTexts = new string?[400];
    private static Mesh? arrowMesh;
    private static Mesh? busMarkerMesh;
    private static Mesh? stopMarkerMesh;
    private static Mesh? stopIconMesh;

    /// <summary>The stops of the route after the next one, as small icons on the map (the next one has the big marker).</summary>
    public IReadOnlyList<GameObject> StopIcons => stopIcons;
    private readonly List<GameObject> stopIcons = new();
    private int iconsFor = -1;

    /// <summary>Creates the guide's objects; called by the scene builder once the map items exist.</summary>
    public void BuildMarkers()
    {
        var gm = GetComponent<GameManager>();
        var map = gm?.MapItems;
        MapFrame ??= map?.Transform.Find("MapFrame")?.GameObject.GetComponent<Image>();

        var camObj = new GameObject("MinimapCamera");
        if (map != null) camObj.Transform.SetParent(map.Transform, false);
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 60f;
        cam.Depth = 10f;
        cam.FarClip = 300f;
        cam.NearClip = 0.5f;
        // the map camera draws its own flat drawing of the roads, not the whole city a second time
        cam.CullingMask = 1 << DrivingLayers.Minimap;
        MinimapCamera = cam;
        var segments = MapSegments ?? MapShapes?.ForLayout(Layout);
        if (segments != null) MapObject("MapRoads", RoadsMesh(segments));
        // the street names and the north mark are written over the map's picture
        if (MapFrame != null) Labels = GameObject.AddComponent<MinimapLabels>().Configure(MapFrame, cam, MapShapes?.NamesFor(Layout) ?? []);

        var green = new Color(0.2f, 1f, 0.4f);
        Arrow = new GameObject("GuideArrow");
        var ar = Arrow.AddComponent<MeshRenderer>();
        ar.Mesh = arrowMesh ??= ArrowMesh(green, 0.7f);
        ar.Unlit = true;
        ar.CastShadows = false;
        Arrow.SetActive(false);

        BusMarker = MapObject("MapBus", busMarkerMesh ??= ArrowMesh(new Color(1f, 0.85f, 0.2f), 3.5f));
        StopMarker = MapObject("MapStop", stopMarkerMesh ??= new MeshBuilder().Cylinder(Vector3.Zero, 6f, 0.2f, 20, green).Build("map-stop"));
        StopMarker.SetActive(false);
        var lineObj = new GameObject("MapRoute") { Layer = DrivingLayers.Minimap };
        Line = lineObj.AddComponent<MeshRenderer>();
        Line.Unlit = true;
        Line.CastShadows = false;
    }

    private static GameObject MapObject(string name, Mesh mesh)
    {
        var go = new GameObject(name) { Layer = DrivingLayers.Minimap };
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Unlit = true;
        r.CastShadows = false;
        return go;
    }

    /// <summary>The roads as flat grey strips over a dark ground, high above the world on the map layer.</summary>
    private static Mesh RoadsMesh(List<MapSegment> segments)
    {
        var b = new MeshBuilder();
        var road = new Color(0.55f, 0.57f, 0.6f);
        var ground = new Color(0.16f, 0.22f, 0.18f);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in segments)
        {
            min = Vector3.Min(min, Vector3.Min(s.A, s.B));
            max = Vector3.Max(max, Vector3.Max(s.A, s.B));
        }
        if (segments.Count > 0)
        {
            float y0 = MapHeight - 1f;
            float m = 200f;
            TwoSided(b, new Vector3(min.X - m, y0, min.Z - m), new Vector3(min.X - m, y0, max.Z + m), new Vector3(max.X + m, y0, max.Z + m), new Vector3(max.X + m, y0, min.Z - m), ground);
        }
        foreach (var s in segments)
        {
            var d = new Vector3(s.B.X - s.A.X, 0f, s.B.Z - s.A.Z);
            if (d.LengthSquared() < 1e-4f) continue;
            var dir = Vector3.Normalize(d);
            var side = new Vector3(dir.Z, 0f, -dir.X) * (s.Width / 2f);
            var a = new Vector3(s.A.X, MapHeight, s.A.Z) - dir * (s.Width / 2f);
            var c = new Vector3(s.B.X, MapHeight, s.B.Z) + dir * (s.Width / 2f);
            TwoSided(b, a - side, a + side, c + side, c - side, road);
        }
        return b.Build("map-roads");
    }

    private static void TwoSided(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r, Vector3 t, Color color)
    {
        b.Quad(p, q, r, t, color);
        b.Quad(t, r, q, p, color);
    }

    /// <summary>Height of the map drawing; the markers and the route sit just above it.</summary>
    public const float MapHeight = 45f;

    /// <summary>A chevron pointing along +Z, with some thickness so it reads from any angle.</summary>
    private static Mesh ArrowMesh(Color color, float scale)
    {
        var b = new MeshBuilder();
        float s = scale;
        float h = 0.18f * s;
        var tip = new Vector3(0f, 0f, 2.2f * s);
        var left = new Vector3(-1.6f * s, 0f, -0.4f * s);
        var right = new Vector3(1.6f * s, 0f, -0.4f * s);
        var up = new Vector3(0f, h, 0f);
        var down = new Vector3(0f, -h, 0f);
        var side = new Color(color.R * 0.7f, color.G * 0.7f, color.B * 0.7f);
        b.Triangle(tip + up, right + up, left + up, color);
        b.Triangle(tip + down, left + down, right + down, color);
        b.Quad(left + down, left + up, right + up, right + down, side);
        b.Quad(tip + down, tip + up, left + up, left + down, side);
        b.Quad(right + down, right + up, tip + up, tip + down, side);
        b.Box(new Vector3(0f, 0f, -1.3f * s), new Vector3(1.1f * s, 2f * h, 1.8f * s), color, color);
        return b.Build("guide-arrow");
    }

    protected override void LateUpdate()
    {
        var gm = GameManager.instance;
        var bus = gm?.PlayerBus;
        if (gm == null || bus == null) return;
        var pos = bus.Transform.Position;
        float yaw = MathUtil.ToEuler(bus.Transform.Rotation).Y;

        if (MinimapCamera != null)
        {
            // close over the drawing, so the distance fog of the 3D view leaves the map clear
            MinimapCamera.Transform.SetPositionAndRotation(new Vector3(pos.X, MapHeight + 10f, pos.Z), MathUtil.FromEuler(90f, yaw, 0f));
            if (MapFrame != null)
            {
                var size = Game.Current.Ui.CanvasSize;
                var r = MapFrame.Rect;
                if (r.Width > 0f) MinimapCamera.Viewport = new UiRect((r.X + 4f) / size.X, (r.Y + 4f) / size.Y, (r.Width - 8f) / size.X, (r.Height - 8f) / size.Y);
            }
        }
        BusMarker?.Transform.SetPositionAndRotation(new Vector3(pos.X, MapHeight + 3f, pos.Z), MathUtil.FromEuler(0f, yaw, 0f));

        var target = NextPose();
        bool driving = gm.Gamepaly_panel is { ActiveInHierarchy: true } && target != null;
        if (target == null)
        {
            if (Label != null && shownDistance != -1)
            {
                Label.Value = "";
                shownDistance = -1;
            }
            ShowTurn(null);
            Arrow?.SetActive(false);
            StopMarker?.SetActive(false);
            if (Line != null) Line.Enabled = false;
            return;
        }
        ShowStopIcons();
        StopMarker?.SetActive(true);
        StopMarker?.Transform.SetPositionAndRotation(new Vector3(target.Position.X, MapHeight + 2f, target.Position.Z), Quaternion.Identity);

        replanWait -= Time.DeltaTime;
        if (target.GameObject != plannedFor || (replanWait <= 0f && FarFromRoute(pos)))
        {
            Plan(pos, bus.Transform.Forward, target);
            replanWait = 2f;
        }
        Advance(pos);

        if (Arrow != null)
        {
            Arrow.SetActive(driving);
            if (driving)
            {
                var ahead = PointAhead(14f);
                var dir = new Vector3(ahead.X - pos.X, 0f, ahead.Z - pos.Z);
                float arrowYaw = dir.LengthSquared() > 0.01f ? MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI : yaw;
                // lying over the roof, tipped up a little towards the chase camera so its face shows
                Arrow.Transform.SetPositionAndRotation(pos + new Vector3(0f, ArrowHeight, 0f), MathUtil.FromEuler(-8f, arrowYaw, 0f));
            }
        }
        ShowDistance(pos, target.Position);
        ShowTurn(driving ? NextTurn(route, index, pos) : null);
    }

    // a white sign with a blue face, as a bus stop reads from above
    private static Mesh StopIconMesh()
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 4.2f, 0.2f, 16, new Color(1f, 1f, 1f));
        b.Cylinder(new Vector3(0f, 0.25f, 0f), 2.8f, 0.2f, 16, new Color(0.16f, 0.36f, 0.78f));
        return b.Build("map-stop-icon");
    }

    private void ShowStopIcons()
    {
        var pm = PassengerManager.instance;
        if (pm == null || pm.StopCounter == iconsFor) return;
        int l = pm.lvlnumber - 1;
        var stops = l >= 0 && l < pm.LevelsRoute.Length ? pm.LevelsRoute[l].Route : Array.Empty<GameObject?>();
        iconsFor = pm.StopCounter;
        while (stopIcons.Count < stops.Length) stopIcons.Add(MapObject("MapStopIcon" + stopIcons.Count, stopIconMesh ??= StopIconMesh()));
        for (int i = 0; i < stopIcons.Count; i++)
        {
            var at = i < stops.Length ? StopPoint(stops[i]) : null;
            bool upcoming = at != null && i > pm.StopCounter;
            stopIcons[i].SetActive(upcoming);
            if (upcoming) stopIcons[i].Transform.SetPositionAndRotation(new Vector3(at!.Value.X, MapHeight + 1.5f, at.Value.Z), Quaternion.Identity);
        }
    }

    // where a stop's bay is: its pick-up or drop-off pose, whether or not the stop is enabled yet
    private static Vector3? StopPoint(GameObject? stop)
    {
        if (stop == null) return null;
        // by index: the children come as a read-only list, whose enumerator would be garbage
        var children = stop.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.Tag is Tags.PickTrigger or Tags.DropTrigger) return children[i].Position;
        return stop.Transform.Position;
    }

    /// <summary>A bend sharper than this is a turn worth announcing.</summary>
    public const float TurnDegrees = 35f;

    /// <summary>A bend this close to the route's end is the pull into the stop's bay.</summary>
    public const float BayApproach = 25f;

    /// <summary>Turns further away than this are not announced yet.</summary>
    public const float TurnLookahead = 250f;

    /// <summary>
    /// The first turn of <paramref name="route"/> after point <paramref name="from"/> as seen from <paramref name="pos"/>:
    /// -1 left or 1 right, and the distance to it along the route; null when the route runs straight to its end
    /// (or beyond the look-ahead, or only swings into the stop's bay at the end).
    /// </summary>
    public static (int Side, float Distance)? NextTurn(IReadOnlyList<Vector3> route, int from, Vector3 pos)
    {
        if (route.Count < 3 || from < 0 || from >= route.Count - 1) return null;
        float along = FlatDistance(pos, route[from + 1]);
        // a corner is drawn as a curve of short pieces: add their bends up until a straight stretch
        float turned = 0f, turnStart = -1f, straight = 0f;
        for (int j = from + 1; j < route.Count - 1 && along <= TurnLookahead; j++)
        {
            var before = Flat(route[j] - route[j - 1]);
            var after = Flat(route[j + 1] - route[j]);
            float seg = after.Length();
            if (before.LengthSquared() > 1e-4f && after.LengthSquared() > 1e-4f)
            {
                before = Vector2.Normalize(before);
                after = Vector2.Normalize(after);
                // with y up and x to the right of a driver heading +z, a positive cross is a turn to the right
                float cross = before.Y * after.X - before.X * after.Y;
                float angle = MathF.Atan2(cross, Vector2.Dot(before, after)) * 180f / MathF.PI;
                if (MathF.Abs(angle) > 2f)
                {
                    if (turnStart < 0f) turnStart = along;
                    turned += angle;
                    straight = 0f;
                }
                if (MathF.Abs(turned) >= TurnDegrees)
                {
                    // the last few metres swing into the stop's bay: that is arriving, not a turn
                    float rest = 0f;
                    for (int k = j; k < route.Count - 1; k++) rest += FlatDistance(route[k], route[k + 1]);
                    return rest < BayApproach ? null : (MathF.Sign(turned), turnStart);
                }
            }
            if (MathF.Abs(turned) > 0f && (straight += seg) > StraightAfterBend)
            {
                turned = 0f;
                turnStart = -1f;
            }
            along += seg;
        }
        return null;
    }

    /// <summary>A straight stretch this long ends a bend: the bends before and after it are separate.</summary>
    public const float StraightAfterBend = 12f;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private void ShowTurn((int Side, float Distance)? turn)
    {
        if (TurnLabel == null) return;
        var shown = turn is { } t ? (t.Side, (int)(t.Distance / 10f) * 10) : (0, -1);
        if (shown == shownTurn) return;
        shownTurn = shown;
        TurnLabel.Value = shown.Item2 < 0 ? "" : shown.Item2 < 10
            ? (shown.Item1 < 0 ? "Turn left now" : "Turn right now")
            : TurnText(shown.Item1 < 0 ? 0 : 1, shown.Item2);
    }

    // the announced distance changes every ten metres: each text is made once
    private static readonly string?[,] TurnTexts = new string?[2, (int)(TurnLookahead / 10f) + 2];

    private static string TurnText(int side, int metres)
    {
        string Make() => (side == 0 ? "Turn left in " : "Turn right in ") + metres.ToString(CultureInfo.InvariantCulture) + " m";
        int slot = metres / 10;
        return slot < TurnTexts.GetLength(1) ? TurnTexts[side, slot] ??= Make() : Make();
    }

    private void ShowDistance(Vector3 pos, Vector3 stop)
    {
        if (Label == null) return;
        float left = 0f;
        for (int i = index; i < route.Count - 1; i++) left += Vector3.Distance(route[i], route[i + 1]);
        if (route.Count == 0) left = Vector3.Distance(pos, stop);
        int rounded = (int)(left / 10f) * 10;
        if (rounded == shownDistance) return;
        shownDistance = rounded;
        int slot = rounded / 10;
        if (slot >= 0 && slot < DistanceTexts.Length) Label.Value = DistanceTexts[slot] ??= "Next stop " + rounded.ToString(CultureInfo.InvariantCulture) + " m";
        else Label.Value = "Next stop " + rounded.ToString(CultureInfo.InvariantCulture) + " m";
    }

    /// <summary>The parking pose of the stop the route enables now, or null between stops.</summary>
    public static Transform? NextPose()
    {
        var stop = PassengerManager.instance?.NextStop;
        if (stop == null) return null;
        var children = stop.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.GameObject.ActiveSelf && c.GameObject.Tag is Tags.PickTrigger or Tags.DropTrigger)
                return c.ChildCount > 0 ? c.GetChild(0) : c;
        }
        return null;
    }

    private void Plan(Vector3 pos, Vector3 forward, Transform target)
    {
        plannedFor = target.GameObject;
        route.Clear();
        index = 0;
        if (PathFinder != null) route.AddRange(PathFinder(pos, target.Position, forward, target.Forward));
        else if (Roads != null) Roads.Path(pos, target.Position, Layout, forward, target.Forward, route);
        route.Add(target.Position);
        BuildLine();
    }

    private bool FarFromRoute(Vector3 pos)
    {
        if (route.Count == 0) return true;
        var p = route[Math.Min(index, route.Count - 1)];
        return new Vector2(p.X - pos.X, p.Z - pos.Z).Length() > 12f;
    }

    private void Advance(Vector3 pos)
    {
        while (index < route.Count - 1 && FlatDistance(pos, route[index + 1]) <= FlatDistance(pos, route[index]) + 0.5f) index++;
    }

    private Vector3 PointAhead(float distance)
    {
        if (route.Count == 0) return Vector3.Zero;
        float left = distance;
        for (int i = index; i < route.Count - 1; i++)
        {
            float seg = FlatDistance(route[i], route[i + 1]);
            if (seg >= left) return Vector3.Lerp(route[i], route[i + 1], left / MathF.Max(seg, 1e-3f));
            left -= seg;
        }
        return route[^1];
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>The route as a ribbon on the minimap layer, rebuilt only when the route changes.</summary>
    private void BuildLine()
    {
        if (Line == null) return;
        var b = lineBuilder;
        b.Clear();
        var color = new Color(0.2f, 1f, 0.4f);
        for (int i = 0; i + 1 < route.Count; i++)
        {
            var a = route[i];
            var c = route[i + 1];
            var d = new Vector3(c.X - a.X, 0f, c.Z - a.Z);
            if (d.LengthSquared() < 1e-4f) continue;
            var side = Vector3.Normalize(new Vector3(d.Z, 0f, -d.X)) * 2.2f;
            var up = new Vector3(0f, MapHeight + 1f - (a.Y + c.Y) / 2f, 0f);
            b.Quad(a - side + up, c - side + up, c + side + up, a + side + up, color);
            b.Quad(a + side + up, c + side + up, c - side + up, a - side + up, color);
        }
        b.BuildInto(lineMesh ??= new Mesh("map-route"), RouteVertices);
        Line.Mesh = lineMesh;
        Line.Enabled = true;
    }
}

/// <summary>Render layers of the driving level.</summary>
public static class DrivingLayers
{
    /// <summary>Objects only the minimap camera draws: the bus and stop markers, the route ribbon.</summary>
    public const int Minimap = 5;
}
