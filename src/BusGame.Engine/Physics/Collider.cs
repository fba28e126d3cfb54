namespace BusGame.Engine;

/// <summary>A shape that collides, or a sensor volume when <see cref="IsTrigger"/> is set.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
