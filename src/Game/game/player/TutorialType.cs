/*
 * Selects the tutorial to play; player movement requests Tap, TapNode and Info.
 */
namespace Zovanteer.Game;

public enum TutorialType
{
    Tap = 0,
    Drag = 1,
    Hold = 2,
    Swipe = 3,
    TapNode = 4,
    Info = 5,
}
