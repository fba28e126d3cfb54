/*
 * Holds the player's bus on the grid by braking it on each update until a timer from Awake calls
 * breakfalse, which opens the driving screen and schedules wrongwy. RacingManager shares the
 * isBreak flag and can set it again for a later hold. Coins come in through the trigger callback,
 * which pays cash and has the manager refresh the balance.
 */
#pragma warning disable CS8981 // the game's own lower-case behaviour names
using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The player's racing bus: held at the start for the countdown, then it shows the map and the
/// driving screen and, 3 s later, arms the wrong-way sign; it collects coins, shows the speed effect
/// above 145 and owns the label with the player's name.
/// </summary>
public sealed class breakk : Behaviour
{
    public const float HoldSeconds = 9.4f;
    public const float SpeedEffectAbove = 145f;

    public static breakk? instance;

    public RigidBody? rig;
    public bool isBreak = true;
    public bool wrongway;
    public GameObject? coinparticle;
    public GameObject? speed_effects;
    public Text? playername;

    private CarController? car;
    private readonly List<GameObject> bursts = new(4);

    [ResetStatics]
    internal static void ResetStatics() => instance = null;

    public breakk()
    {
        isBreak = true;
        wrongway = false;
    }

    protected override void Awake()
    {
        instance = this;
        rig = GetComponent<RigidBody>();
        car = GetComponent<CarController>();
        Invoke(nameof(breakfalse), HoldSeconds);
        if (coinparticle != null) CoinBurst.Prepare(coinparticle, bursts);
    }

    protected override void Update()
    {
        if (isBreak) ApplyBrakes();
        float speed = car?.Speed ?? 0f;
        bool fast = speed > SpeedEffectAbove;
        // Compares with the current state first, so the effect is switched only when the speed
        // crosses the limit.
        if (speed_effects != null && speed_effects.ActiveSelf != fast) speed_effects.SetActive(fast);
    }

    public void ApplyBrakes()
    {
        // Removes half the velocity on each call: 8 becomes 4, then 2, then 1.
        if (rig != null) rig.Velocity += 0.5f * (Vector3.Zero - rig.Velocity);
    }

    public void breakfalse()
    {
        isBreak = false;
        RacingManager.instance?.MapItems?.SetActive(true);
        RacingManager.instance?.Gamepaly_panel?.SetActive(true);
        // With the 9.4 s hold, wrongway turns true about 12.4 s after Awake.
        Invoke(nameof(wrongwy), 3f);
    }

    public void wrongwy() => wrongway = true;

    protected override void OnTriggerEnter(Collider other) => TriggerEntered(other.GameObject);

    internal void TriggerEntered(GameObject go)
    {
        if (!go.CompareTag("coin")) return;
        var rm = RacingManager.instance;
        rm?.coinspicksound?.Play();
        // Hiding the coin keeps it from being collected twice.
        go.SetActive(false);
        // Normalizing (0, 5, 0, 0) gives (0, 1, 0, 0), a half turn about the vertical axis.
        if (coinparticle != null) CoinBurst.Show(coinparticle, bursts, go.Transform.Position, Quaternion.Normalize(new Quaternion(0f, 5f, 0f, 0f)));
        Cash.Add(100);
        rm?.updategpcash();
    }
}
