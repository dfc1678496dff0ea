/*
 * Turns stored JSON text into the live containers behind ListStat, DictStat and ObjectStat, and
 * writes them back as text. Empty text, or text the reader returns null for, gives a fresh
 * container, so callers need no null check.
 */
using Zovanteer.Engine.Json;

namespace Zovanteer.Plugins.VodStats;

/// <summary>The JSON forms of the containers behind the JSON-backed stats.</summary>
internal static class JsonStatText
{
    private const string ListMember = "_list";

    /// <summary>An empty text is an empty list; a bare array is taken as the list's items.</summary>
    public static ObservableList<T> ParseList<T>(string? text)
    {
        if (string.IsNullOrEmpty(text)) return new ObservableList<T>();
        // Wraps a bare array so that the reader finds the member it fills: [1,2] becomes {"_list"
        // : [1,2]}.
        if (!text.Contains(ListMember, StringComparison.Ordinal)) text = "{\"" + ListMember + "\" : " + text + "}";
        return JsonRecords.Read<ObservableList<T>?>(text) ?? new ObservableList<T>();
    }

    public static ObservableDict<TKey, TValue> ParseDict<TKey, TValue>(string? text)
        where TKey : notnull
    {
        if (string.IsNullOrEmpty(text)) return new ObservableDict<TKey, TValue>();
        return JsonRecords.Read<ObservableDict<TKey, TValue>?>(text) ?? new ObservableDict<TKey, TValue>();
    }

    public static T ParseModel<T>(string? text)
        where T : class, new()
    {
        if (string.IsNullOrEmpty(text)) return new T();
        return JsonRecords.Read<T?>(text) ?? new T();
    }

    public static string Write(object value) => JsonRecords.Write(value);

    /// <summary>
    /// Built here but thrown by the callers' Set, which takes only a string although their Get
    /// hands out the container.
    /// </summary>
    public static InvalidCastException OnlyText(Type statClass, Type given) =>
        new($"{statClass.Name} is written as JSON text (string); it cannot be set from a {given.Name}.");
}
