namespace BusGame.Engine;

/// <summary>The scene's rigid bodies, colliders and sensor volumes, stepped at a fixed rate.</summary>
public sealed class PhysicsWorld
{
    private readonly Game game;

    internal PhysicsWorld(Game game) => this.game = game;

    internal void Step(float dt)
    {
        _ = game;
        _ = dt;
    }
}
