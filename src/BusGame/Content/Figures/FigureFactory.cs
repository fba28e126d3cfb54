/*
 * Builds box people in two forms: a jointed figure with one object per body part and an Animator,
 * and a seated one baked into a single mesh without an Animator. Both draw on the same static part
 * meshes, which EnsureMeshes fills on first use and which must exist before a part is painted or
 * baked. Clips, part meshes and baked looks are kept in static fields and reused by later figures.
 * Joint offsets, angles and shade factors appear in Create, in the clips and in BakeSeated, so a
 * change to one has to be carried to the others.
 */
using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// Low-poly people: passengers and drivers. Every figure shares the same few white meshes and is
/// coloured by tints, so a crowd costs a handful of instanced draws. Each has an animator with the
/// clips "idle", "walk" and "sit". The origin is at the feet, facing +Z.
/// </summary>
public static class FigureFactory
{
    /// <summary>
    /// EnsureMeshes assigns this field first and tests it alone, so a non-null torso stands for the
    /// whole set of six meshes.
    /// </summary>
    private static Mesh? torso;
    private static Mesh? head;
    private static Mesh? hair;
    private static Mesh? thigh;
    private static Mesh? shin;
    private static Mesh? arm;
    private static AnimationClip[]? clips;

    private static readonly Color[] Shirts =
    {
        Color.FromHex(0xE0533D), Color.FromHex(0x3D7FE0), Color.FromHex(0x46B06A), Color.FromHex(0xF0B43C),
        Color.FromHex(0x8E5CC8), Color.FromHex(0xE57FB0), Color.FromHex(0x3CB6C2), Color.FromHex(0xF2F2F2),
    };
    private static readonly Color[] Skins =
    {
        Color.FromHex(0xF1C7A5), Color.FromHex(0xD9A37E), Color.FromHex(0xB07A55), Color.FromHex(0x7E5338), Color.FromHex(0xF5D6BD),
    };
    private static readonly Color[] Trousers =
    {
        Color.FromHex(0x2D3446), Color.FromHex(0x4A4F5A), Color.FromHex(0x5B4632), Color.FromHex(0x27405F), Color.FromHex(0x6B6F78),
    };
    private static readonly Color[] Hairs =
    {
        Color.FromHex(0x2A1D14), Color.FromHex(0x5A3A22), Color.FromHex(0xC99A4E), Color.FromHex(0x1A1A1A), Color.FromHex(0x8A8A8A),
    };

    /// <summary>A figure with the given shirt colour; the rest is chosen from the variant number.</summary>
    public static GameObject Create(Color shirt, int variant = 0, string name = "Figure")
        => Create(shirt, Trousers[Mod(variant, Trousers.Length)], Skins[Mod(variant * 3 + 1, Skins.Length)], Hairs[Mod(variant * 7 + 2, Hairs.Length)], name);

    public static GameObject Create(Color shirt, Color trousers, Color skin, Color hairColor, string name = "Figure")
    {
        // The null-forgiving uses of the meshes below rely on this call.
        EnsureMeshes();
        var root = new GameObject(name);
        // The names given to Body, Hips, Thigh, Shin and Arm are the track names in Clips, so
        // rename them in both places. Neck and Hair have no track and keep the offsets set here.
        var body = Child(root.Transform, "Body", Vector3.Zero);
        // meshes sit on the joints themselves: fewer objects to move with every bus
        var hips = Child(body, "Hips", new Vector3(0f, 0.92f, 0f));
        Paint(hips, torso!, shirt);
        var neck = Child(hips, "Neck", new Vector3(0f, 0.62f, 0f));
        Paint(neck, head!, skin);
        // Hair needs its own object because a renderer holds one tint, and the one on the neck
        // already carries the skin colour.
        Part(neck, "Hair", Vector3.Zero, hair!, hairColor);
        foreach (var (side, x) in new[] { ("L", -0.11f), ("R", 0.11f) })
        {
            // Thigh and shin are 0.46 each, which adds up to the hip height of 0.92 and puts the
            // soles at y = 0.
            var th = Child(hips, "Thigh" + side, new Vector3(x, 0f, 0f));
            Paint(th, thigh!, trousers);
            var sh = Child(th, "Shin" + side, new Vector3(0f, -0.46f, 0f));
            Paint(sh, shin!, trousers.Scaled(0.9f));
            // 0.11 × 2.3 puts the shoulder at x = 0.253. The arm is 0.11 wide, so its inner face
            // at 0.198 just meets the torso's side at 0.2.
            var ar = Child(hips, "Arm" + side, new Vector3(x * 2.3f, 0.56f, 0f));
            Paint(ar, arm!, shirt.Scaled(0.92f));
        }
        var anim = root.AddComponent<Animator>();
        foreach (var c in Clips()) anim.AddClip(c);
        anim.Play("idle");
        return root;
    }

