using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>Slows the game down to a quarter of its speed and back.</summary>
public sealed class SlowmoToggler : Behaviour
{
    public const float SlowTimeScale = 0.25f;

    public void Slowmo(bool slowmo) => World.Time.Scale = slowmo ? SlowTimeScale : 1f;
}
