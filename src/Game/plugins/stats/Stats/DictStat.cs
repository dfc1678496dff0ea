namespace Zovanteer.Plugins.VodStats;

/// <summary>
/// A dictionary kept as JSON text ("_keys" and "_values"). The live dictionary is handed out and changed in
/// place; each change re-writes <see cref="StringStat.Current"/> and marks the stat dirty.
/// </summary>
public class DictStat<TKey, TValue> : StringStat
    where TKey : notnull
{
    private ObservableDict<TKey, TValue> _observableDict;

    /// <summary>Builds the dictionary from JSON; empty text is an empty dictionary.</summary>
    public DictStat(string json) : base("")
    {
        _observableDict = JsonStatText.ParseDict<TKey, TValue>(json);
        Current = JsonStatText.Write(_observableDict);
        _observableDict.Changed += OnDictChanged;
    }

    public ObservableDict<TKey, TValue> Dict => _observableDict;

    public override Type GetStatType() => typeof(ObservableDict<TKey, TValue>);

    /// <summary>The live dictionary.</summary>
    public override TOut Get<TOut>()
    {
        ValidateType(typeof(TOut));
        return (TOut)(object)_observableDict;
    }

    /// <summary>Takes the whole dictionary as JSON text and refills the live dictionary; malformed text throws first.</summary>
    public override bool Set<TOut>(TOut value)
    {
        if (typeof(TOut) != typeof(string)) throw JsonStatText.OnlyText(GetType(), typeof(TOut));
        string text = (string?)(object?)value ?? "";
        if (string.Equals(text, Current, StringComparison.Ordinal)) return false;
        var parsed = JsonStatText.ParseDict<TKey, TValue>(text);
        string normalized = JsonStatText.Write(parsed);
        if (string.Equals(normalized, Current, StringComparison.Ordinal)) return false;

        _observableDict.Changed -= OnDictChanged;
        _observableDict.Clear();
        foreach (var pair in parsed) _observableDict[pair.Key] = pair.Value;
        _observableDict.Changed += OnDictChanged;
        Current = normalized;
        IsDirty = true;
        return true;
    }

    /// <summary>Replaces the dictionary by the one in the loaded text; malformed text throws and keeps the old one.</summary>
    public override void Reconstruct(string text)
    {
        var parsed = JsonStatText.ParseDict<TKey, TValue>(text);
        _observableDict.Changed -= OnDictChanged;
        _observableDict = parsed;
        _observableDict.Changed += OnDictChanged;
        Current = text ?? "";
    }

    private void OnDictChanged()
    {
        Current = JsonStatText.Write(_observableDict);
        IsDirty = true;
    }
}
