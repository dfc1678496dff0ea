namespace Zovanteer.Game;

/// <summary>The order of an option within its category in the debug options panel (lower first; unsorted last).</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class SortAttribute(int priority) : Attribute
{
    public int Priority { get; } = priority;
}

/// <summary>How far the panel's − and + buttons move a number.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class StepAttribute(double step) : Attribute
{
    public double Step { get; } = step;
}
