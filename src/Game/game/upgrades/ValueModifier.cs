namespace Zovanteer.Game;

/// <summary>One step of an upgrade's growth per level; its JSON members are "Value" and "Modifier".</summary>
public sealed class ValueModifier
{
    public ValueModifier()
    {
    }

    public ValueModifier(float value, ValueModifierType modifier)
    {
        Value = value;
        Modifier = modifier;
    }

    public float Value { get; set; }

    public ValueModifierType Modifier { get; set; }

    /// <summary>Applies the modifier once, in place. An unknown modifier type leaves the value as it is.</summary>
    public void ApplyModifier(ref float value)
    {
        switch (Modifier)
        {
            case ValueModifierType.Percent:
                value *= Value / 100f + 1f;
                break;
            case ValueModifierType.Multiply:
                value *= Value;
                break;
            case ValueModifierType.Sum:
                value += Value;
                break;
        }
    }
}
