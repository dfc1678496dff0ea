using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>The reward layout with the multiplier gauge and a claim that plays a rewarded video.</summary>
public readonly record struct AdGroup
{
    public required Transform MultiplierArea { get; init; }
    public required Transform EarnedAmountArea { get; init; }
    public required GameObject GroupMainObject { get; init; }
    public required Label EarnedAmountText { get; init; }
    public required Button ClaimButton { get; init; }

    /// <summary>The moving needle.</summary>
    public required RectTransform MultiplierGauge { get; init; }
    public required RectTransform MultiplierGaugeStartPos { get; init; }
    public required RectTransform MultiplierGaugeEndPos { get; init; }
    public required Transform InitialCoinTransform { get; init; }
}
