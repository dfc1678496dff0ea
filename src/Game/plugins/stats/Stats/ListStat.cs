namespace Zovanteer.Plugins.VodStats;

/// <summary>
/// A list kept as JSON text. The live list is handed out and changed in place; each change re-writes
/// <see cref="StringStat.Current"/> and marks the stat dirty.
/// </summary>
public class ListStat<T> : StringStat
{
    private ObservableList<T> _observableList;

    /// <summary>Builds the list from JSON: empty text is an empty list, a bare array is accepted.</summary>
    public ListStat(string json) : base("")
    {
        _observableList = JsonStatText.ParseList<T>(json);
        Current = JsonStatText.Write(_observableList);
        _observableList.Changed += OnListChanged;
    }

    public ObservableList<T> List => _observableList;

    public override Type GetStatType() => typeof(ObservableList<T>);

    /// <summary>The live list.</summary>
    public override TOut Get<TOut>()
    {
        ValidateType(typeof(TOut));
        return (TOut)(object)_observableList;
    }

    /// <summary>
    /// Takes the whole list as JSON text and refills the live list with its items. Text that reads as the
    /// content already held is no change. Malformed text throws before anything changes.
    /// </summary>
    public override bool Set<TOut>(TOut value)
    {
        if (typeof(TOut) != typeof(string)) throw JsonStatText.OnlyText(GetType(), typeof(TOut));
        string text = (string?)(object?)value ?? "";
        if (string.Equals(text, Current, StringComparison.Ordinal)) return false;
        var parsed = JsonStatText.ParseList<T>(text);
        string normalized = JsonStatText.Write(parsed);
        if (string.Equals(normalized, Current, StringComparison.Ordinal)) return false;

        _observableList.Changed -= OnListChanged;
        _observableList.Clear();
        foreach (var item in parsed) _observableList.Add(item);
        _observableList.Changed += OnListChanged;
        Current = normalized;
        IsDirty = true;
        return true;
    }

    /// <summary>Replaces the list by the one in the loaded text; malformed text throws and keeps the old list.</summary>
    public override void Reconstruct(string text)
    {
        var parsed = JsonStatText.ParseList<T>(text);
        _observableList.Changed -= OnListChanged;
        _observableList = new ObservableList<T>(parsed);
        _observableList.Changed += OnListChanged;
        Current = text ?? "";
    }

    // The text is brought up to date before listeners of Changed run, so they read the new value.
    private void OnListChanged()
    {
        Current = JsonStatText.Write(_observableList);
        IsDirty = true;
    }
}
