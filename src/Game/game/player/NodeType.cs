/*
 * Sorts course nodes into left, right and finish; NodeBehaviour carries the value.
 */
namespace Zovanteer.Game;

public enum NodeType
{
    LeftNode = 0,
    RightNode = 1,
    Finish = 2,
}
