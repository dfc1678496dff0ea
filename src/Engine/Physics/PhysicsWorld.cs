using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Physics;

/// <summary>Integrates bodies and raises trigger contacts. (Placeholder: physics is being built.)</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    internal void Step(float dt)
    {
        _ = _world;
        _ = dt;
    }
}
