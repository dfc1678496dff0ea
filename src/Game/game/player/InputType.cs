/*
 * Selects how InputController computes a drag's direction and which events it raises.
 */
namespace Zovanteer.Game;

public enum InputType
{
    LocalJoystick = 0,
    ScreenSpace = 1,
    ScaledScreenSpace = 2,
}
