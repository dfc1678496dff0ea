namespace Zovanteer.Plugins.VodStats;

/// <summary>
/// A model object kept as JSON text. The model is watched: when it reports a change, its JSON becomes
/// <see cref="StringStat.Current"/> and the stat is marked dirty.
/// </summary>
public class ObjectStat<T> : StringStat
    where T : class, IObservableModel, new()
{
    private T _objectModel;

    /// <summary>Builds the model from JSON; empty text gives a new model.</summary>
    public ObjectStat(string json) : base(json ?? "")
    {
        _objectModel = JsonStatText.ParseModel<T>(Current);
        _objectModel.PropertyChanged += OnModelChanged;
    }

    public T ObjectModel => _objectModel;

    public override Type GetStatType() => typeof(IObservableModel);

    /// <summary>The live model, asked for as <see cref="IObservableModel"/>.</summary>
    public override TOut Get<TOut>()
    {
        ValidateType(typeof(TOut));
        return (TOut)(object)_objectModel;
    }

    /// <summary>Takes the model as JSON text (see <see cref="ParseString"/>).</summary>
    public override bool Set<TOut>(TOut value)
    {
        if (typeof(TOut) != typeof(string)) throw JsonStatText.OnlyText(GetType(), typeof(TOut));
        return ParseString((string?)(object?)value ?? "");
    }

    /// <summary>
    /// Makes the given model the stat's model (watching it instead of the old one) and stores its JSON;
    /// true when the model or its JSON changed.
    /// </summary>
    public bool SerializeObject(T model)
    {
        ArgumentNullException.ThrowIfNull(model);
        bool replaced = !ReferenceEquals(model, _objectModel);
        string json = JsonStatText.Write(model);
        if (!replaced && string.Equals(json, Current, StringComparison.Ordinal)) return false;
        if (replaced) Watch(model);
        Current = json;
        IsDirty = true;
        return true;
    }

    /// <summary>Takes new JSON text and re-reads the model from it; malformed text throws before anything changes.</summary>
    public bool ParseString(string text)
    {
        text ??= "";
        if (string.Equals(text, Current, StringComparison.Ordinal)) return false;
        Watch(JsonStatText.ParseModel<T>(text));
        Current = text;
        IsDirty = true;
        return true;
    }

    /// <summary>Takes a loaded text and re-reads the model without marking the stat dirty.</summary>
    public override void Reconstruct(string text)
    {
        Watch(JsonStatText.ParseModel<T>(text));
        Current = text ?? "";
    }

    private void Watch(T model)
    {
        _objectModel.PropertyChanged -= OnModelChanged;
        _objectModel = model;
        _objectModel.PropertyChanged += OnModelChanged;
    }

    private void OnModelChanged()
    {
        Current = JsonStatText.Write(_objectModel);
        IsDirty = true;
    }
}
