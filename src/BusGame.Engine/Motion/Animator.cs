namespace BusGame.Engine;

/// <summary>
/// Plays animation clips by name on the transforms below its object. The float parameter "Direction"
/// plays the clip forwards (1) or backwards (-1); a disabled animator leaves everything where it was.
/// </summary>
public sealed class Animator : Behaviour
{
    private Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private Dictionary<string, float> floats = new(4, StringComparer.Ordinal);
    private Dictionary<string, Transform?> targets = new(StringComparer.Ordinal);
    // each clip's tracks resolved to their transforms once, so a frame looks nothing up by name
    private Dictionary<AnimationClip, Slots> resolved = new();

    /// <summary>A clip's targets, one a track, made when the clip is added and filled in when first needed.</summary>
    private sealed class Slots(int count)
    {
        public Transform?[] Targets = new Transform?[count];
        public bool Found;
    }
    private AnimationClip? current;
    private AnimationClip? previous;
    private float time;
    private float previousTime;
    private float fade;
    private float fadeLength;

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// Poses the figure once every this many frames, moving the clip on by all the time since (1: every frame).
    /// For figures too far away for a player to see their limbs move at the full rate.
    /// </summary>
    public int UpdateEvery
    {
        get => updateEvery;
        set => updateEvery = Math.Max(1, value);
    }

    private int updateEvery = 1;
    private int framesWaited;
    private float timeWaited;

    public string? CurrentClip => current?.Name;

    /// <summary>Seconds into the current clip.</summary>
    public float Time => time;

    public float NormalizedTime => current == null ? 0f : time / current.Length;

    public bool IsPlaying(string clip) => current != null && current.Name == clip;

    /// <summary>True when a one-shot clip has reached its end in the direction it plays.</summary>
    public bool IsFinished => current != null && !current.Loop && (Rate > 0f ? time >= current.Length : Rate < 0f && time <= 0f);

    public IReadOnlyCollection<string> ClipNames => clips.Keys;

    public void AddClip(AnimationClip clip)
    {
        clips[clip.Name] = clip;
        MakeRoom(clip);
    }

    // the room a clip's look-ups take is made with the clip, while the scene is built, not when it first plays
    private void MakeRoom(AnimationClip clip)
    {
        foreach (var track in clip.Tracks) track.Prepare();
        resolved[clip] = new Slots(clip.Tracks.Count);
        lastClip = null;
        targets.EnsureCapacity(targets.Count + clip.Tracks.Count);
    }

