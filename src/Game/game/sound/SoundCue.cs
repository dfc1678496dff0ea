/*
 * Names each sound; values index SoundEffects.PlayedCounts, so they must run unbroken from zero.
 */
namespace Zovanteer.Game;

/// <summary>The game's sound effects.</summary>
public enum SoundCue
{
    HookShot,
    RopeWhoosh,
    Slice,
    CoinPickup,
    Hit,
    Death,
    LevelWon,
    ButtonClick,
    GaugeTick,
    CoinsCounting,
}
