using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The horn: it sounds for as long as the horn key or the on-screen horn is held, with a short
/// swell at the press and a short decay at the release; a tap (a click) still gives a short toot.
/// The key counts only while the horn control is on screen, so a panel that owns the keys
/// keeps the horn quiet.
/// </summary>
public sealed class BusHorn : Behaviour
{
    // the shortest toot a click gives
    public const float MinimumBlast = 0.22f;

    public AudioSource? Source;

    /// <summary>The on-screen horn control; its being held sounds the horn, and it gates the key.</summary>
    public Button? Control;

    private float blastLeft;
    private bool sounding;

    /// <summary>True while the horn sounds.</summary>
    public bool IsSounding => sounding;

    /// <summary>Prepares <paramref name="source"/> as a horn: the sustained loop, a quick swell and decay.</summary>
    public static void Configure(AudioSource source)
    {
        source.Clip = SoundBank.Horn;
        source.Loop = true;
        source.Category = AudioCategory.Effects;
        source.FadeInTime = 0.015f;
        source.FadeOutTime = 0.09f;
        source.Volume = 0.55f;
    }

    /// <summary>A press of the horn: at least a short toot, longer while it stays held.</summary>
    public void Blast()
    {
        blastLeft = MathF.Max(blastLeft, MinimumBlast);
        Refresh();
    }

    protected override void Update()
    {
        blastLeft = MathF.Max(0f, blastLeft - Time.UnscaledDeltaTime);
        Refresh();
    }

    private void Refresh()
    {
        if (Source == null) return;
        bool usable = Control == null || (Control.GameObject.ActiveInHierarchy && Control.Interactable);
        bool held = usable && ((Control?.IsHeld ?? false) || InputBindings.IsDown(Game.Current.Input, DriveAction.Horn));
        bool want = (held || blastLeft > 0f) && Time.TimeScale > 0f;
        if (want == sounding) return;
        sounding = want;
        if (want) Source.Play();
        else Source.Stop();
    }
}
