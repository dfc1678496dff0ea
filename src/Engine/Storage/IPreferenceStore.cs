namespace Zovanteer.Engine.Storage;

/// <summary>
/// Typed values by key that outlive the process. A key holds one value of one kind at a time: writing a key
/// replaces whatever it held, and reading a key as a kind it was not written as gives the fallback (the
/// stored value stays). Writes are kept when the call returns; a write that cannot be kept throws
/// <see cref="PreferenceStoreException"/> and leaves the earlier value in place.
/// </summary>
public interface IPreferenceStore
{
    bool Contains(string key);

    /// <summary>The kind the key was written as, or null when the key is absent.</summary>
    PreferenceKind? KindOf(string key);

    /// <summary>A snapshot of the stored keys, in no particular order.</summary>
    IReadOnlyList<string> Keys();

    int ReadInt(string key, int fallback = 0);
    float ReadFloat(string key, float fallback = 0f);
    string ReadString(string key, string fallback = "");
    bool ReadBool(string key, bool fallback = false);
    long ReadLong(string key, long fallback = 0L);

    void WriteInt(string key, int value);
    void WriteFloat(string key, float value);
    void WriteString(string key, string value);
    void WriteBool(string key, bool value);
    void WriteLong(string key, long value);

    /// <summary>Removes the key; false when it was absent.</summary>
    bool Remove(string key);

    /// <summary>Removes every key.</summary>
    void Clear();

    /// <summary>
    /// Groups writes: until the returned scope is disposed, writes and removals are collected and then kept
    /// together in one step (one disk flush for many values). Scopes may nest; the outermost one commits. A
    /// commit that fails throws <see cref="PreferenceStoreException"/> and restores the values from before the scope.
    /// </summary>
    IDisposable BeginBatch();
}
