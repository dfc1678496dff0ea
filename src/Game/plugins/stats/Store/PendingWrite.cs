using Zovanteer.Engine.Storage;

namespace Zovanteer.Plugins.VodStats;

/// <summary>
/// A stat's value as it goes to the preference store, captured on the main thread so that another thread can
/// write it. Numbers of every kind sit in <see cref="Number"/> (a float as its bit pattern), texts in <see cref="Text"/>.
/// </summary>
internal readonly record struct PendingWrite(string Key, PreferenceKind Kind, long Number, string? Text, long Version)
{
    public void WriteTo(IPreferenceStore store)
    {
        switch (Kind)
        {
            case PreferenceKind.Int: store.WriteInt(Key, (int)Number); break;
            case PreferenceKind.Float: store.WriteFloat(Key, BitConverter.Int32BitsToSingle((int)Number)); break;
            case PreferenceKind.Bool: store.WriteBool(Key, Number != 0); break;
            case PreferenceKind.Long: store.WriteLong(Key, Number); break;
            default: store.WriteString(Key, Text!); break;
        }
    }
}
