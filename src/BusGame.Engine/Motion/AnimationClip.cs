using System.Numerics;

namespace BusGame.Engine;

/// <summary>One key of a track: at a time, a local position and/or rotation of a child transform.</summary>
public readonly record struct Keyframe(float Time, Vector3? Position, Quaternion? Rotation);

/// <summary>The keys of one transform below the animator, addressed by its path of child names ("" is the animator's own object).</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path) => Path = path;

    public string Path { get; }
    public List<Keyframe> Keys { get; } = new();

    public AnimationTrack Key(float time, Vector3? position = null, Quaternion? rotation = null)
    {
        var k = new Keyframe(MathF.Max(0f, time), position, rotation);
        int at = Keys.FindIndex(x => x.Time > k.Time);
        if (at < 0) Keys.Add(k);
        else Keys.Insert(at, k);
        return this;
    }

    public AnimationTrack KeyEuler(float time, Vector3 eulerDegrees) => Key(time, null, MathUtil.FromEuler(eulerDegrees));

    internal void Sample(float time, Transform target)
    {
        if (Keys.Count == 0) return;
        target.SetLocalPose(SamplePos(time), SampleRot(time));
    }

    private Vector3? SamplePos(float time)
    {
        Keyframe? a = null, b = null;
        foreach (var k in Keys)
        {
            if (!k.Position.HasValue) continue;
            if (k.Time <= time) a = k;
            else { b = k; break; }
        }
        if (a == null && b == null) return null;
        if (a == null) return b!.Value.Position;
        if (b == null) return a.Value.Position;
        float u = (time - a.Value.Time) / MathF.Max(1e-6f, b.Value.Time - a.Value.Time);
        return Vector3.Lerp(a.Value.Position!.Value, b.Value.Position!.Value, u);
    }

    private Quaternion? SampleRot(float time)
    {
        Keyframe? a = null, b = null;
        foreach (var k in Keys)
        {
            if (!k.Rotation.HasValue) continue;
            if (k.Time <= time) a = k;
            else { b = k; break; }
        }
        if (a == null && b == null) return null;
        if (a == null) return b!.Value.Rotation;
        if (b == null) return a.Value.Rotation;
        float u = (time - a.Value.Time) / MathF.Max(1e-6f, b.Value.Time - a.Value.Time);
        return Quaternion.Slerp(a.Value.Rotation!.Value, b.Value.Rotation!.Value, u);
    }
}

/// <summary>A named animation built in code: keyed local positions and rotations of child transforms.</summary>
[SharedByCopies]
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = MathF.Max(0.0001f, length);
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public List<AnimationTrack> Tracks { get; } = new();

    public AnimationTrack Track(string path)
    {
        foreach (var t in Tracks)
            if (t.Path == path) return t;
        var track = new AnimationTrack(path);
        Tracks.Add(track);
        return track;
    }
}
