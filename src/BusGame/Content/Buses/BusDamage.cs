using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// Dents and scratches on the body: a hard hit shows the mark nearest the point of impact, and a repair
/// clears them all.
/// </summary>
public sealed class BusDamage : Behaviour
{
    /// <summary>The closing speed (m/s) from which a hit leaves a mark; brushing a kerb or a cone does not.</summary>
    public const float HardHitSpeed = 4f;

    /// <summary>The marks, hidden until struck, and where each sits in the bus's space.</summary>
    public GameObject[] Marks = Array.Empty<GameObject>();
    public Vector3[] Spots = Array.Empty<Vector3>();

    public int MarksShown => Marks.Count(m => m.ActiveSelf);

    private Vector3 velocityBeforeStep;

    // the contact is reported after the solver has already stopped the bus: judge the blow by the speed before it
    protected override void FixedUpdate() => velocityBeforeStep = GetComponent<RigidBody>()?.Velocity ?? Vector3.Zero;

    // only the speed into the surface counts: running along a wall or bottoming out on a slope leaves no dent
    protected override void OnCollisionEnter(Collision collision)
    {
        var n = collision.Normal;
        float closing = n.LengthSquared() > 0.5f ? MathF.Abs(Vector3.Dot(velocityBeforeStep, Vector3.Normalize(n))) : velocityBeforeStep.Length();
        Struck(collision.Point, MathF.Max(collision.RelativeVelocity.Length(), closing));
    }

    /// <summary>A blow at a point of the world at a closing speed: marks the body when it is hard enough.</summary>
    public bool Struck(Vector3 worldPoint, float closingSpeed) => closingSpeed >= HardHitSpeed && Hit(worldPoint);

    /// <summary>Shows the hidden mark nearest a point in the world; false when every mark already shows.</summary>
    public bool Hit(Vector3 worldPoint)
    {
        var local = Transform.InverseTransformPoint(worldPoint);
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < Marks.Length; i++)
        {
            if (Marks[i].ActiveSelf) continue;
            float d = Vector3.DistanceSquared(local, Spots[i]);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        if (best < 0) return false;
        Marks[best].SetActive(true);
        return true;
    }

    public void Repair()
    {
        foreach (var m in Marks) m.SetActive(false);
    }

    /// <summary>Repairs the player's bus in the current scene, if it has marks.</summary>
    public static void RepairPlayer()
        => GameObject.FindWithTag(Tags.Player)?.GetComponent<BusDamage>()?.Repair();
}
