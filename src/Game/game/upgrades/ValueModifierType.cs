namespace Zovanteer.Game;

/// <summary>How a modifier changes a value: by a percentage, a factor or an addition.</summary>
public enum ValueModifierType
{
    Percent = 0,
    Multiply = 1,
    Sum = 2,
}
