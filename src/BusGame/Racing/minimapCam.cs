using BusGame.Engine;

namespace BusGame;

/// <summary>The race's minimap camera: stays above the player's bus at its own height and turns with it.</summary>
public sealed class minimapCam : Behaviour
{
    public void findplayer()
    {
    }

    protected override void LateUpdate()
    {
        var bus = RacingManager.instance?.PlayerBus;
        if (bus == null) return;
        var p = bus.Transform.Position;
        Transform.Position = new System.Numerics.Vector3(p.X, Transform.Position.Y, p.Z);
        var own = Transform.EulerAngles;
        Transform.Rotation = MathUtil.FromEuler(own.X, bus.Transform.EulerAngles.Y, own.Z);
    }
}
