namespace Zovanteer.Game;

/// <summary>Build-wide configuration; this build has none.</summary>
public sealed class GameConfig
{
}
