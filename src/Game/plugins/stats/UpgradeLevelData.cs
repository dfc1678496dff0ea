namespace Zovanteer.Game;

/// <summary>One stored upgrade level; its JSON members are "UpgradeKey" and "UpgradeLevel".</summary>
public record struct UpgradeLevelData(string UpgradeKey, int UpgradeLevel);
