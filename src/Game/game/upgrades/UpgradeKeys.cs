namespace Zovanteer.Game;

/// <summary>The upgrades the game ships; keys match the data file exactly (case-sensitive).</summary>
public static class UpgradeKeys
{
    public const string Income = "Income";
    public const string JumpSpeed = "JumpSpeed";
}
