using Zovanteer.Engine.Physics;
using Zovanteer.Engine.Scene;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>Piece transform → the bone of the whole body whose pose the piece copies.</summary>
public sealed class PieceBoneMap : SerializableDictionary<Transform, Transform>
{
}

/// <summary>One loose piece group of a sliced body: its physics bodies and the bones its pieces copy.</summary>
public sealed class BodyPart
{
    public List<PhysicsBody> Rigidbodies { get; } = new();
    public PieceBoneMap RelatedBones { get; } = new();
}
