namespace BusGame.Engine;

/// <summary>A value between <see cref="Min"/> and <see cref="Max"/> set by dragging, or by Left/Right while focused.</summary>
public sealed class Slider : Widget
{
    private float value;

    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    public Color TrackColor { get; set; } = new(0.2f, 0.22f, 0.26f, 0.9f);
    public Color FillColor { get; set; } = new(0.25f, 0.7f, 0.35f, 1f);
    public Color HandleColor { get; set; } = Color.White;
    public bool IsFocused { get; internal set; }
    public bool IsDragging { get; internal set; }

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => value;
        set => SetValue(value, true);
    }

    public float Normalized => Max > Min ? (value - Min) / (Max - Min) : 0f;

    /// <summary>Sets the value without raising <see cref="ValueChanged"/> (used when a screen loads saved settings).</summary>
    public void SetValueWithoutNotify(float v) => SetValue(v, false);

    private void SetValue(float v, bool notify)
    {
        if (!float.IsFinite(v)) v = Min;
        v = Math.Clamp(v, MathF.Min(Min, Max), MathF.Max(Min, Max));
        if (WholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        value = v;
        if (!notify) return;
        try
        {
            ValueChanged?.Invoke(v);
        }
        catch (Exception e)
        {
            Log.Error($"slider {Name} failed: {e}");
        }
    }

    internal void SetFromPointer(float x)
    {
        float t = Rect.Width > 0 ? Math.Clamp((x - Rect.X) / Rect.Width, 0f, 1f) : 0f;
        Value = Min + t * (Max - Min);
    }

    internal override bool Interactive => Interactable;
}

/// <summary>A scroll position 0..1 with a handle of relative <see cref="HandleSize"/>.</summary>
public sealed class Scrollbar : Widget
{
    private float value;

    public bool Vertical { get; set; } = true;
    public float HandleSize { get; set; } = 0.2f;
    public bool Interactable { get; set; } = true;
    public bool IsDragging { get; internal set; }
    public Color TrackColor { get; set; } = new(0.15f, 0.16f, 0.2f, 0.7f);
    public Color HandleColor { get; set; } = new(0.85f, 0.87f, 0.9f, 0.95f);

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => value;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v == this.value) return;
            this.value = v;
            ValueChanged?.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float v) => value = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    internal void SetFromPointer(float x, float y)
    {
        float len = Vertical ? Rect.Height : Rect.Width;
        float pos = Vertical ? y - Rect.Y : x - Rect.X;
        float track = len * (1f - HandleSize);
        Value = track > 0 ? (pos - len * HandleSize / 2f) / track : 0f;
    }

    internal override bool Interactive => Interactable;
}

/// <summary>
/// A clipped view over a larger <see cref="Content"/> widget. <see cref="NormalizedPosition"/> is 0 at
/// the start (left or top) and 1 at the end; the mouse wheel and a linked scroll bar move it.
/// </summary>
public sealed class ScrollView : Widget
{
    private float position;

    public Widget? Content { get; set; }
    public bool Horizontal { get; set; }
    public Scrollbar? Bar { get; set; }

    /// <summary>Length of the content along the scroll axis, in reference units.</summary>
    public float ContentLength { get; set; }

    public float NormalizedPosition
    {
        get => position;
        set
        {
            position = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Bar?.SetValueWithoutNotify(position);
        }
    }

    public float ViewLength => Horizontal ? Rect.Width : Rect.Height;

    /// <summary>How far the content is moved, in reference units.</summary>
    public float Offset => MathF.Max(0f, ContentLength - ViewLength) * position;

    public void ScrollBy(float units)
    {
        float range = ContentLength - ViewLength;
        if (range <= 0f) return;
        NormalizedPosition = position + units / range;
    }
}
