using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>The live upgrades by key.</summary>
public sealed class UpgradeDictionary : SerializableDictionary<string, UpgradeStat>
{
}
