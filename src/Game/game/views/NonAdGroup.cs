using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>The plain reward layout: the earned amount and one claim button.</summary>
public readonly record struct NonAdGroup
{
    public required Transform EarnedAmountArea { get; init; }
    public required GameObject GroupMainObject { get; init; }
    public required Button ClaimButton { get; init; }
    public required Label EarnedAmountText { get; init; }
    public required Transform InitialCoinTransform { get; init; }
}
