using System.Numerics;
using BusGame.Content.City;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The writing on the minimap: the names of the streets in view, kept level and inside the frame as the map
/// turns with the bus, and a north mark on the frame's edge, so the bus's heading reads at a glance.
/// </summary>
public sealed class MinimapLabels : Behaviour
{
    /// <summary>At most this many street names at once: the map stays readable.</summary>
    public const int MaxLabels = 4;

    public const float FontSize = 13f;
    public const float LabelHeight = 18f;

    /// <summary>Labels keep this clear of the bus's marker in the middle of the map.</summary>
    public const float MarkerClearance = 14f;

    private IReadOnlyList<MapStreetName> names = [];
    private Image? frame;
    private Camera? camera;
    private readonly Image[] plates = new Image[MaxLabels];
    private readonly Text[] texts = new Text[MaxLabels];
    private readonly MapLabel[] placed = new MapLabel[MaxLabels];
    private Image? north;

    /// <summary>A placed name: which street, and the middle of its label in map pixels from the map's centre (y down).</summary>
    public readonly record struct MapLabel(int Street, Vector2 Centre, Vector2 Size);

    /// <summary>The names shown now, as last placed; tests read them.</summary>
    public IReadOnlyList<MapLabel> Shown => shown;
    private readonly List<MapLabel> shown = new(MaxLabels);

    /// <summary>Where the north mark stands, in map pixels from the map's centre (y down).</summary>
    public Vector2 NorthMark { get; private set; }

    public MinimapLabels Configure(Image mapFrame, Camera mapCamera, IReadOnlyList<MapStreetName> streetNames)
    {
        frame = mapFrame;
        camera = mapCamera;
        names = streetNames;
        for (int i = 0; i < MaxLabels; i++)
        {
            var plate = new GameObject("StreetName" + i);
            plate.Transform.SetParent(mapFrame.Transform, false);
            plates[i] = plate.AddComponent<Image>();
            plates[i].Color = new Color(0.08f, 0.1f, 0.12f, 0.72f);
            plates[i].CornerRadius = 4f;
            plates[i].RaycastTarget = false;
            var label = new GameObject("Text");
            label.Transform.SetParent(plate.Transform, false);
            texts[i] = label.AddComponent<Text>();
            texts[i].FillParent();
            texts[i].FontSize = FontSize;
            texts[i].Color = new Color(0.95f, 0.96f, 0.98f);
            texts[i].Shadow = false;
            plate.SetActive(false);
        }
        var mark = new GameObject("NorthMark");
        mark.Transform.SetParent(mapFrame.Transform, false);
        north = mark.AddComponent<Image>();
        north.Color = new Color(0.8f, 0.16f, 0.14f);
        north.CornerRadius = 9f;
        north.RaycastTarget = false;
        north.Place(0.5f, 0.5f, 0f, 0f, 18f, 18f);
        var n = new GameObject("N");
        n.Transform.SetParent(mark.Transform, false);
        var nt = n.AddComponent<Text>();
        nt.FillParent();
        nt.Value = "N";
        nt.FontSize = 13f;
        nt.Bold = true;
        nt.Shadow = false;
        return this;
    }

    protected override void LateUpdate()
    {
        var bus = GameManager.instance?.PlayerBus;
        if (bus == null || frame == null || camera == null || north == null) return;
        var r = frame.Rect;
        if (r.Width <= 8f || r.Height <= 8f) return;
        // the map camera draws inside the frame less 4 px each side, the orthographic size is half its height
        var half = new Vector2((r.Width - 8f) / 2f, (r.Height - 8f) / 2f);
        float scale = half.Y / camera.OrthographicSize;
        var pos = bus.Transform.Position;
        float yaw = MathUtil.ToEuler(bus.Transform.Rotation).Y;
        int count = Place(names, pos, yaw, scale, half, placed);
        shown.Clear();
        for (int i = 0; i < MaxLabels; i++)
        {
            bool on = i < count;
            if (plates[i].GameObject.ActiveSelf != on) plates[i].GameObject.SetActive(on);
            if (!on) continue;
            var l = placed[i];
            shown.Add(l);
            texts[i].Value = names[l.Street].Name;
            plates[i].Place(0.5f, 0.5f, l.Centre.X, l.Centre.Y, l.Size.X, l.Size.Y);
        }
        NorthMark = NorthOnEdge(yaw, half - new Vector2(11f));
        north.Position = NorthMark;
    }

    /// <summary>A point of the world in map pixels from the map's centre (y down), for a map turned with the bus.</summary>
    public static Vector2 ToMap(Vector3 world, Vector3 bus, float yaw, float scale)
    {
        float rad = yaw * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(rad);
        float dx = world.X - bus.X, dz = world.Z - bus.Z;
        // the bus's right is across the map, its heading up
        return new Vector2((dx * cos - dz * sin) * scale, -(dx * sin + dz * cos) * scale);
    }

