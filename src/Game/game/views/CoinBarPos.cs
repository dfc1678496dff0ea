namespace Zovanteer.Game;

/// <summary>Where the currency bar was last moved to; it starts at neither.</summary>
public enum CoinBarPos
{
    None = 0,
    CoinBarLeft = 1,
    CoinBarRight = 2,
}
