#pragma warning disable CS8981 // the game's own lower-case behaviour names
using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// A race opponent's own rules: held at the start like the player's bus, then a limiter that every
/// 9 s cuts its speed when it is in the band above 120 and up to 170, and its parking at the end.
/// </summary>
public sealed class decreasesped : Behaviour
{
    public const float BandLow = 120f;
    public const float BandHigh = 170f;

    public int speeddec = 100;
    public float velocitydec = 1.2f;
    public RigidBody? rig;
    public bool isBreak = true;

    private CarController? car;

    protected override void Awake()
    {
        rig = GetComponent<RigidBody>();
        car = GetComponent<CarController>();
        Invoke(nameof(breakfalse), breakk.HoldSeconds);
        InvokeRepeating(nameof(speeddcrease), 2f, 9f);
    }

    protected override void Update()
    {
        if (isBreak) ApplyBrakes();
    }

    public void ApplyBrakes()
    {
        if (rig != null) rig.Velocity += 0.5f * (Vector3.Zero - rig.Velocity);
    }

    public void breakfalse() => isBreak = false;

    public void speeddcrease()
    {
        if (car == null || rig == null) return;
        float speed = car.Speed;
        if (speed > BandLow && speed <= BandHigh && velocitydec != 0f)
        {
            rig.Velocity /= velocitydec;
            car.Speed = speeddec;
        }
    }

    public void isbreakEndftn()
    {
        if (rig != null) rig.Velocity = Vector3.Zero;
        var finish = FinishTriggerRacing.instance;
        if (finish == null) return;
        FinishTriggerRacing.Park(GameObject, finish.Opponentcounter);
        if (rig != null) rig.IsKinematic = true;
        finish.Opponentcounter += 1;
    }

    public void isbreakEndftn1() => Invoke(nameof(isbreakEndftn), 1f);
}
