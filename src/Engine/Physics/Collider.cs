using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Physics;

/// <summary>A collision shape on an object. (Placeholder: physics is being built.)</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
