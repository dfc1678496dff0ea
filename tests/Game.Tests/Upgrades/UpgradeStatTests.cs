/*
 * Checks a single upgrade apart from file, scene and manager: its price and value per level, its
 * stored level, its level-up event and its modifier lists. Each UpgradeStat is built from an
 * UpgradeDatum and reads or writes its level in PlayerData's UpgradeLevelDataList, so these tests
 * set up a StatsFixture before building one. A second class tests the stage before that, where
 * FindProblem looks for unusable tables in a datum and the parser limits the number of entries.
 */
using Zovanteer.Engine.Storage;
using Zovanteer.Game.Tests.Stats;
using static Zovanteer.Game.Tests.Upgrades.UpgradeJson;

namespace Zovanteer.Game.Tests.Upgrades;

public class UpgradeStatTests
{
    /// <summary>
    /// The expected arrays are indexed by level, from 0 to the maximum of 5.
    /// </summary>
    public static TheoryData<string, float, ValueModifier[], float[]> Tables => new()
    {
        // Levels 0 and 1 hold the base; each further level applies the whole list once more.
        { "percent", 100f, new[] { Percent(50f) }, new[] { 100f, 100f, 150f, 225f, 337.5f, 506.25f } },
        // Order matters: (1 + 10) × 2 = 22, then (22 + 10) × 2 = 64.
        { "sum then multiply", 1f, new[] { Sum(10f), Multiply(2f) }, new[] { 1f, 1f, 22f, 64f, 148f, 316f } },
        { "multiply then sum", 1f, new[] { Multiply(2f), Sum(10f) }, new[] { 1f, 1f, 12f, 34f, 78f, 166f } },
        { "no modifiers", 7f, Array.Empty<ValueModifier>(), new[] { 7f, 7f, 7f, 7f, 7f, 7f } },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Tables_apply_the_modifier_list_once_per_level_above_one_in_order(string name, float baseValue, ValueModifier[] modifiers, float[] expected)
    {
        using var stats = new StatsFixture(new MemoryPreferenceStore()).Initialized();
        // The same base and modifiers serve for price and value, so one expected array checks both
        // tables.
        var upgrade = new UpgradeStat(Entry("U", 5, baseCost: baseValue, baseStat: baseValue, cost: modifiers, stat: modifiers));

        for (int level = 0; level <= 5; level++)
        {
            Assert.True(Math.Abs(expected[level] - upgrade.GetCost(level)) < 1e-3f, $"{name}: cost at {level} is {upgrade.GetCost(level)}");
            Assert.True(Math.Abs(expected[level] - upgrade.GetStat(level)) < 1e-3f, $"{name}: stat at {level} is {upgrade.GetStat(level)}");
        }
        // Just outside the table, below 0 and above the maximum of 5, the price is 0.
        Assert.Equal(0f, upgrade.GetCost(-1));
        Assert.Equal(0f, upgrade.GetCost(6));
    }

    [Fact]
    public void A_first_run_stores_level_one_only_for_saved_upgrades_and_a_later_build_takes_the_stored_level()
    {
        using var stats = new StatsFixture(new MemoryPreferenceStore()).Initialized();
        var stored = PlayerData.Instance.UpgradeLevelDataList;

        var saved = new UpgradeStat(Entry("Saved", 5, 10f));
        var unsaved = new UpgradeStat(Entry("Unsaved", 5, 10f, save: false));
        // Building the upgrade is enough to store level 1; no level-up is needed. The unsaved one
        // starts at 1 as well but leaves no entry.
        Assert.Equal(new[] { new UpgradeLevelData("Saved", 1) }, stored.ToArray());
        Assert.Equal(1, unsaved.Level);

        saved.LevelUp();
        saved.LevelUp();
        unsaved.LevelUp();
        Assert.Equal(new[] { new UpgradeLevelData("Saved", 3) }, stored.ToArray());

        // A new object with the same key stands for a later run: it takes over level 3, while the
        // unsaved one starts again at 1.
        Assert.Equal(3, new UpgradeStat(Entry("Saved", 5, 10f)).Level);
        Assert.Equal(1, new UpgradeStat(Entry("Unsaved", 5, 10f, save: false)).Level);

        // Resetting also writes to the store, so the next build starts at level 1 too.
        saved.ResetStat();
        Assert.Equal(new[] { new UpgradeLevelData("Saved", 1) }, stored.ToArray());
    }

    /// <summary>
    /// With a maximum of 5, a stored 9 plays as 5, and 0 or -3 play as 1.
    /// </summary>
    [Theory]
    [InlineData(9, 5)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    public void A_stored_level_outside_the_range_plays_inside_it_and_stays_stored(int storedLevel, int played)
    {
        using var stats = new StatsFixture(new MemoryPreferenceStore()).Initialized();
        var stored = PlayerData.Instance.UpgradeLevelDataList;
        stored.Add(new UpgradeLevelData("U", storedLevel));

        var upgrade = new UpgradeStat(Entry("U", 5, 100f, cost: new[] { Percent(50f) }));

        Assert.Equal(played, upgrade.Level);
        Assert.Equal(upgrade.GetCost(played), upgrade.Cost);
        // If the raw level 9 were used, GetCost would return 0 and the upgrade would look free;
        // limited to level 5 it costs 506.25.
        Assert.True(upgrade.Cost > 0f);
        // Limiting the level does not rewrite the store: the entry keeps its out-of-range number.
        Assert.Equal(new[] { new UpgradeLevelData("U", storedLevel) }, stored.ToArray());
    }

    [Fact]
    public void Levelling_up_stores_before_it_announces_and_stops_at_the_maximum()
    {
        using var stats = new StatsFixture(new MemoryPreferenceStore()).Initialized();
        var upgrade = new UpgradeStat(Entry("U", 3, 10f));
        var announced = new List<(UpgradeStat Stat, int StoredLevel)>();
        // The handler reads the store while the event is being raised, so the recorded 2 and 3
        // show that the new level was written first. Index 0 is enough, as only this upgrade is
        // stored.
        UpgradeStat.UpgradeLeveledUp += s => announced.Add((s, PlayerData.Instance.UpgradeLevelDataList[0].UpgradeLevel));

        // From level 1 to the maximum of 3 only two calls can succeed; the other two must neither
        // raise the level nor announce anything.
        for (int i = 0; i < 4; i++) upgrade.LevelUp();

        Assert.Equal(3, upgrade.Level);
        Assert.True(upgrade.IsMaxLevel);
        Assert.Equal(new[] { (upgrade, 2), (upgrade, 3) }, announced.ToArray());
    }

    [Fact]
    public void Modifiers_are_added_to_the_chosen_list_without_recomputing_and_other_list_kinds_are_refused()
    {
        using var stats = new StatsFixture(new MemoryPreferenceStore()).Initialized();
        var datum = Entry("U", 3, 10f);
        var upgrade = new UpgradeStat(datum);
        var doubling = Multiply(2f);

        Assert.Same(upgrade, upgrade.AddModifier(doubling, ModifierType.Cost));
        // The upgrade works on the datum's own list and not on a copy, so the change is visible
        // from both sides.
        Assert.Same(doubling, Assert.Single(datum.CostModifiers));
        Assert.Empty(upgrade.StatModifiers);
        // The table was worked out when the upgrade was built. With the doubling counted in, level
        // 3 would cost 10 × 2 × 2 = 40.
        Assert.Equal(10f, upgrade.GetCost(3));
        Assert.Same(upgrade, upgrade.RemoveModifier(doubling, ModifierType.Cost));
        Assert.Empty(datum.CostModifiers);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => upgrade.AddModifier(doubling, (ModifierType)7));
        Assert.Equal("modifierType", error.ParamName);
    }
}

public class UpgradeTableCheckTests
{
    private static UpgradeDatum Datum(float baseCost, float baseStat, int maxLevel, ValueModifier[] cost, ValueModifier[] stat) => new()
    {
        Key = "Income",
        MaxLevel = maxLevel,
        BaseCost = baseCost,
        BaseStat = baseStat,
        CostModifiers = new List<ValueModifier>(cost),
        StatModifiers = new List<ValueModifier>(stat),
    };

