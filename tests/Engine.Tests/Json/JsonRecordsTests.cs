/*
 * Covers JsonRecords, which turns typed objects into JSON text and back, using the record types of
 * this namespace. Most tests write a record, compare the exact text, read it back and compare the
 * members. Others feed hand-written text to show what happens to missing, unknown, null or
 * misfitting members, when the storing hooks run, and which errors name a member path or a text
 * position.
 */
using System.Numerics;
using Zovanteer.Engine.Json;

namespace Zovanteer.Engine.Tests.Json;

public class JsonRecordsTests
{
    [Fact]
    public void Records_are_written_member_by_member_with_enums_as_numbers_and_floats_marked()
    {
        var table = new UpgradeTable
        {
            Upgrades =
            {
                new Upgrade { Key = "Income", MaxLevel = 50, BaseCost = 10f, CostModifiers = { new Modifier { Value = 1.15f, Kind = ModifierKind.Multiply } } },
                new Upgrade { Key = "JumpSpeed", BaseCost = 0.1f, SaveUpgrade = false },
            },
        };

        string text = JsonRecords.Write(table);

        // Members appear in declaration order. Multiply is written as 1, the float 10 gets a ".0",
        // and the second upgrade shows that untouched members are written with their defaults,
        // such as MaxLevel 10.
        Assert.Equal(
            "{\"Upgrades\":[" +
            "{\"Key\":\"Income\",\"MaxLevel\":50,\"BaseCost\":10.0,\"CostModifiers\":[{\"Value\":1.15,\"Kind\":1}],\"SaveUpgrade\":true}," +
            "{\"Key\":\"JumpSpeed\",\"MaxLevel\":10,\"BaseCost\":0.1,\"CostModifiers\":[],\"SaveUpgrade\":false}]}",
            text);
        var back = JsonRecords.Read<UpgradeTable>(text);
        // Writing the copy again compares all stored members at once, since the records define no
        // equality of their own.
        Assert.Equal(text, JsonRecords.Write(back));
        Assert.Equal(1.15f, back.Upgrades[0].CostModifiers[0].Value);
    }

    [Fact]
    public void Private_members_are_stored_only_when_marked_and_under_their_given_names()
    {
        var settings = new ServerSettings("id123", 1.4f) { PersistentProgressEnabled = true };

        string text = JsonRecords.Write(settings);

        // The public PersistentProgressEnabled is kept out by its NotStored mark and the private
        // _neverStored by having no mark. trackProgress has a mark without a name, so its field
        // name is used.
        Assert.Equal("{\"minClientVersion\":1.4,\"appStoreId\":\"id123\",\"trackProgress\":true}", text);
        var back = JsonRecords.Read<ServerSettings>("{\"minClientVersion\":2,\"trackProgress\":false,\"PersistentProgressEnabled\":true,\"_neverStored\":1}");
        // The whole number 2 is accepted for a float. The absent appStoreId stays null, and the
        // two members that are not stored ignore the text: the flag stays false and the other
        // value stays 99.
        Assert.Equal((2f, null, false, false, 99), (back.MinClientVersion, back.AppStoreId, back.TrackProgress, back.PersistentProgressEnabled, back.NeverStored));
    }

    [Fact]
    public void Missing_members_keep_their_defaults_unknown_ones_are_ignored_and_null_leaves_plain_values_alone()
    {
        // The null for MaxLevel leaves the default 10, and the empty modifier object still adds
        // one entry, whose Kind is the zero value Percent.
        var upgrade = JsonRecords.Read<Upgrade>("{\"Key\":\"Income\",\"Extra\":{\"deep\":[1,2]},\"MaxLevel\":null,\"CostModifiers\":[{}]}");

        Assert.Equal("Income", upgrade.Key);
        Assert.Equal(10, upgrade.MaxLevel);
        Assert.True(upgrade.SaveUpgrade);
        Assert.Equal(ModifierKind.Percent, Assert.Single(upgrade.CostModifiers).Kind);
        Assert.Empty(JsonRecords.Read<UpgradeTable>("{}").Upgrades);
        Assert.Null(JsonRecords.Read<UpgradeTable>("null"));
    }

    [Fact]
    public void Every_member_kind_round_trips()
    {
        // Values are picked to expose loss: 2^60 + 1 has no exact double, so reading it by way of
        // a double would drop the final 1, and a third needs all the digits a double can give. The
        // child is nested to show that the same rules hold one level down.
        var value = new Everything
        {
            Big = (1L << 60) + 1,
            Ratio = 1.0 / 3.0,
            Scores = new[] { 3, -1 },
            Position = new Vector3(1.5f, -2f, 0.1f),
            Counts = { ["a"] = 1, ["b"] = 2 },
            Maybe = 4,
            Note = null,
            Kinds = new List<ModifierKind> { ModifierKind.Sum },
            Label = "changed",
            Callback = () => { },
            Child = new Everything { Big = -5, Maybe = null },
        };

        string text = JsonRecords.Write(value, indented: true);
        var back = JsonRecords.Read<Everything>(text);

        // Callback is set to a real delegate, so its absence shows that such members are skipped
        // and not merely left out as null.
        Assert.DoesNotContain("Callback", text);
        Assert.DoesNotContain("Computed", text);
        Assert.Equal(value.Big, back.Big);
        Assert.Equal(value.Ratio, back.Ratio);
        Assert.Equal(value.Scores, back.Scores);
        Assert.Equal(value.Position, back.Position);
        Assert.Equal(value.Counts, back.Counts);
        Assert.Equal(4, back.Maybe);
        Assert.Null(back.Note);
        Assert.Equal(value.Kinds, back.Kinds);
        Assert.Equal("changed", back.Label);
        Assert.Equal(-5, back.Child!.Big);
        Assert.Null(back.Child.Maybe);
        Assert.Null(back.Child.Child);
    }

