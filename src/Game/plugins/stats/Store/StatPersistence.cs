using System.Globalization;
using Zovanteer.Engine.Storage;

namespace Zovanteer.Plugins.VodStats;

/// <summary>How each kind of stat is read from and written to the preference store.</summary>
internal static class StatPersistence
{
    /// <summary>The kinds in the order types are tested: int, float, string, JSON-backed, bool, long, date.</summary>
    public enum StatKind
    {
        Int,
        Float,
        String,
        Json,
        Bool,
        Long,
        Date,
    }

    public static StatKind KindOf(BaseStat stat)
    {
        var type = stat.GetStatType();
        if (type == typeof(int) && stat is IntStat) return StatKind.Int;
        if (type == typeof(float) && stat is FloatStat) return StatKind.Float;
        if (type == typeof(string) && stat is StringStat) return StatKind.String;
        if (IsJsonBacked(type)) return StatKind.Json;
        if (type == typeof(bool) && stat is BoolStat) return StatKind.Bool;
        if (type == typeof(long) && stat is LongStat) return StatKind.Long;
        if (type == typeof(DateTime) && stat is DateStat) return StatKind.Date;
        throw new InvalidCastException(string.Format(CultureInfo.InvariantCulture, "Wrong Type {0} in default player data dictionary ", type.Name));
    }

    private static bool IsJsonBacked(Type type) =>
        type.Name.Contains("ObservableList", StringComparison.Ordinal) ||
        type.Name.Contains("ObservableDict", StringComparison.Ordinal) ||
        type == typeof(IObservableModel);

    public static PreferenceKind StoredKind(StatKind kind) => kind switch
    {
        StatKind.Int => PreferenceKind.Int,
        StatKind.Float => PreferenceKind.Float,
        StatKind.Bool => PreferenceKind.Bool,
        StatKind.Long or StatKind.Date => PreferenceKind.Long,
        _ => PreferenceKind.String,
    };

    /// <summary>
    /// The stat as loaded from the store. Most kinds come back as a new stat object with the old range;
    /// JSON-backed stats keep their object and rebuild their container. Values out of range are kept as stored.
    /// </summary>
    public static BaseStat Load(IPreferenceStore store, string key, BaseStat stat, StatKind kind, out string shown)
    {
        switch (kind)
        {
            case StatKind.Int:
            {
                var old = (IntStat)stat;
                var loaded = new IntStat(old.Min, old.Max, store.ReadInt(key, old.Current));
                shown = Show(loaded.Current);
                return loaded;
            }
            case StatKind.Float:
            {
                var old = (FloatStat)stat;
                var loaded = new FloatStat(old.Min, old.Max, store.ReadFloat(key, old.Current));
                shown = Show(loaded.Current);
                return loaded;
            }
            case StatKind.String:
            {
                var loaded = new StringStat(store.ReadString(key, ((StringStat)stat).Current));
                shown = loaded.Current;
                return loaded;
            }
            case StatKind.Json:
            {
                if (stat is not StringStat text)
                {
                    shown = "";
                    return stat;
                }
                text.Reconstruct(store.ReadString(key, text.Current));
                shown = text.Current;
                return text;
            }
            case StatKind.Bool:
            {
                var loaded = new BoolStat(store.ReadBool(key, ((BoolStat)stat).Current));
                shown = Show(loaded.Current);
                return loaded;
            }
            case StatKind.Long:
            {
                var old = (LongStat)stat;
                var loaded = new LongStat(old.Min, old.Max, store.ReadLong(key, old.Current));
                shown = Show(loaded.Current);
                return loaded;
            }
            default:
            {
                // Ticks outside the representable range throw here and are reported by the caller.
                var loaded = new DateStat(new DateTime(store.ReadLong(key, ((DateStat)stat).Current.Ticks)));
                shown = ShowDate(loaded.Current);
                return loaded;
            }
        }
    }

    /// <summary>
    /// Hands the stat's current value to the saver; false when there is nothing to write (a JSON kind that is
    /// not text). <paramref name="shown"/> is the value as text, made only when <paramref name="describe"/> is set.
    /// </summary>
    public static bool Capture(StatSaver saver, string key, BaseStat stat, StatKind kind, bool describe, out string shown)
    {
        shown = "";
        switch (kind)
        {
            case StatKind.Int:
                int whole = ((IntStat)stat).Current;
                saver.Add(key, PreferenceKind.Int, whole, null);
                if (describe) shown = Show(whole);
                return true;
            case StatKind.Float:
                float real = ((FloatStat)stat).Current;
                saver.Add(key, PreferenceKind.Float, BitConverter.SingleToInt32Bits(real), null);
                if (describe) shown = Show(real);
                return true;
            case StatKind.String:
            case StatKind.Json:
                if (stat is not StringStat text) return false;
                saver.Add(key, PreferenceKind.String, 0, text.Current);
                if (describe) shown = text.Current;
                return true;
            case StatKind.Bool:
                bool flag = ((BoolStat)stat).Current;
                saver.Add(key, PreferenceKind.Bool, flag ? 1 : 0, null);
                if (describe) shown = Show(flag);
                return true;
            case StatKind.Long:
                long big = ((LongStat)stat).Current;
                saver.Add(key, PreferenceKind.Long, big, null);
                if (describe) shown = Show(big);
                return true;
            default:
                var date = ((DateStat)stat).Current;
                saver.Add(key, PreferenceKind.Long, date.Ticks, null);
                if (describe) shown = ShowDate(date);
                return true;
        }
    }

    private static string Show(int value) => value.ToString(CultureInfo.InvariantCulture);
    private static string Show(long value) => value.ToString(CultureInfo.InvariantCulture);
    private static string Show(float value) => value.ToString(CultureInfo.InvariantCulture);
    private static string Show(bool value) => value ? "True" : "False";
    private static string ShowDate(DateTime value) => value.ToString("G", CultureInfo.InvariantCulture);
}