    public bool HasClip(string name) => clips.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        if (!float.IsFinite(value)) return;
        floats[name] = value;
        if (name == "Direction") direction = value;
    }

    // "Direction" kept apart as well, so a frame reads it without a look-up by name
    private float direction = 1f;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    private float Rate => Speed * direction;

    /// <summary>
    /// Plays the clip. Asked again for the clip that is playing, it carries on from where it is, so a
    /// door opened half way closes from there; a new clip starts at its beginning, or at its end when
    /// "Direction" is negative.
    /// </summary>
    public void Play(string clip)
    {
        if (!clips.TryGetValue(clip, out var c))
        {
            Log.Warning($"animator on {GameObject.Name} has no clip \"{clip}\"");
            return;
        }
        if (current == c) return;
        current = c;
        previous = null;
        time = Rate < 0f ? c.Length : 0f;
        Restart();
        Apply();
    }

    // time waited for a pose belongs to the clip that was playing, not to one just started
    private void Restart()
    {
        framesWaited = 0;
        timeWaited = 0f;
    }

    /// <summary>Plays the clip from a point given as a share of its length (0..1).</summary>
    public void Play(string clip, float normalizedTime)
    {
        if (!clips.TryGetValue(clip, out var c))
        {
            Log.Warning($"animator on {GameObject.Name} has no clip \"{clip}\"");
            return;
        }
        current = c;
        previous = null;
        time = Math.Clamp(float.IsFinite(normalizedTime) ? normalizedTime : 0f, 0f, 1f) * c.Length;
        Restart();
        Apply();
    }

    /// <summary>Blends from the clip that plays into another over the given seconds.</summary>
    public void CrossFade(string clip, float seconds)
    {
        if (!clips.TryGetValue(clip, out var c))
        {
            Log.Warning($"animator on {GameObject.Name} has no clip \"{clip}\"");
            return;
        }
        if (current == c) return;
        if (current == null || !(seconds > 0f))
        {
            Play(clip);
            return;
        }
        previous = current;
        previousTime = time;
        current = c;
        time = Rate < 0f ? c.Length : 0f;
        fadeLength = seconds;
        fade = 0f;
    }

    public void Stop()
    {
        current = null;
        previous = null;
    }

    // every clip's targets are found before the first frame, so a clip first played later (a passenger setting
    // off at a stop) finds nothing to look up
    protected override void Start()
    {
        foreach (var clip in clips.Values)
        {
            foreach (var track in clip.Tracks) track.Prepare();
            TargetsOf(clip);
        }
    }

    protected override void Update()
    {
        if (current == null) return;
        float elapsed = Engine.Time.DeltaTime;
        if (updateEvery > 1 || framesWaited > 0)
        {
            timeWaited += elapsed;
            if (++framesWaited < updateEvery) return;
            elapsed = timeWaited;
            framesWaited = 0;
            timeWaited = 0f;
        }
        float dt = elapsed * Rate;
        time = Advance(current, time, dt);
        if (previous != null)
        {
            previousTime = Advance(previous, previousTime, dt);
            fade += elapsed;
            if (fade >= fadeLength) previous = null;
        }
        Apply();
    }

    private static float Advance(AnimationClip clip, float t, float dt)
    {
        t += dt;
        if (clip.Loop)
        {
            t %= clip.Length;
            if (t < 0f) t += clip.Length;
            return t;
        }
        return Math.Clamp(t, 0f, clip.Length);
    }

    private void Apply()
    {
        if (current == null) return;
        var tracks = current.Tracks;
        var to = TargetsOf(current);
        if (previous != null)
        {
            // sample the old clip, then blend towards the new one's pose
            var oldTracks = previous.Tracks;
            var from = TargetsOf(previous);
            for (int i = 0; i < oldTracks.Count; i++)
                if (from[i] is { } target) oldTracks[i].Sample(previousTime, target);
            float w = fadeLength > 0f ? Math.Clamp(fade / fadeLength, 0f, 1f) : 1f;
            for (int i = 0; i < tracks.Count; i++)
            {
                if (to[i] is not { } target) continue;
                var fromPos = target.LocalPosition;
                var fromRot = target.LocalRotation;
                tracks[i].Sample(time, target);
                target.LocalPosition = System.Numerics.Vector3.Lerp(fromPos, target.LocalPosition, w);
                target.LocalRotation = System.Numerics.Quaternion.Slerp(fromRot, target.LocalRotation, w);
            }
            return;
        }
        for (int i = 0; i < tracks.Count; i++)
            if (to[i] is { } target) tracks[i].Sample(time, target);
    }

    // the clip posed last and its targets: a frame of the same clip finds them without a look-up
    private AnimationClip? lastClip;
    private Slots? lastSlots;

    private Transform?[] TargetsOf(AnimationClip clip)
    {
        Slots? slots;
        if (clip == lastClip && lastSlots!.Targets.Length == clip.Tracks.Count) slots = lastSlots;
        // (a clip given more tracks after it was added is resolved again)
        else if (!resolved.TryGetValue(clip, out slots) || slots.Targets.Length != clip.Tracks.Count)
        {
            slots = new Slots(clip.Tracks.Count);
            resolved[clip] = slots;
        }
        lastClip = clip;
        lastSlots = slots;
        var found = slots.Targets;
        if (!slots.Found)
        {
            slots.Found = true;
            for (int i = 0; i < found.Length; i++) found[i] = Resolve(clip.Tracks[i].Path);
        }
        // a target destroyed since is looked for again (a part rebuilt under the same name)
        for (int i = 0; i < found.Length; i++)
            if (found[i] is { IsDestroyed: true }) found[i] = Resolve(clip.Tracks[i].Path);
        return found;
    }

    private Transform? Resolve(string path)
    {
        if (targets.TryGetValue(path, out var t) && (t == null || !t.IsDestroyed)) return t;
        Transform? found = Transform;
        // the path's names are looked at where they stand in it: a passenger first walking at a stop splits no text
        var rest = path.AsSpan();
        while (rest.Length > 0 && found != null)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            found = found.Find(part) ?? found.FindDeep(part);
        }
        targets[path] = found;
        return found;
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        // the copy animates its own children, not the template's
        targets = new Dictionary<string, Transform?>(StringComparer.Ordinal);
        resolved = new Dictionary<AnimationClip, Slots>();
        lastClip = null;
        lastSlots = null;
        floats = new Dictionary<string, float>(floats, StringComparer.Ordinal);
        clips = new Dictionary<string, AnimationClip>(clips, StringComparer.Ordinal);
        foreach (var clip in clips.Values) MakeRoom(clip);
    }
}
