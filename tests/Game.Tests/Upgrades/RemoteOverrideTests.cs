/*
 * Checks how a remote settings value meets the upgrades read from the local file: entries under
 * UpgradeData.RemoteUpgradeDataKey replace the loaded ones by key, and the manager then rebuilds
 * its upgrades. The tests fill a FakeRemoteSettings, call Deliver and step the host, then compare
 * the data, the live upgrades and the counts of events raised. They cover arrival after the load,
 * arrival before it, and repeated arrivals. The last test leaves the manager out and follows
 * RemoteString alone through the same provider.
 */
using Zovanteer.Engine.Logging;
using Zovanteer.Sdk;
using static Zovanteer.Game.Tests.Upgrades.UpgradeJson;

namespace Zovanteer.Game.Tests.Upgrades;

public class RemoteOverrideTests
{
    /// <summary>
    /// The maxima 30 and 10 are what a case expects wherever its remote value changes nothing.
    /// </summary>
    private static readonly string LocalFile = Of(
        Entry(UpgradeKeys.Income, 30, 150f, cost: new[] { Percent(12f) }),
        Entry(UpgradeKeys.JumpSpeed, 10, 200f));

    /// <summary>
    /// A remote value is taken whole or not at all. In "unusable entry" the Income entry with 5 is
    /// fine, but JumpSpeed's -1 rejects both, so Income stays at 30. An empty value still counts as
    /// applied and causes a rebuild, though it replaces no entry.
    /// </summary>
    public static TheoryData<string, string, bool, int, int, string?> Cases => new()
    {
        // name, remote value, applied, Income's max level after, JumpSpeed's max level after, expected error line
        { "replaces only its keys", Of(Entry(UpgradeKeys.JumpSpeed, 6, 90f), Entry("Unknown", 3, 1f)), true, 30, 6, null },
        { "empty replaces nothing", "", true, 30, 10, null },
        { "not JSON", "{ \"Upgrades\": [", false, 30, 10, "is not upgrade data and is ignored" },
        { "wrong kind", "{ \"Upgrades\": 5 }", false, 30, 10, "is not upgrade data and is ignored" },
        { "lone surrogate", "{ \"Upgrades\": [ { \"Key\": \"\\ud800\" } ] }", false, 30, 10, "is not upgrade data and is ignored" },
        { "unusable entry", Of(Entry(UpgradeKeys.Income, 5, 1f), Entry(UpgradeKeys.JumpSpeed, -1, 1f)), false, 30, 10, "\"MaxLevel\" -1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_remote_value_arriving_after_the_load_overrides_by_key_or_is_reported_and_ignored(
        string name, string remoteValue, bool applied, int incomeMax, int jumpMax, string? error)
    {
        var remote = new FakeRemoteSettings();
        using var scene = new UpgradeScene(LocalFile, remote: remote);
        Assert.True(scene.RunUntilLoaded(), name);
        // Taken to level 2 before the override, so the test can tell a restored level from a fresh
        // level 1, and the old object can be compared with the one found afterwards.
        var incomeBefore = UpgradeManager.GetUpgrade(UpgradeKeys.Income)!;
        incomeBefore.LevelUp();
        int rebuilds = 0;
        // Subscribed after the load, so the build made by the load itself is not counted.
        UpgradeManager.UpgradeStatsBuilt += () => rebuilds++;

        remote.Values[UpgradeData.RemoteUpgradeDataKey] = remoteValue;
        remote.Deliver();
        scene.Host.Step();

        var data = scene.Manager!.UpgradeData;
        Assert.Equal(applied, data.IsRemoteDataUpdated);
        Assert.Equal(applied ? 1 : 0, rebuilds);
        // The same two keys in file order are expected in every case: the remote key "Unknown" is
        // not added, and a replaced entry keeps its place.
        Assert.Equal(new[] { UpgradeKeys.Income, UpgradeKeys.JumpSpeed }, data.Upgrades.ConvertAll(u => u.Key));
        var income = UpgradeManager.GetUpgrade(UpgradeKeys.Income)!;
        Assert.Equal(incomeMax, income.MaxLevel);
        Assert.Equal(jumpMax, UpgradeManager.GetUpgrade(UpgradeKeys.JumpSpeed)!.MaxLevel);
        // A rebuild makes new objects; the bought level comes back from the store.
        Assert.Equal(!applied, ReferenceEquals(incomeBefore, income));
        Assert.Equal(2, income.Level);
        if (error is null) Assert.DoesNotContain(scene.Log.Lines, l => l.Severity == LogSeverity.Error);
        else Assert.Contains(scene.Log.Lines, l => l.Severity == LogSeverity.Error && l.Line.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void A_remote_value_received_before_the_load_is_applied_as_the_load_completes()
    {
        var remote = new FakeRemoteSettings { Values = { [UpgradeData.RemoteUpgradeDataKey] = Of(Entry(UpgradeKeys.Income, 7, 50f)) } };
        // The manager is held back so that the settings are delivered before the file read has
        // begun.
        using var scene = new UpgradeScene(LocalFile, remote: remote, startManager: false);
        remote.Deliver();
        scene.StartManager();

        Assert.True(scene.RunUntilLoaded());

        Assert.True(scene.Manager!.UpgradeData.IsRemoteDataUpdated);
        // The file gives 30 and 150, so 7 and 50 can only come from the remote entry. Cost is the
        // base price here because the upgrade is at level 1.
        Assert.Equal(7, UpgradeManager.GetUpgrade(UpgradeKeys.Income)!.MaxLevel);
        Assert.Equal(50f, UpgradeManager.GetUpgrade(UpgradeKeys.Income)!.Cost);
    }

    [Fact]
    public void The_override_is_taken_once_and_a_later_load_of_the_file_does_not_reach_the_data()
    {
        var remote = new FakeRemoteSettings();
        using var scene = new UpgradeScene(LocalFile, remote: remote);
        Assert.True(scene.RunUntilLoaded());
        var data = scene.Manager!.UpgradeData;
        int applied = 0, rebuilds = 0;
        // Two separate signals: ValuesUpdated tells that the data took an override,
        // UpgradeStatsBuilt that the manager made new upgrades. Counting both shows below that the
        // first can happen without the second.
        UpgradeData.ValuesUpdated += () => applied++;
        UpgradeManager.UpgradeStatsBuilt += () => rebuilds++;

        remote.Values[UpgradeData.RemoteUpgradeDataKey] = Of(Entry(UpgradeKeys.JumpSpeed, 6, 90f));
        remote.Deliver();
        scene.Host.Step();
        Assert.Equal((1, 1), (applied, rebuilds));

        // A second set of remote settings is not applied again.
        remote.Values[UpgradeData.RemoteUpgradeDataKey] = Of(Entry(UpgradeKeys.JumpSpeed, 4, 90f));
        remote.Deliver();
        scene.Host.Step();
        Assert.Equal((1, 1), (applied, rebuilds));
        Assert.Equal(6, UpgradeManager.GetUpgrade(UpgradeKeys.JumpSpeed)!.MaxLevel);

        // An override applied by hand no longer rebuilds: the manager's rebuild was for one arrival.
        data.ApplyRemoteData(Of(Entry(UpgradeKeys.JumpSpeed, 5, 90f)));
        Assert.Equal((2, 1), (applied, rebuilds));

        // The file read again (for someone else) does not replace the loaded definitions.
        var upgrades = data.Upgrades;
        int loads = 0;
        // Waiting for this event proves the second read has finished; without it, the check for
        // the same list could pass simply because nothing had arrived yet.
        UpgradeDataSerializer.UpgradeDataLoaded += _ => loads++;
        UpgradeDataSerializer.LoadData();
        Assert.True(scene.Host.StepUntil(() => loads == 1), "the file was not read again");
        Assert.Same(upgrades, data.Upgrades);
        Assert.Equal(1, rebuilds);
    }

    [Fact]
    public void Remote_strings_keep_their_default_until_a_set_with_their_key_arrives()
    {
        var remote = new FakeRemoteSettings { Values = { ["greeting"] = "hello" } };
        // No file and no manager: a RemoteString needs only the provider.
        using var scene = new UpgradeScene(json: null, remote: remote, startManager: false);
        // All three exist before any delivery: one whose key the provider holds, one with an empty
        // key, and one whose key is missing from the set.
        var early = new RemoteString("greeting", "hi");
        var unnamed = new RemoteString("", "fixed");
        var absent = new RemoteString("other", "kept");
        int updates = 0;
        early.ValueUpdated += () => updates++;

        Assert.Equal("hi", (string)early);
        remote.Deliver();

        Assert.Equal(("hello", true, 1), (early.Value, early.IsUpdated, updates));
        Assert.Equal("fixed", unnamed.Value);
        Assert.Equal(("kept", false), (absent.Value, absent.IsUpdated));
        // Created after the delivery, it has the remote value at once instead of waiting for
        // another set.
        Assert.Equal("hello", new RemoteString("greeting", "late").Value);

        // Disposing ends the updates: the second delivery carries a changed value, yet the count
        // stays at 1.
        early.Dispose();
        remote.Values["greeting"] = "again";
        remote.Deliver();
        Assert.Equal(1, updates);
    }
}
