/*
 * Kinds of enemy; RangedEnemyBehaviour sets Static each time it is initialized.
 */
namespace Zovanteer.Game;

public enum EnemyType
{
    Default = 0,
    Jetpack = 1,
    Static = 2,
    Boss = 3,
}
