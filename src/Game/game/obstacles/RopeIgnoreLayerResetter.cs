using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>Puts its object on the layer ray casts skip, so taps aimed at nodes pass through ropes.</summary>
public sealed class RopeIgnoreLayerResetter : Behaviour
{
    protected override void OnStarted() => GameObject.Layer = Layers.IgnoreRaycasts;
}
