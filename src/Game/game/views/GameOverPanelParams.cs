using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>How the game flow opens the reward panel and gets control back when the player leaves it.</summary>
public sealed class GameOverPanelParams : PanelParams
{
    public GameOverPanelParams(bool isSuccess, int earnedCoin, Action? onCompleted) : base(GameContentTypes.GameOverPanel)
    {
        IsSuccess = isSuccess;
        EarnedCoin = earnedCoin;
        OnCompleted = onCompleted;
    }

    public bool IsSuccess { get; }

    /// <summary>The coins earned; −1 asks the panel to draw an amount.</summary>
    public int EarnedCoin { get; }

    public Action? OnCompleted { get; }
}
