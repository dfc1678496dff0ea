using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>Marks a node of the course: where the hook bites, where the character flies to and where it hangs.</summary>
public sealed class NodeBehaviour : Behaviour
{
    public NodeType NodeType { get; set; }

    /// <summary>The point the character flies to.</summary>
    public Transform? JumpPoint { get; set; }

    /// <summary>The point the character settles at once it holds the node.</summary>
    public Transform? CharacterPoint { get; set; }

    // A node without its points is broken level data; hanging on the node itself keeps the game playable.
    public Transform GetJumpPoint() => JumpPoint is { GameObject.IsAlive: true } point ? point : Transform;

    public Transform GetCharacterPoint() => CharacterPoint is { GameObject.IsAlive: true } point ? point : Transform;
}
