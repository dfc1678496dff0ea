/*
 * Runs the same checks against the memory store and the SQLite store, so that one can stand in for
 * the other. A theory receives the kind as a string, gets its store from Make, and passes it
 * through Reopened where values must outlast closing the file. Stores opened on a file are
 * collected in _open and closed before the temporary folder is deleted.
 */
using Zovanteer.Engine.Storage;

namespace Zovanteer.Engine.Tests.Storage;

/// <summary>The rules every store keeps, checked on the memory store and on a real file.</summary>
public sealed class PreferenceStoreBehaviourTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Holds file stores only; the memory store is not registered here.
    /// </summary>
    private readonly List<IDisposable> _open = new();

    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    private IPreferenceStore Make(string kind)
    {
        if (kind == "memory") return new MemoryPreferenceStore();
        var store = SqlitePreferenceStore.Open(_folder.File("prefs.db"), new Zovanteer.Engine.Logging.EngineLog());
        _open.Add(store);
        return store;
    }

    /// <summary>The same store after closing and opening its file again; memory stays as it is.</summary>
    private IPreferenceStore Reopened(string kind, IPreferenceStore store)
    {
        // The caller must go on with the returned store, as the file store passed in is closed.
        // That one also stays in _open and is disposed again at the end, so a second Dispose has
        // to be accepted.
        if (kind == "memory") return store;
        ((SqlitePreferenceStore)store).Dispose();
        return Make(kind);
    }

    public void Dispose()
    {
        // The stores go first, since they hold files inside the folder.
        foreach (var store in _open) store.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Every_kind_reads_back_exactly_what_was_written(string kind)
    {
        var store = Make(kind);
        // 2^53 + 1 is 9007199254740993, the first positive integer a double cannot hold. A store
        // that passed longs through a double would return 9007199254740992.
        long beyondDoublePrecision = (1L << 53) + 1;
        store.WriteInt("int", int.MinValue);
        store.WriteLong("long", beyondDoublePrecision);
        store.WriteLong("longMax", long.MaxValue);
        store.WriteFloat("float", 0.1f);
        store.WriteFloat("tiny", float.Epsilon);
        store.WriteFloat("nan", float.NaN);
        store.WriteFloat("negativeZero", -0f);
        store.WriteBool("bool", true);
        // Quotes and SQL inside the value must come back as plain text, which shows the value is
        // not pasted into a statement.
        store.WriteString("text", "Grüße, 世界 \"quoted\" 'single'; DROP TABLE preferences;");
        store.WriteString("empty", "");
        store = Reopened(kind, store);

        Assert.Equal(int.MinValue, store.ReadInt("int"));
        Assert.Equal(beyondDoublePrecision, store.ReadLong("long"));
        Assert.Equal(long.MaxValue, store.ReadLong("longMax"));
        // Compares bits, so even a change in the last digit of the float fails.
        Assert.Equal(BitConverter.SingleToInt32Bits(0.1f), BitConverter.SingleToInt32Bits(store.ReadFloat("float")));
        Assert.Equal(float.Epsilon, store.ReadFloat("tiny"));
        Assert.True(float.IsNaN(store.ReadFloat("nan")));
        // -0f equals 0f, so an equality check would miss a lost sign.
        Assert.True(float.IsNegative(store.ReadFloat("negativeZero")));
        Assert.True(store.ReadBool("bool"));
        Assert.Equal("Grüße, 世界 \"quoted\" 'single'; DROP TABLE preferences;", store.ReadString("text"));
        Assert.Equal("", store.ReadString("empty", "fallback"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_key_read_as_another_kind_gives_the_fallback_and_keeps_its_value(string kind)
    {
        var store = Make(kind);
        store.WriteInt("coins", 7);
        store.WriteString("name", "12");

        // Kinds are matched exactly, with no widening: the int 7 read as a long gives the fallback
        // -1.
        Assert.Equal(-1L, store.ReadLong("coins", -1L));
        Assert.Equal(2.5f, store.ReadFloat("coins", 2.5f));
        Assert.True(store.ReadBool("coins", true));
        Assert.Equal("none", store.ReadString("coins", "none"));
        // Text is not parsed either: "12" read as an int gives 3, not 12.
        Assert.Equal(3, store.ReadInt("name", 3));
        Assert.Equal(7, store.ReadInt("coins"));
        Assert.Equal(PreferenceKind.Int, store.KindOf("coins"));

        // Writing replaces the kind along with the value, so the int read below falls back to 9
        // even after reopening.
        store.WriteBool("coins", false);
        store = Reopened(kind, store);
        Assert.Equal(PreferenceKind.Bool, store.KindOf("coins"));
        Assert.Equal(9, store.ReadInt("coins", 9));
        Assert.Equal(4, store.ReadInt("missing", 4));
        Assert.Null(store.KindOf("missing"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Keys_can_be_tested_removed_and_cleared(string kind)
    {
        var store = Make(kind);
        store.WriteInt("a", 1);
        store.WriteString("b", "two");

        Assert.True(store.Contains("a"));
        // Keys are case-sensitive.
        Assert.False(store.Contains("A"));
        Assert.True(store.Remove("a"));
        // Remove reports whether the key was there, so the second call returns false.
        Assert.False(store.Remove("a"));
        Assert.False(store.Contains("a"));
        Assert.Equal(new[] { "b" }, store.Keys());

        store = Reopened(kind, store);
        Assert.Equal(new[] { "b" }, store.Keys());
        store.Clear();
        store = Reopened(kind, store);
        Assert.Empty(store.Keys());
        Assert.Equal("gone", store.ReadString("b", "gone"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Null_keys_and_null_strings_are_refused_with_a_clear_error(string kind)
    {
        var store = Make(kind);
        Assert.Throws<ArgumentNullException>(() => store.WriteString("text", null!));
        Assert.Throws<ArgumentNullException>(() => store.WriteInt(null!, 1));
        // The refused write must not leave a key behind.
        Assert.False(store.Contains("text"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Batched_writes_are_all_kept_and_nested_batches_commit_with_the_outermost(string kind)
    {
        var store = Make(kind);
        store.WriteInt("kept", 1);
        using (store.BeginBatch())
        {
            for (int i = 0; i < 50; i++) store.WriteInt("stat" + i, i);
            // The end of the inner scope leaves the outer batch open; the removal belongs to the
            // outer one.
            using (store.BeginBatch()) store.Remove("kept");
            // Reads inside the batch already see its writes and removals.
            Assert.Equal(49, store.ReadInt("stat49"));
            Assert.False(store.Contains("kept"));
        }
        store = Reopened(kind, store);
        // stat0 to stat49 make 50 keys; a surviving "kept" would make it 51.
        Assert.Equal(50, store.Keys().Count);
        Assert.Equal(49, store.ReadInt("stat49"));
        Assert.False(store.Contains("kept"));
    }
}
