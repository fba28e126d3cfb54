#pragma warning disable CS8981 // the game's own lower-case behaviour names
using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>The passenger camera: eases towards its front or back viewpoint while passengers move.</summary>
public sealed class passengercam : Behaviour
{
    public Transform? frontpos;
    public Transform? backpos;

    /// <summary>The glide starts from where the driving camera looks, so the view never jumps.</summary>
    protected override void OnEnable()
    {
        var from = GameManager.instance?.Maindrivecamera?.Transform;
        if (from != null) Transform.SetPositionAndRotation(from.Position, from.Rotation);
    }

    protected override void Update()
    {
        float t = Math.Clamp(Time.DeltaTime * 1.5f, 0f, 1f);
        if (Player.lerpfront && frontpos != null) Ease(frontpos, t);
        if (Player.lerpback && backpos != null) Ease(backpos, t);
    }

    private void Ease(Transform target, float t)
    {
        Transform.Position = Vector3.Lerp(Transform.Position, target.Position, t);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target.Rotation, t);
    }
}
