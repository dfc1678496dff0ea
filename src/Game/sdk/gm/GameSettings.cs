namespace Zovanteer.Sdk;

/// <summary>The start configuration the game's build sets on the management controller.</summary>
public sealed class GameSettings
{
    public string AppStoreId { get; init; } = "";
    public bool PersistentProgressEnabled { get; init; }

    /// <summary>Not part of the build's data, so always false when the controller reads it.</summary>
    public bool LegacyMarketingEnabled => false;
}
