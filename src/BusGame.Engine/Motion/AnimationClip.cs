using System.Numerics;

namespace BusGame.Engine;

/// <summary>One key of a track: at a time, a local position and/or rotation of a child transform.</summary>
public readonly record struct Keyframe(float Time, Vector3? Position, Quaternion? Rotation);

/// <summary>The keys of one transform below the animator, addressed by its path of child names ("" is the animator's own object).</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path) => Path = path;

    public string Path { get; }
    /// <summary>
    /// Must stay sorted by time; Key does this, while adding to the list directly does not.
    /// </summary>
    public List<Keyframe> Keys { get; } = new();

    public AnimationTrack Key(float time, Vector3? position = null, Quaternion? rotation = null)
    {
        var k = new Keyframe(MathF.Max(0f, time), position, rotation);
        int at = Keys.FindIndex(x => x.Time > k.Time);
        if (at < 0) Keys.Add(k);
        else Keys.Insert(at, k);
        packed = null;
        return this;
    }

    public AnimationTrack KeyEuler(float time, Vector3 eulerDegrees) => Key(time, null, MathUtil.FromEuler(eulerDegrees));

    // the keys split by what they set, made when first sampled after a change: a frame then walks two small
    // arrays of plain values instead of copying whole keys that may hold nothing it needs (one object, swapped
    // whole, since the clips of stock figures are shared by every game in the process)
    private Packed? packed;

    private sealed class Packed
    {
        public required int Count;
        public required float[] PosTimes, RotTimes;
        public required Vector3[] PosValues;
        public required Quaternion[] RotValues;
    }

    /// <summary>Makes the sampling form of the keys now, while a scene is built, so a first sample allocates nothing.</summary>
    internal void Prepare()
    {
        if (packed == null || packed.Count != Keys.Count) packed = Pack();
    }

    internal void Sample(float time, Transform target)
    {
        if (Keys.Count == 0) return;
        var p = packed;
        if (p == null || p.Count != Keys.Count) packed = p = Pack();
        bool hasPos = p.PosTimes.Length > 0, hasRot = p.RotTimes.Length > 0;
        if (hasPos && hasRot) target.SetLocalPose(Lerp(p.PosTimes, p.PosValues, time), Slerp(p.RotTimes, p.RotValues, time));
        else if (hasPos) target.SetLocalPose(Lerp(p.PosTimes, p.PosValues, time), null);
        else if (hasRot) target.SetLocalPose(null, Slerp(p.RotTimes, p.RotValues, time));
    }

    private Packed Pack()
    {
        int np = 0, nr = 0;
        foreach (var k in Keys)
        {
            if (k.Position.HasValue) np++;
            if (k.Rotation.HasValue) nr++;
        }
        var p = new Packed { Count = Keys.Count, PosTimes = new float[np], PosValues = new Vector3[np], RotTimes = new float[nr], RotValues = new Quaternion[nr] };
        np = nr = 0;
        foreach (var k in Keys)
        {
            if (k.Position is { } at)
            {
                p.PosTimes[np] = k.Time;
                p.PosValues[np++] = at;
            }
            if (k.Rotation is { } r)
            {
                p.RotTimes[nr] = k.Time;
                p.RotValues[nr++] = r;
            }
        }
        return p;
    }

    /// <summary>The last key at or before the time (-1 when the first is later).</summary>
    private static int Before(float[] times, float time)
    {
        int i = 0;
        while (i < times.Length && times[i] <= time) i++;
        return i - 1;
    }

    private static Vector3 Lerp(float[] times, Vector3[] values, float time)
        => Segment(times, time, out int a, out float u) ? Vector3.Lerp(values[a], values[a + 1], u) : values[a];

    private static Quaternion Slerp(float[] times, Quaternion[] values, float time)
        => Segment(times, time, out int a, out float u) ? Quaternion.Slerp(values[a], values[a + 1], u) : values[a];

    /// <summary>The key at or before the time and how far it is towards the next; false where there is no next (before the first key or past the last).</summary>
    private static bool Segment(float[] times, float time, out int a, out float u)
    {
        a = Before(times, time);
        u = 0f;
        if (a < 0) { a = 0; return false; }
        if (a + 1 >= times.Length) return false;
        u = (time - times[a]) / MathF.Max(1e-6f, times[a + 1] - times[a]);
        return true;
    }
}

/// <summary>A named animation built in code: keyed local positions and rotations of child transforms.</summary>
[SharedByCopies]
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        // Kept above zero because Animator divides by it and takes remainders with it. It is not
        // derived from the keys.
        Length = MathF.Max(0.0001f, length);
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public List<AnimationTrack> Tracks { get; } = new();

    /// <summary>
    /// Returns the existing track for a path, so repeated calls add keys to one track instead of
    /// creating rivals for the same transform.
    /// </summary>
    public AnimationTrack Track(string path)
    {
        foreach (var t in Tracks)
            if (t.Path == path) return t;
        var track = new AnimationTrack(path);
        Tracks.Add(track);
        return track;
    }
}
