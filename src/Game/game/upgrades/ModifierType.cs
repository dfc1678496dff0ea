namespace Zovanteer.Game;

/// <summary>Which of an upgrade's modifier lists an operation works on.</summary>
public enum ModifierType
{
    Stat = 0,
    Cost = 1,
}
