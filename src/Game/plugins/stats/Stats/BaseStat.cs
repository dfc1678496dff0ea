namespace Zovanteer.Plugins.VodStats;

/// <summary>
/// One persistent value with its default and range. Every effective write marks the stat dirty, which raises
/// <see cref="Changed"/>; the store writes dirty stats in its next save pass.
/// </summary>
public abstract class BaseStat
{
    private bool _isDirty;

    /// <summary>Raised once per effective write.</summary>
    public event Action? Changed;

    /// <summary>Setting it to true raises <see cref="Changed"/>; the save pass sets it back to false.</summary>
    public bool IsDirty
    {
        get => _isDirty;
        set
        {
            _isDirty = value;
            if (value) Changed?.Invoke();
        }
    }

    /// <summary>The current value as T, which must be the stat's own type.</summary>
    public abstract T Get<T>();

    /// <summary>Stores a value of the stat's own type; true when the value changed.</summary>
    public abstract bool Set<T>(T value);

    /// <summary>The type of the value the stat holds.</summary>
    public abstract Type GetStatType();

    /// <summary>Throws <see cref="InvalidCastException"/> unless the type is exactly the stat's type.</summary>
    public virtual void ValidateType(Type type)
    {
        var own = GetStatType();
        if (type != own)
            throw new InvalidCastException($"{GetType().Name} holds a {own.Name}; it cannot be used as a {type.Name}.");
    }
}
