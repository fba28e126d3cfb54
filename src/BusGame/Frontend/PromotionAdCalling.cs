using System.Collections;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// A promotion strip: shows one promotion button at a time and swaps it for a randomly drawn one
/// every <see cref="_time"/> seconds of real time, so it keeps turning while play is frozen.
/// </summary>
public sealed class PromotionAdCalling : Behaviour
{
    public GameObject[] PromotionlButtons = Array.Empty<GameObject>();
    public int temp1;
    public float _time = 2f;

    private Coroutine? rotation;
    private bool started;

    protected override void Start()
    {
        started = true;
        rotation ??= StartCoroutine(Rotate());
    }

    // hiding the strip's panel stops its rotation: showing it again starts it anew
    protected override void OnEnable()
    {
        if (started) rotation ??= StartCoroutine(Rotate());
    }

    protected override void OnDisable()
    {
        StopCoroutine(rotation);
        rotation = null;
    }

    private IEnumerator Rotate()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(_time > 0f ? _time : 2f);
            if (PromotionlButtons.Length == 0) continue;
            if (temp1 >= 0 && temp1 < PromotionlButtons.Length) PromotionlButtons[temp1].SetActive(false);
            temp1 = GameRandom.Shared.Range(0, PromotionlButtons.Length);
            PromotionlButtons[temp1].SetActive(true);
        }
    }

    public void Shooting() => Promote("Shooting", AnalyticsEvents.StripShootingClicked);
    public void Parking() => Promote("Parking", AnalyticsEvents.StripCarParkingClicked);
    public void stunt() => Promote("stunt", AnalyticsEvents.StripCarParkingClicked);
    public void bike() => Promote("bike", AnalyticsEvents.StripCarParkingClicked);
    public void traffic() => Promote("traffic", AnalyticsEvents.StripTrafficClicked);
    public void sniper() => Promote("sniper", AnalyticsEvents.StripSniperClicked);

    /// <summary>The operation that opens a target, by the target's name.</summary>
    public Action? OperationFor(string target) => target switch
    {
        "Shooting" => Shooting,
        "Parking" => Parking,
        "stunt" => stunt,
        "bike" => bike,
        "traffic" => traffic,
        "sniper" => sniper,
        _ => null,
    };

    // the page first, then the event
    private static void Promote(string target, Action logEvent)
    {
        MenuLinks.Open(MenuLinks.PromotionKey(target));
        logEvent();
    }
}