    [Fact]
    public void Hooks_run_before_storing_and_after_loading_also_for_nested_records()
    {
        var holder = new TableHolder { Name = "progress" };
        holder.Table.Put("L001", 3);
        holder.Table.Put("L002", 7);

        string text = JsonRecords.Write(holder);

        // HookCalls is itself stored and already reads 1, which proves that BeforeStore ran before
        // the members were collected. The arrays it filled are in the text too.
        Assert.Equal("{\"Name\":\"progress\",\"Table\":{\"m_keys\":[\"L001\",\"L002\"],\"m_values\":[3,7],\"HookCalls\":1}}", text);
        var back = JsonRecords.Read<TableHolder>(text);
        Assert.Equal(new Dictionary<string, int> { ["L001"] = 3, ["L002"] = 7 }, back.Table.Live);
        Assert.True(back.Table.ArraysReleased);
        // The 1 from the text is loaded first, then AfterLoad raises it to 2. Run the other way
        // round, the loaded value would overwrite the count.
        Assert.Equal(2, back.Table.HookCalls);

        // Arrays of different lengths leave the live content as it was.
        var uneven = JsonRecords.Read<MirroredTable>("{\"m_keys\":[\"a\",\"b\"],\"m_values\":[1]}");
        // Two keys against one value make AfterLoad return early, so it neither fills the
        // dictionary nor lets go of the arrays.
        Assert.Empty(uneven.Live);
        Assert.False(uneven.ArraysReleased);
    }

    [Fact]
    public void Reading_into_an_existing_record_changes_only_the_members_in_the_text()
    {
        var upgrade = new Upgrade { Key = "Income", MaxLevel = 20, BaseCost = 5f };
        JsonRecords.ReadInto("{\"MaxLevel\":30}", upgrade);
        Assert.Equal(("Income", 30, 5f), (upgrade.Key, upgrade.MaxLevel, upgrade.BaseCost));
    }

    /// <summary>
    /// Each row holds the text, the expected member path and a part of the message. Indexes in
    /// paths count from zero, a misfit at the top is called "(root)", and 3000000000 is a whole
    /// number that exceeds the int maximum of 2147483647.
    /// </summary>
    public static TheoryData<string, string, string> Misfits => new()
    {
        { "{\"Upgrades\":[{},{\"MaxLevel\":\"ten\"}]}", "Upgrades[1].MaxLevel", "expected a number, found the string \"ten\"" },
        { "{\"Upgrades\":[{\"MaxLevel\":1.5}]}", "Upgrades[0].MaxLevel", "expected a whole number" },
        { "{\"Upgrades\":[{\"MaxLevel\":3000000000}]}", "Upgrades[0].MaxLevel", "out of range for Int32" },
        { "{\"Upgrades\":{}}", "Upgrades", "expected an array, found an object" },
        { "{\"Upgrades\":[{\"CostModifiers\":[{\"Kind\":\"Double\"}]}]}", "Upgrades[0].CostModifiers[0].Kind", "a number or a name of ModifierKind" },
        { "[]", "(root)", "expected an object" },
    };

    [Theory]
    [MemberData(nameof(Misfits))]
    public void A_value_that_does_not_fit_its_member_names_the_member(string text, string path, string problem)
    {
        var error = Assert.Throws<JsonFormatException>(() => JsonRecords.Read<UpgradeTable>(text));
        Assert.Equal(path, error.MemberPath);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void Malformed_text_reports_its_position_and_unsupported_member_types_say_why()
    {
        var error = Assert.Throws<JsonFormatException>(() => JsonRecords.Read<UpgradeTable>("{\"Upgrades\":[\n{\"Key\": }]}"));
        // Lines and columns count from 1. On the second line the closing brace, found where a
        // value should be, is the ninth character.
        Assert.Equal((2, 9), (error.Line, error.Column));

        var unsupported = Assert.Throws<NotSupportedException>(() => JsonRecords.Write(new WithDate()));
        Assert.Contains("DateTime", unsupported.Message);
        Assert.Throws<ArgumentException>(() => JsonRecords.Write(new Modifier { Value = float.NaN }));
    }

    [Fact]
    public void A_record_that_contains_itself_is_refused_with_a_clear_error()
    {
        var loop = new Everything();
        // Without a check the writer would follow Child without end, so the expected outcome is an
        // exception that explains the cycle.
        loop.Child = loop;
        var error = Assert.Throws<InvalidOperationException>(() => JsonRecords.Write(loop));
        Assert.Contains("hold itself", error.Message);
    }
}
