/*
 * Checks the way from the upgrade file to live upgrades, and what is logged when that fails. An
 * UpgradeScene writes the given text to the content folder and starts the manager; the tests then
 * step frames until upgrades exist or an error line appears. A file that is missing or malformed
 * as a whole loads nothing, while a single bad entry is dropped and the others load. The last test
 * goes the other way, saving data first and loading the result.
 */
using Zovanteer.Engine.Logging;
using static Zovanteer.Game.Tests.Upgrades.UpgradeJson;

namespace Zovanteer.Game.Tests.Upgrades;

public class UpgradeLoadingTests
{
    [Fact]
    public void The_file_is_read_into_live_upgrades_in_file_order_with_levels_stored_on_first_run()
    {
        using var scene = new UpgradeScene(Of(
            Entry("Income", 5, 100f, cost: new[] { Percent(50f) }),
            Entry("JumpSpeed", 3, 200f, save: false)));

        // Nothing is there before the first frame is stepped: starting the manager does not load
        // the file on the spot.
        Assert.Empty(UpgradeManager.UpgradeStats);
        Assert.True(scene.RunUntilLoaded());

        Assert.Equal(new[] { "Income", "JumpSpeed" }, scene.Manager!.UpgradeData.Upgrades.ConvertAll(u => u.Key));
        var income = UpgradeManager.GetUpgrade("Income")!;
        // Level 1 costs 100, level 2 costs 150, level 3 costs 225.
        Assert.Equal(225f, income.GetCost(3));
        // Keys are matched by case.
        Assert.Null(UpgradeManager.GetUpgrade("income"));
        // JumpSpeed is marked as not saved, so building it leaves no entry here.
        Assert.Equal(new[] { new UpgradeLevelData("Income", 1) }, PlayerData.Instance.UpgradeLevelDataList.ToArray());
        Assert.Equal(scene.FilePath.Replace('\\', '/'), UpgradeDataSerializer.LastPath.Replace('\\', '/'));
        Assert.Contains("\"JumpSpeed\"", UpgradeDataSerializer.LastJson, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_reported_with_its_path_and_missing_upgrades_count_as_level_zero_with_one_line()
    {
        using var scene = new UpgradeScene(json: null);

        Assert.True(scene.RunUntilLogged("Couldn't load json"));
        var line = scene.Log.Lines.Find(l => l.Line.Contains("Couldn't load json", StringComparison.Ordinal));
        Assert.Equal(LogSeverity.Error, line.Severity);
        Assert.Contains(UpgradeDataSerializer.FileName, line.Line, StringComparison.Ordinal);

        // A few more frames, so that upgrades built late, after the error, would be noticed.
        scene.Host.Step(5);
        Assert.Empty(UpgradeManager.UpgradeStats);
        Assert.Null(UpgradeManager.GetUpgrade(UpgradeKeys.Income));
        // Asked twice on purpose: both calls return 0, but the line about the missing upgrade may
        // be logged only once.
        Assert.Equal(0, UpgradeManager.GetUpgradeLevel(UpgradeKeys.Income));
        Assert.Equal(0, UpgradeManager.GetUpgradeLevel(UpgradeKeys.Income));
        Assert.Equal(1, scene.Log.Count("\"Income\" is not loaded"));
    }

    /// <summary>
    /// The rows break the file at different depths: text cut short, a field of the wrong type
    /// (reported with its path), a root that is an array or null, and a file that exists but is
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("{ \"Upgrades\": [ { \"Key\": ", "Invalid JSON at line 1")]
    [InlineData("{ \"Upgrades\": [ { \"Key\": \"Income\", \"MaxLevel\": \"ten\" } ] }", "Upgrades[0].MaxLevel")]
    [InlineData("[ 1, 2 ]", "expected an object")]
    [InlineData("null", "found null")]
    [InlineData("", "Invalid JSON")]
    public void A_file_that_is_not_upgrade_data_loads_nothing_and_says_where_it_is_wrong(string json, string fragment)
    {
        using var scene = new UpgradeScene(json);

        Assert.True(scene.RunUntilLogged("Couldn't load json"));
        var line = scene.Log.Lines.Find(l => l.Line.Contains("Couldn't load json", StringComparison.Ordinal));
        Assert.Equal(LogSeverity.Error, line.Severity);
        Assert.Contains(fragment, line.Line, StringComparison.Ordinal);
        scene.Host.Step(5);
        Assert.Empty(UpgradeManager.UpgradeStats);
    }

    [Fact]
    public void Unusable_entries_and_repeated_keys_are_left_out_with_a_line_each_and_the_rest_loads()
    {
        // The log lines number entries from 0 by their place in the file. Of the two Income
        // entries the first wins, so its maximum stays 5 and not 9; the cast to 9 makes a modifier
        // type outside those the game accepts.
        using var scene = new UpgradeScene(Of(
            Entry("Income", 5, 100f),
            Entry("JumpSpeed", 0, 100f),
            Entry("Income", 9, 1f),
            Entry("Broken", 3, 10f, cost: new[] { new ValueModifier(1f, (ValueModifierType)9) }),
            Entry("", 3, 10f)));

        Assert.True(scene.RunUntilLoaded());

        Assert.Equal(new[] { "Income" }, new List<string>(UpgradeManager.UpgradeStats.Keys));
        Assert.Equal(5, UpgradeManager.GetUpgrade("Income")!.MaxLevel);
        Assert.True(scene.Log.Has("entry 1 is left out: the upgrade \"JumpSpeed\" has \"MaxLevel\" 0"));
        Assert.True(scene.Log.Has("entry 2 is left out: the key \"Income\" appears earlier"));
        Assert.True(scene.Log.Has("entry 3 is left out: the upgrade \"Broken\" \"CostModifiers\"[0] has \"Modifier\" 9"));
        Assert.True(scene.Log.Has("entry 4 is left out: it has no \"Key\""));
    }

    [Fact]
    public void Data_written_for_authoring_is_the_file_the_game_then_loads()
    {
        // Without json the scene makes no StreamingAssets folder, so SaveData has to create it
        // along with the file.
        using var scene = new UpgradeScene(json: null, startManager: false);
        var authored = new UpgradeData { Upgrades = { Entry("Income", 4, 150.5f, baseStat: 5f, cost: new[] { Percent(20f), Sum(3f) }, stat: new[] { Sum(5f) }) } };

        authored.SaveData();
        Assert.True(File.Exists(scene.FilePath));
        Assert.Equal(File.ReadAllText(scene.FilePath), UpgradeDataSerializer.LastJson);

        scene.StartManager();
        Assert.True(scene.RunUntilLoaded());
        var income = UpgradeManager.GetUpgrade("Income")!;
        // 150.5 × 1.2 + 3 = 183.6. Had the file swapped the two modifiers, the price would be
        // (150.5 + 3) × 1.2 = 184.2, so this also checks that their order survives the round trip.
        Assert.Equal(150.5f * 1.2f + 3f, income.GetCost(2), 3);
        // Two steps of 5 above the base of 5.
        Assert.Equal(15f, income.GetStat(3));
        Assert.Equal(new[] { ValueModifierType.Percent, ValueModifierType.Sum }, income.CostModifiers.ConvertAll(m => m.Modifier));
    }
}