    /// <summary>
    /// The bad tables fail at a level above 1, so checking the base alone would miss them. The
    /// falling price runs 50, 30, 10 and is -10 at level 4. The growing one is 5e11 at level 2 and
    /// 5e31 at level 4, and passes the float limit of about 3.4e38 at level 5. A negative value is
    /// a problem only when the base was not negative.
    /// </summary>
    public static TheoryData<string, UpgradeDatum, string?> Cases => new()
    {
        { "sound tables", Datum(50f, 1f, 10, [new(15f, ValueModifierType.Percent)], [new(1f, ValueModifierType.Sum)]), null },
        { "a price that falls below zero", Datum(50f, 1f, 10, [new(-20f, ValueModifierType.Sum)], []), "negative price" },
        { "a price beyond the float range", Datum(50f, 1f, 200, [new(1e10f, ValueModifierType.Multiply)], []), "price that is not a finite number at level 5" },
        { "a value beyond the float range", Datum(50f, 1f, 200, [], [new(1e30f, ValueModifierType.Multiply)]), "value that is not a finite number" },
        { "a value that turns negative", Datum(50f, 5f, 10, [], [new(-2f, ValueModifierType.Sum)]), "negative value" },
        { "a value that starts negative may stay so", Datum(50f, -5f, 10, [], [new(-1f, ValueModifierType.Sum)]), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_worked_out_price_and_value_tables_are_checked_level_by_level(string name, UpgradeDatum datum, string? expected)
    {
        string? problem = datum.FindProblem();
        // Null from FindProblem means the datum is accepted; otherwise the text found is shown in
        // the failure.
        if (expected is null) Assert.True(problem is null, name + ": " + problem);
        else Assert.Contains(expected, problem ?? "(accepted)");
    }

    [Fact]
    public void A_file_with_more_entries_than_the_game_can_hold_is_refused_before_any_table_is_built()
    {
        // One entry over the limit, each asking for 10,000 levels. The entries also share one key,
        // yet the error is about the count, so that check comes first.
        string json = "{ \"Upgrades\": [" + string.Join(",", Enumerable.Repeat("{ \"Key\": \"k\", \"MaxLevel\": 10000 }", UpgradeDataSerializer.MaxEntries + 1)) + "] }";
        var error = Assert.Throws<Zovanteer.Engine.Json.JsonFormatException>(() => UpgradeDataSerializer.Parse(json));
        Assert.Contains("holds 101 upgrade entries; at most 100", error.Message);
    }
}
