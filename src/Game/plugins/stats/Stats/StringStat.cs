namespace Zovanteer.Plugins.VodStats;

/// <summary>A text value; also the base of the stats whose value is kept as JSON text.</summary>
public class StringStat : BaseStat
{
    public StringStat(string value) => Current = value ?? "";

    public string Current { get; protected set; }

    public override Type GetStatType() => typeof(string);

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)Current;
    }

    /// <summary>A null text is stored as the empty text.</summary>
    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        string text = (string?)(object?)value ?? "";
        if (string.Equals(text, Current, StringComparison.Ordinal)) return false;
        Current = text;
        IsDirty = true;
        return true;
    }

    /// <summary>Takes a loaded text as the current value without marking the stat dirty.</summary>
    public virtual void Reconstruct(string text) => Current = text ?? "";
}
