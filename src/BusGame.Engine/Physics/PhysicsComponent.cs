namespace BusGame.Engine;

/// <summary>
/// What rigid bodies and colliders share: they join the physics world when first active, ask to be
/// rebuilt whenever their object's activity changes, leave the world when destroyed, and start
/// afresh (not registered) when copied from a template.
/// </summary>
public abstract class PhysicsComponent : Component
{
    internal int Id;
    internal bool Dirty;
    internal bool Registered;
    internal PhysicsBodyLink? Link;
    internal int LastTransformVersion = -1;

    private protected abstract void RegisterWith(PhysicsWorld world);
    private protected abstract void MarkDirtyIn(PhysicsWorld world);
    private protected abstract void UnregisterFrom(PhysicsWorld world);

    internal override void ActiveChanged(bool active)
    {
        var world = Game.CurrentOrNull?.Physics;
        if (world == null || IsDestroyed) return;
        if (!Registered)
        {
            if (!active) return;
            RegisterWith(world);
        }
        MarkDirtyIn(world);
    }

    internal override void DestroyNow()
    {
        base.DestroyNow();
        var world = Game.CurrentOrNull?.Physics;
        if (world != null) UnregisterFrom(world);
    }

    internal override void ResetForCopy()
    {
        Id = 0;
        Dirty = false;
        Registered = false;
        Link = null;
        LastTransformVersion = -1;
    }
}
