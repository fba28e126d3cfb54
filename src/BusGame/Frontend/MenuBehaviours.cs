using BusGame.Engine;

namespace BusGame;

/// <summary>Keeps the showroom card's bus name in step with the bus on display.</summary>
public sealed class ShowroomNameLabel : Behaviour
{
    public Text? label;

    protected override void LateUpdate()
    {
        if (label == null) return;
        label.Value = BusCatalog.Get(Mainmenu.OnDisplayCar).Name;
    }
}

/// <summary>Scrolls a list so the control focused by keys or the gamepad is in view.</summary>
public sealed class ScrollFollowFocus : Behaviour
{
    protected override void LateUpdate()
    {
        var view = GetComponent<ScrollView>();
        if (view?.Content == null || !view.Visible) return;
        foreach (var t in view.Content.Transform.Children)
        {
            if (t.GameObject.GetComponent<Button>() is not { IsFocused: true } b) continue;
            var r = b.Rect;
            float range = view.ContentLength - view.ViewLength;
            if (range <= 0f) return;
            if (view.Horizontal)
            {
                if (r.X < view.Rect.X) view.NormalizedPosition -= (view.Rect.X - r.X + 10f) / range;
                else if (r.Right > view.Rect.Right) view.NormalizedPosition += (r.Right - view.Rect.Right + 10f) / range;
            }
            else
            {
                if (r.Y < view.Rect.Y) view.NormalizedPosition -= (view.Rect.Y - r.Y + 10f) / range;
                else if (r.Bottom > view.Rect.Bottom) view.NormalizedPosition += (r.Bottom - view.Rect.Bottom + 10f) / range;
            }
            return;
        }
    }
}

/// <summary>The loading panel's bar: fills over the wait before the level's scene loads.</summary>
public sealed class LoadingBar : Behaviour
{
    public Image? fill;
    public Text? tip;
    public float seconds = 4f;

    private static readonly string[] Tips =
    {
        "Open the doors only once the bus has stopped at the shelter.",
        "Fuel runs down while you drive fast: watch the gauge.",
        "Every collision costs health. Take the corners gently.",
        "Finish levels to earn cash for a faster bus.",
    };

    private float elapsed;

    protected override void OnEnable()
    {
        elapsed = 0f;
        if (fill != null) fill.FillAmount = 0f;
        if (tip != null) tip.Value = Tips[GameRandom.Shared.Range(0, Tips.Length)];
    }

    protected override void Update()
    {
        elapsed += Time.UnscaledDeltaTime;
        if (fill != null) fill.FillAmount = seconds > 0f ? elapsed / seconds : 1f;
    }
}

/// <summary>Puts the model of each bus into its showroom holder.</summary>
public static class ShowroomModels
{
    public static void Attach(GameObject holder, int index)
    {
        var model = BusFactory.CreateShowroomModel(index);
        model.Transform.SetParent(holder.Transform, false);
        // the models' origins sit where driving needs them; the stage wants the middle of the bus on its centre
        var (min, max) = Bounds(model);
        var centre = (min + max) / 2f;
        // wheels on the stage: the double-decker's origin, for one, is well above its wheels
        model.Transform.LocalPosition = new System.Numerics.Vector3(-centre.X, -min.Y, -centre.Z);
        // a three-quarter view of the front when the orbit camera is at its centre
        holder.Transform.LocalRotation = MathUtil.FromEuler(0f, 150f, 0f);
    }

    private static (System.Numerics.Vector3 Min, System.Numerics.Vector3 Max) Bounds(GameObject model)
    {
        var min = new System.Numerics.Vector3(float.MaxValue);
        var max = new System.Numerics.Vector3(float.MinValue);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh == null || r.Mesh.VertexCount == 0) continue;
            var a = r.Mesh.BoundsMin;
            var b = r.Mesh.BoundsMax;
            for (int i = 0; i < 8; i++)
            {
                var corner = new System.Numerics.Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
                var p = model.Transform.InverseTransformPoint(r.Transform.TransformPoint(corner));
                min = System.Numerics.Vector3.Min(min, p);
                max = System.Numerics.Vector3.Max(max, p);
            }
        }
        return min.X <= max.X ? (min, max) : (System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
    }
}

/// <summary>
/// Gives the keyboard and gamepad focus to a screen's main control when the screen opens, so
/// Enter or A acts at once; a control the player already focused on a screen still shown keeps it.
/// </summary>
public sealed class AutoFocus : Behaviour
{
    protected override void OnEnable()
    {
        var ui = Game.Current.Ui;
        if (ui.Focused is { Visible: true } && !Game.Current.Input.GetKeyDown(Key.Enter) && !Game.Current.Input.GetButtonDown(GamepadButton.A)) return;
        if (GetComponent<Button>() is { } b) ui.SetFocus(b);
    }
}

/// <summary>Puts the typing focus into a text field when it appears.</summary>
public sealed class FocusField : Behaviour
{
    protected override void OnEnable()
    {
        if (GetComponent<InputField>() is { } f) Game.Current.Ui.SetFocus(f);
    }
}

/// <summary>The menu's music loop and the click of every button on its canvas.</summary>
public sealed class MenuSounds : Behaviour
{
    public GameObject? canvas;

    private AudioSource? music;
    private AudioSource? clicks;

    protected override void Awake()
    {
        music = GameObject.AddComponent<AudioSource>();
        music.Volume = 0.9f;
        MusicTrack.On(music, SoundBank.MenuMusic);
        clicks = GameObject.AddComponent<AudioSource>();
        clicks.Category = AudioCategory.Voice;
        if (canvas == null) return;
        foreach (var b in canvas.GetComponentsInChildren<Button>(true)) b.Clicked += Click;
    }

    private void Click() => clicks?.PlayOneShot(SoundBank.Click, 0.7f);
}