    /// <summary>Where north meets the edge of a box of half size <paramref name="half"/> round the map's centre.</summary>
    public static Vector2 NorthOnEdge(float yaw, Vector2 half)
    {
        var dir = ToMap(new Vector3(0f, 0f, 1f), Vector3.Zero, yaw, 1f);
        float t = MathF.Min(MathF.Abs(dir.X) > 1e-5f ? half.X / MathF.Abs(dir.X) : float.MaxValue, MathF.Abs(dir.Y) > 1e-5f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue);
        return dir * t;
    }

    /// <summary>The width of a name's label: the text at about 0.56 of the font size a letter, and some padding.</summary>
    public static float LabelWidth(string name) => name.Length * FontSize * 0.56f + 10f;

    // the points along a visible street a label may sit at
    private static readonly float[] Tries = [0.5f, 0.35f, 0.65f, 0.2f, 0.8f, 0.05f, 0.95f];

    /// <summary>
    /// Places up to <see cref="MaxLabels"/> names of the streets nearest the bus: each label wholly inside the map
    /// (half size <paramref name="half"/>), centred on its street's line, clear of the bus's marker and of the other
    /// labels. Returns how many were placed into <paramref name="into"/>.
    /// </summary>
    public static int Place(IReadOnlyList<MapStreetName> names, Vector3 pos, float yaw, float scale, Vector2 half, MapLabel[] into)
    {
        int count = 0;
        Span<bool> used = names.Count <= 64 ? stackalloc bool[names.Count] : new bool[names.Count];
        Span<float> order = stackalloc float[Tries.Length];
        while (count < into.Length)
        {
            // the nearest street not yet tried
            int best = -1;
            float bestDistance = float.MaxValue;
            for (int i = 0; i < names.Count; i++)
            {
                if (used[i]) continue;
                float d = DistanceToLine(pos, names[i].A, names[i].B);
                if (d < bestDistance) { bestDistance = d; best = i; }
            }
            if (best < 0 || bestDistance > half.Length() / scale) break;
            used[best] = true;
            var n = names[best];
            var size = new Vector2(LabelWidth(n.Name), LabelHeight);
            var room = half - size / 2f - new Vector2(2f);
            if (room.X <= 0f || room.Y <= 0f) continue;
            var a = ToMap(n.A, pos, yaw, scale);
            var b = ToMap(n.B, pos, yaw, scale);
            if (!Clip(ref a, ref b, room)) continue;
            // near the middle of the visible part, and ahead of the bus (up the map) rather than behind it
            Tries.CopyTo(order);
            static float Score(float t, Vector2 a, Vector2 b) => MathF.Abs(t - 0.5f) + (Vector2.Lerp(a, b, t).Y > 0f ? 0.5f : 0f);
            for (int i = 1; i < order.Length; i++)
                for (int j = i; j > 0 && Score(order[j], a, b) < Score(order[j - 1], a, b); j--) (order[j], order[j - 1]) = (order[j - 1], order[j]);
            foreach (float t in order)
            {
                var c = Vector2.Lerp(a, b, t);
                if (Overlaps(c, size, Vector2.Zero, new Vector2(2f * MarkerClearance))) continue;
                bool clear = true;
                for (int k = 0; k < count && clear; k++) clear = !Overlaps(c, size + new Vector2(4f), into[k].Centre, into[k].Size);
                if (!clear) continue;
                into[count++] = new MapLabel(best, c, size);
                break;
            }
        }
        return count;
    }

    private static bool Overlaps(Vector2 c1, Vector2 s1, Vector2 c2, Vector2 s2)
        => MathF.Abs(c1.X - c2.X) * 2f < s1.X + s2.X && MathF.Abs(c1.Y - c2.Y) * 2f < s1.Y + s2.Y;

    private static float DistanceToLine(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float len = ab.LengthSquared();
        float t = len > 1e-6f ? Math.Clamp(Vector2.Dot(ap, ab) / len, 0f, 1f) : 0f;
        return (ap - ab * t).Length();
    }

    /// <summary>Cuts the line a..b to the box |x| ≤ room.X, |y| ≤ room.Y; false when none of it is inside.</summary>
    private static bool Clip(ref Vector2 a, ref Vector2 b, Vector2 room)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        bool Edge(float p, float q, ref float lo, ref float hi)
        {
            if (MathF.Abs(p) < 1e-6f) return q >= 0f;
            float t = q / p;
            if (p < 0f) { if (t > hi) return false; if (t > lo) lo = t; }
            else { if (t < lo) return false; if (t < hi) hi = t; }
            return true;
        }
        if (!Edge(-d.X, a.X + room.X, ref t0, ref t1) || !Edge(d.X, room.X - a.X, ref t0, ref t1)
            || !Edge(-d.Y, a.Y + room.Y, ref t0, ref t1) || !Edge(d.Y, room.Y - a.Y, ref t0, ref t1)) return false;
        var start = a + d * t0;
        b = a + d * t1;
        a = start;
        return true;
    }
}