    /// <summary>A figure in one of a few stock looks (passengers at stops, seated passengers).</summary>
    public static GameObject CreatePassenger(int variant, string name = "Passenger")
        => Create(Shirts[Mod(variant, Shirts.Length)], variant, name);

    /// <summary>
    /// A passenger sitting still: the seated pose baked into one mesh per look, so the fifteen
    /// passengers of every bus are fifteen objects that move with it, not a hundred and sixty.
    /// </summary>
    public static GameObject CreateSeated(int variant, string name = "SeatedPassenger")
    {
        // Variants wrap at 16, so 16 gives look 0 and -1 gives look 15. For variants 0 to 15 the
        // colours equal those of CreatePassenger; beyond that they can differ, as 16 takes
        // trousers 0 here but trousers 1 there.
        int look = Mod(variant, SeatedLooks);
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        // A look is baked when first asked for, then shared by the figures that have it. Its
        // colours are in the vertices, so no tint is set.
        r.Mesh = seated[look] ??= BakeSeated(look);
        return go;
    }

    private const int SeatedLooks = 16;
    private static readonly Mesh?[] seated = new Mesh?[SeatedLooks];

    private static Mesh BakeSeated(int look)
    {
        EnsureMeshes();
        var shirt = Shirts[Mod(look, Shirts.Length)];
        var trousers = Trousers[Mod(look, Trousers.Length)];
        var skin = Skins[Mod(look * 3 + 1, Skins.Length)];
        var hairColor = Hairs[Mod(look * 7 + 2, Hairs.Length)];
        var parts = new List<(Mesh Mesh, Matrix4x4 At, Color Tint)>();
        // the same joints and the end pose of the "sit" clip
        var body = Matrix4x4.CreateTranslation(0f, -0.44f, -0.05f);
        // System.Numerics multiplies row vectors, so a joint's own matrix stands left of its
        // parent's. The hips end up at y = 0.92 - 0.44 = 0.48.
        var hips = Matrix4x4.CreateTranslation(0f, 0.92f, 0f) * body;
        parts.Add((torso!, hips, shirt));
        var neck = Matrix4x4.CreateTranslation(0f, 0.62f, 0f) * hips;
        parts.Add((head!, neck, skin));
        parts.Add((hair!, neck, hairColor));
        foreach (float x in new[] { -0.11f, 0.11f })
        {
            // The turn comes before the offset, so the thigh swings about its own joint; in the
            // other order the offset would be turned as well.
            var th = Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(-88f, 0f, 0f)) * Matrix4x4.CreateTranslation(x, 0f, 0f) * hips;
            parts.Add((thigh!, th, trousers));
            // The 88 degrees cancel the thigh's -88, so the shin hangs upright. The knee lies at
            // 0.48 - 0.46 × cos 88° ≈ 0.464, which leaves the soles about 0.004 above the floor.
            var sh = Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(88f, 0f, 0f)) * Matrix4x4.CreateTranslation(0f, -0.46f, 0f) * th;
            parts.Add((shin!, sh, trousers.Scaled(0.9f)));
            var ar = Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(-40f, 0f, 0f)) * Matrix4x4.CreateTranslation(x * 2.3f, 0.56f, 0f) * hips;
            parts.Add((arm!, ar, shirt.Scaled(0.92f)));
        }
        // A first pass adds up the sizes so that the arrays below fit exactly.
        int count = 0, indexCount = 0;
        foreach (var (m, _, _) in parts)
        {
            count += m.VertexCount;
            indexCount += m.Indices.Length;
        }
        var pos = new Vector3[count];
        var nrm = new Vector3[count];
        var col = new Color[count];
        var idx = new ushort[indexCount];
        int v = 0, k = 0;
        foreach (var (m, at, tint) in parts)
        {
            // Each part's indices count from its own first vertex, so they are shifted by the
            // vertices already written. The ushort cast limits the mesh to 65,536 vertices; a
            // figure is only 14 boxes.
            for (int i = 0; i < m.Indices.Length; i++) idx[k++] = (ushort)(m.Indices[i] + v);
            for (int i = 0; i < m.VertexCount; i++)
            {
                pos[v + i] = Vector3.Transform(m.Positions[i], at);
                // The matrices hold only turns and shifts, so the normals need no inverse
                // transpose.
                nrm[v + i] = Vector3.Normalize(Vector3.TransformNormal(m.Normals[i], at));
                var c = m.Colors[i];
                // Multiplying keeps the shading built into the parts: the torso's lower band stays
                // at 0.8 of the shirt colour and the shoes stay dark.
                col[v + i] = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
            }
            v += m.VertexCount;
        }
        var mesh = new Mesh($"figure-seated-{look}");
        mesh.Set(pos, nrm, col, idx);
        return mesh;
    }

    /// <summary>A bus driver in uniform.</summary>
    public static GameObject CreateDriver(string name = "Driver")
        => Create(Color.FromHex(0x33507A), Color.FromHex(0x22262E), Skins[1], Hairs[0], name);

    /// <summary>The figure's clips, shared by every figure.</summary>
    public static IReadOnlyList<AnimationClip> Clips()
    {
        if (clips != null) return clips;
        var idle = new AnimationClip("idle", 2.4f, loop: true);
        // First and last keys are equal in the looping clips, so the wrap shows no jump.
        idle.Track("Body").Key(0f, Vector3.Zero).Key(1.2f, new Vector3(0f, -0.015f, 0f)).Key(2.4f, Vector3.Zero);
        foreach (var s in new[] { "L", "R" })
        {
            // Mirrors the sideways lean of the arms; the 3 degree swing about x is the same on
            // both sides.
            float sign = s == "L" ? 1f : -1f;
            idle.Track("Arm" + s).KeyEuler(0f, new Vector3(0f, 0f, 4f * sign)).KeyEuler(1.2f, new Vector3(3f, 0f, 6f * sign)).KeyEuler(2.4f, new Vector3(0f, 0f, 4f * sign));
            // Thighs and shins are keyed straight so that idle itself undoes the bend of walk or
            // sit.
            idle.Track("Thigh" + s).KeyEuler(0f, Vector3.Zero);
            idle.Track("Shin" + s).KeyEuler(0f, Vector3.Zero);
        }
        // Keys hold the joint's whole local position, not an offset, so the 0.92 from Create is
        // repeated in each clip.
        idle.Track("Hips").Key(0f, new Vector3(0f, 0.92f, 0f));

        var walk = new AnimationClip("walk", 0.9f, loop: true);
        // The hips rise twice per cycle, at 0.225 and 0.675, when the thighs pass upright between
        // their extremes of 28 degrees.
        walk.Track("Hips").Key(0f, new Vector3(0f, 0.92f, 0f)).Key(0.225f, new Vector3(0f, 0.95f, 0f)).Key(0.45f, new Vector3(0f, 0.92f, 0f)).Key(0.675f, new Vector3(0f, 0.95f, 0f)).Key(0.9f, new Vector3(0f, 0.92f, 0f));
        walk.Track("Body").Key(0f, Vector3.Zero);
        foreach (var s in new[] { "L", "R" })
        {
            float phase = s == "L" ? 1f : -1f;
            var th = walk.Track("Thigh" + s);
            th.KeyEuler(0f, new Vector3(-28f * phase, 0f, 0f)).KeyEuler(0.45f, new Vector3(28f * phase, 0f, 0f)).KeyEuler(0.9f, new Vector3(-28f * phase, 0f, 0f));
            var sh = walk.Track("Shin" + s);
            // The knee bends 10 degrees when its thigh is at -28 and 35 when it is at 28, so left
            // and right swap every half cycle.
            sh.KeyEuler(0f, new Vector3(phase > 0 ? 10f : 35f, 0f, 0f)).KeyEuler(0.45f, new Vector3(phase > 0 ? 35f : 10f, 0f, 0f)).KeyEuler(0.9f, new Vector3(phase > 0 ? 10f : 35f, 0f, 0f));
            var ar = walk.Track("Arm" + s);
            // The arm swings against the thigh of its own side: 24 on the left while that thigh is
            // at -28.
            ar.KeyEuler(0f, new Vector3(24f * phase, 0f, 0f)).KeyEuler(0.45f, new Vector3(-24f * phase, 0f, 0f)).KeyEuler(0.9f, new Vector3(24f * phase, 0f, 0f));
        }

        var sit = new AnimationClip("sit", 0.5f);
        // The last keys of this clip are the pose that BakeSeated repeats as matrices; change them
        // together.
        sit.Track("Body").Key(0f, Vector3.Zero).Key(0.5f, new Vector3(0f, -0.44f, -0.05f));
        sit.Track("Hips").Key(0f, new Vector3(0f, 0.92f, 0f));
        foreach (var s in new[] { "L", "R" })
        {
            sit.Track("Thigh" + s).KeyEuler(0f, Vector3.Zero).KeyEuler(0.5f, new Vector3(-88f, 0f, 0f));
            sit.Track("Shin" + s).KeyEuler(0f, Vector3.Zero).KeyEuler(0.5f, new Vector3(88f, 0f, 0f));
            sit.Track("Arm" + s).KeyEuler(0f, Vector3.Zero).KeyEuler(0.5f, new Vector3(-40f, 0f, 0f));
        }

        // Stored only once all three clips are filled, since a non-null field makes later calls
        // return at the top.
        clips = new[] { idle, walk, sit };
        return clips;
    }

    /// <summary>Seats the figure at once (no blend): the pose of seated passengers and drivers.</summary>
    public static void SitNow(GameObject figure)
    {
        var anim = figure.GetComponent<Animator>();
        // A figure from CreateSeated has no Animator, so for it this does nothing.
        anim?.Play("sit", 1f);
    }

    private static void EnsureMeshes()
    {
        if (torso != null) return;
        var w = Color.White;
        // Boxes are placed relative to the joint at the origin, so a part turns about its neck,
        // hip, knee or shoulder. They are white or grey so that the tint decides the colour.
        torso = new MeshBuilder().Box(new Vector3(0f, 0.3f, 0f), new Vector3(0.4f, 0.62f, 0.24f), w).Box(new Vector3(0f, 0.02f, 0f), new Vector3(0.36f, 0.14f, 0.22f), w.Scaled(0.8f)).Build("figure-torso");
        head = new MeshBuilder().Box(new Vector3(0f, 0.14f, 0f), new Vector3(0.22f, 0.26f, 0.24f), w).Box(new Vector3(0f, 0.14f, 0.125f), new Vector3(0.05f, 0.06f, 0.03f), w.Scaled(0.9f)).Build("figure-head");
        hair = new MeshBuilder().Box(new Vector3(0f, 0.27f, -0.02f), new Vector3(0.24f, 0.07f, 0.27f), w).Box(new Vector3(0f, 0.18f, -0.11f), new Vector3(0.24f, 0.16f, 0.05f), w).Build("figure-hair");
        // Reaches from 0.01 to -0.47, a centimetre past the hip and the knee at -0.46, so the
        // parts overlap at the joints.
        thigh = new MeshBuilder().Box(new Vector3(0f, -0.23f, 0f), new Vector3(0.15f, 0.48f, 0.17f), w).Build("figure-thigh");
        shin = new MeshBuilder().Box(new Vector3(0f, -0.21f, 0f), new Vector3(0.13f, 0.44f, 0.15f), w).Box(new Vector3(0f, -0.43f, 0.05f), new Vector3(0.14f, 0.06f, 0.26f), Color.FromHex(0x2A2A2A)).Build("figure-shin");
        arm = new MeshBuilder().Box(new Vector3(0f, -0.27f, 0f), new Vector3(0.11f, 0.56f, 0.12f), w).Build("figure-arm");
    }

    private static Transform Child(Transform parent, string name, Vector3 pos)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        // The position is in the parent's frame, hence set after parenting.
        go.Transform.LocalPosition = pos;
        return go.Transform;
    }

    private static void Part(Transform parent, string name, Vector3 pos, Mesh mesh, Color tint) => Paint(Child(parent, name, pos), mesh, tint);

    private static void Paint(Transform t, Mesh mesh, Color tint)
    {
        // Adds a new renderer on each call, so paint a transform only once.
        var r = t.GameObject.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Tint = tint;
    }

    /// <summary>
    /// The % operator keeps the sign of a, so n is added before a second %: for a = -1 and n = 5
    /// that gives -1, 4, 4. The result is a valid index for negative variants too; n must be above
    /// 0.
    /// </summary>
    private static int Mod(int a, int n) => ((a % n) + n) % n;
}
