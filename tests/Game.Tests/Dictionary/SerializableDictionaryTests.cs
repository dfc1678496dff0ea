/*
 * Checks how SerializableDictionary moves between its pairs and the two parallel arrays it is
 * stored as. OnBeforeSerialize fills the arrays from the pairs; OnAfterDeserialize rebuilds the
 * pairs from the arrays and then releases them. Table opens those arrays to the tests, and Holder
 * carries a dictionary as a field for the trip through JSON.
 */
using Zovanteer.Engine.Json;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Dictionary;

public class SerializableDictionaryTests
{
    private sealed class Table : SerializableDictionary<string, int>
    {
        public string[]? StagedKeys => StoredKeys;
        public int[]? StagedValues => StoredValues;

        /// <summary>
        /// Puts arrays in place without OnBeforeSerialize, so that a load with missing, unequal or
        /// repeated entries can be played out.
        /// </summary>
        public void Stage(string[]? keys, int[]? values)
        {
            StoredKeys = keys;
            StoredValues = values;
        }
    }

    public sealed class Holder
    {
        public SerializableDictionary<string, int> Scores = new();
    }

    [Fact]
    public void Storing_copies_the_pairs_in_order_and_rebuilding_releases_the_arrays()
    {
        var table = new Table { ["b"] = 2, ["a"] = 1 };
        table.OnBeforeSerialize();
        // The keys were added as b, then a, so an implementation that sorted them would fail here.
        Assert.Equal(new[] { "b", "a" }, table.StagedKeys);
        Assert.Equal(new[] { 2, 1 }, table.StagedValues);

        table.OnAfterDeserialize();
        Assert.Null(table.StagedKeys);
        Assert.Null(table.StagedValues);
        Assert.Equal(new[] { KeyValuePair.Create("b", 2), KeyValuePair.Create("a", 1) }, table.ToArray());

        var empty = new Table();
        empty.OnBeforeSerialize();
        // An empty dictionary stores two empty arrays, not null, which keeps it apart from the
        // case where nothing was stored.
        Assert.Equal((0, 0), (empty.StagedKeys!.Length, empty.StagedValues!.Length));
        empty.OnAfterDeserialize();
        Assert.Empty(empty);
    }

    [Theory]
    [InlineData(new[] { "x", "y" }, new[] { 1 })]
    [InlineData(null, new[] { 1 })]
    [InlineData(new[] { "x" }, null)]
    public void Arrays_that_cannot_be_paired_leave_everything_unchanged(string[]? keys, int[]? values)
    {
        var table = new Table { ["kept"] = 7 };
        table.Stage(keys, values);
        table.OnAfterDeserialize();
        // With unequal lengths or one array missing, the rebuild does nothing: the old pair stays,
        // and the arrays are not released, which the Same checks confirm by reference.
        Assert.Equal(new[] { KeyValuePair.Create("kept", 7) }, table.ToArray());
        Assert.Same(keys, table.StagedKeys);
        Assert.Same(values, table.StagedValues);
    }

    [Fact]
    public void A_repeated_key_keeps_its_later_value()
    {
        var table = new Table();
        table.Stage(new[] { "a", "b", "a" }, new[] { 1, 2, 3 });
        table.OnAfterDeserialize();
        // Key a stands at index 0 and again at index 2, so 3 replaces 1 and three stored entries
        // give two pairs, without a duplicate-key exception.
        Assert.Equal((2, 3, 2), (table.Count, table["a"], table["b"]));
    }

    [Fact]
    public void The_json_form_is_the_two_arrays_and_reads_back_to_the_same_pairs()
    {
        var holder = new Holder();
        holder.Scores.Add("gold", 3);
        holder.Scores.Add("silver", 2);

        string text = JsonRecords.Write(holder);
        // The text is compared in full because m_keys and m_values are the stored names; changing
        // either would no longer match data written under them.
        Assert.Equal("{\"Scores\":{\"m_keys\":[\"gold\",\"silver\"],\"m_values\":[3,2]}}", text);

        var read = JsonRecords.Read<Holder>(text);
        Assert.Equal(holder.Scores.ToArray(), read.Scores.ToArray());
        Assert.Equal(2, read.Scores.Count);
        Assert.Throws<KeyNotFoundException>(() => read.Scores["bronze"]);
        // Add still refuses an existing key, unlike the rebuild from arrays, where a later entry
        // overwrites.
        Assert.Throws<ArgumentException>(() => read.Scores.Add("gold", 1));
    }
}
