using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>Marks a button that plays a rewarded video; the ad itself is handled by the screen that owns the button.</summary>
public sealed class RewardedButtonBehaviour : Behaviour
{
}
