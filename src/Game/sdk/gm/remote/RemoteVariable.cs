namespace Zovanteer.Sdk;

/// <summary>
/// A named value the maker can change remotely. It holds its default until a settings set that has its key
/// arrives, then the server's value; <see cref="ValueUpdated"/> fires after each update.
/// </summary>
public abstract class RemoteVariable : IDisposable
{
    private readonly Action<bool> _onSettingsReceived;
    private KesRemoteSettingsProvider? _provider;

    protected RemoteVariable(string remoteKey)
    {
        RemoteKey = remoteKey ?? "";
        _onSettingsReceived = TryUpdateValue;
    }

    public event Action? ValueUpdated;

    public static KesLog Log { get; } = new(nameof(RemoteVariable), DebugLevels.Info);

    public string RemoteKey { get; }

    /// <summary>False until the first update from a received set.</summary>
    public bool IsUpdated { get; private set; }

    public static implicit operator string(RemoteVariable variable) => variable.ConvertToString();

    /// <summary>Takes the received value when the provider has a set with this key; the argument is ignored.</summary>
    public void TryUpdateValue(bool success)
    {
        var provider = _provider;
        if (provider is null || !provider.IsRemoteSettingsReceived) return;
        if (!provider.HasKey(RemoteKey))
        {
            Log.Error("Key: '" + RemoteKey + "' does not exist in VodRemoteSettings.");
            return;
        }
        UpdateValue(provider);
        IsUpdated = true;
        ValueUpdated?.Invoke();
    }

    public abstract string ConvertToString();

    public override string ToString() => ConvertToString();

    /// <summary>Stops listening to the provider; the value stays as it is.</summary>
    public void Dispose()
    {
        if (_provider is not null) _provider.RemoteSettingsReceived -= _onSettingsReceived;
        _provider = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>Reads this variable's typed value from the provider.</summary>
    protected abstract void UpdateValue(KesRemoteSettingsProvider provider);

    /// <summary>
    /// Called by the typed class once its value is set: an empty key keeps the default for good; otherwise a set
    /// already received is taken at once and later ones as they arrive.
    /// </summary>
    protected void Attach()
    {
        if (RemoteKey.Length == 0) return;
        _provider = RemoteSettings.Provider;
        if (_provider is null) return;
        TryUpdateValue(true);
        _provider.RemoteSettingsReceived += _onSettingsReceived;
    }
}

/// <summary>A remote variable of one value type.</summary>
public abstract class RemoteVariable<T> : RemoteVariable
{
    protected RemoteVariable(string remoteKey, T defaultValue) : base(remoteKey)
    {
        DefaultValue = defaultValue;
        Value = defaultValue;
    }

    public T DefaultValue { get; }

    public T Default => DefaultValue;

    public T Value { get; protected set; }
}
