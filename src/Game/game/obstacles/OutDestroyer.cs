using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>Removes its object once it has fallen far below any course.</summary>
public sealed class OutDestroyer : Behaviour
{
    public const float DestroyHeight = -200f;

    protected override void OnFrame()
    {
        if (Transform.Position.Y < DestroyHeight) GameObject.Destroy();
    }
}
