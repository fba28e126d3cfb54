using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>The camera blink at a stop: a white flash that fades while the behaviour is enabled.</summary>
public sealed class BlinkOverlay : Behaviour
{
    public const float FadeSeconds = 0.6f;

    public Image? Overlay;
    private float elapsed;

    protected override void OnEnable() => elapsed = 0f;

    protected override void OnDisable()
    {
        if (Overlay != null) Overlay.Color = new Color(1f, 1f, 1f, 0f);
    }

    protected override void Update()
    {
        elapsed += Time.UnscaledDeltaTime;
        if (Overlay != null) Overlay.Color = new Color(1f, 1f, 1f, MathF.Max(0f, 1f - elapsed / FadeSeconds) * 0.9f);
    }
}

/// <summary>Shows the on-screen controls of the control scheme in use (arrows, wheel or tilt).</summary>
public sealed class ControlSchemeView : Behaviour
{
    public GameObject?[] Groups = Array.Empty<GameObject?>();

    protected override void LateUpdate()
    {
        int active = (int)VehicleSettings.InputMode;
        for (int i = 0; i < Groups.Length; i++)
        {
            var g = Groups[i];
            if (g != null && g.ActiveSelf != (i == active)) g.SetActive(i == active);
        }
    }
}

/// <summary>Keeps a tour pointer beside the control it explains, wherever the layout put it.</summary>
public sealed class TourPointer : Behaviour
{
    public Widget? Target;
    public Image? Pointer;

    protected override void LateUpdate()
    {
        if (Target == null || Pointer == null) return;
        var r = Target.Rect;
        // point from the screen's middle towards the control
        var centre = new Vector2(UiSystem.ReferenceWidth / 2f, UiSystem.ReferenceHeight / 2f);
        var toward = r.Center - centre;
        float len = toward.Length();
        var dir = len > 1f ? toward / len : new Vector2(0f, 1f);
        float reach = MathF.Max(r.Width, r.Height) / 2f + 32f;
        var at = r.Center - dir * reach;
        Pointer.Anchor = Vector2.Zero;
        Pointer.Pivot = new Vector2(0.5f, 0.5f);
        Pointer.Size = new Vector2(72f, 72f);
        Pointer.Position = at;
        // the picture points down the screen and the rotation turns it clockwise
        Pointer.Rotation = MathF.Atan2(-dir.X, dir.Y) * 180f / MathF.PI;
    }
}
