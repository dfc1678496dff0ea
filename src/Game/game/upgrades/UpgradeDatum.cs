using System.Globalization;

namespace Zovanteer.Game;

/// <summary>One upgrade's definition as the data file and the remote setting give it.</summary>
public sealed class UpgradeDatum
{
    /// <summary>Above this an entry is refused: its tables would cost memory for levels no player reaches.</summary>
    public const int MaxLevelLimit = 10_000;

    public string Key { get; set; } = "";

    public int MaxLevel { get; set; }

    /// <summary>The stat at levels 0 and 1.</summary>
    public float BaseStat { get; set; }

    /// <summary>The price at levels 0 and 1.</summary>
    public float BaseCost { get; set; }

    public List<ValueModifier> StatModifiers { get; set; } = new();

    public List<ValueModifier> CostModifiers { get; set; } = new();

    /// <summary>Whether the bought level is kept in the player's data.</summary>
    public bool SaveUpgrade { get; set; }

    /// <summary>
    /// Why this entry cannot be used, for people; null when it can. JSON nulls in the modifier lists count as
    /// empty lists and are replaced by them here.
    /// </summary>
    public string? FindProblem()
    {
        StatModifiers ??= new List<ValueModifier>();
        CostModifiers ??= new List<ValueModifier>();
        if (string.IsNullOrEmpty(Key)) return "it has no \"Key\"";
        string name = "the upgrade \"" + Key + "\"";
        if (MaxLevel < 1 || MaxLevel > MaxLevelLimit)
            return string.Format(CultureInfo.InvariantCulture, "{0} has \"MaxLevel\" {1}; it must be from 1 to {2}", name, MaxLevel, MaxLevelLimit);
        if (!float.IsFinite(BaseStat)) return name + " has a \"BaseStat\" that is not a finite number";
        if (!float.IsFinite(BaseCost) || BaseCost < 0f) return name + " has a \"BaseCost\" that is not a finite number of 0 or more";
        return FindModifierProblem(StatModifiers, name, "StatModifiers") ?? FindModifierProblem(CostModifiers, name, "CostModifiers")
            ?? FindTableProblem(BaseCost, CostModifiers, name, "price", mayBeNegative: false)
            ?? FindTableProblem(BaseStat, StatModifiers, name, "value", mayBeNegative: BaseStat < 0f);
    }

    /// <summary>
    /// Sound base values and modifiers can still work out to a price below zero (which would pay the player) or
    /// beyond the float range at a later level; the worked-out table is checked level by level, as it will be built.
    /// </summary>
    private string? FindTableProblem(float baseValue, List<ValueModifier> modifiers, string name, string what, bool mayBeNegative)
    {
        float value = baseValue;
        for (int level = 2; level <= MaxLevel; level++)
        {
            for (int m = 0; m < modifiers.Count; m++) modifiers[m].ApplyModifier(ref value);
            if (!float.IsFinite(value))
                return string.Format(CultureInfo.InvariantCulture, "{0} works out to a {1} that is not a finite number at level {2}", name, what, level);
            if (value < 0f && !mayBeNegative)
                return string.Format(CultureInfo.InvariantCulture, "{0} works out to a negative {1} ({2}) at level {3}", name, what, value, level);
        }
        return null;
    }

    private static string? FindModifierProblem(List<ValueModifier> modifiers, string name, string member)
    {
        for (int i = 0; i < modifiers.Count; i++)
        {
            var modifier = modifiers[i];
            string where = string.Format(CultureInfo.InvariantCulture, "{0} \"{1}\"[{2}]", name, member, i);
            if (modifier is null) return where + " is null";
            if (!float.IsFinite(modifier.Value)) return where + " has a \"Value\" that is not a finite number";
            if (modifier.Modifier is not (ValueModifierType.Percent or ValueModifierType.Multiply or ValueModifierType.Sum))
                return string.Format(CultureInfo.InvariantCulture, "{0} has \"Modifier\" {1}; it must be 0 (percent), 1 (multiply) or 2 (sum)", where, (int)modifier.Modifier);
        }
        return null;
    }
}
