using Zovanteer.Engine.Scene;

namespace Zovanteer.Sdk;

/// <summary>
/// Where remote settings come from. A concrete provider fetches a set (with the management client's
/// handshake), answers the typed getters from it, and reports with <see cref="SetRemoteSettingsReceived"/>.
/// </summary>
public abstract class KesRemoteSettingsProvider
{
    public const string InitializationRoutineKey = "gmRemoteSettingsInitialization";

    /// <summary>Fired when the provider has finished its start, with whether a set arrived.</summary>
    public event Action<bool>? Initialized;

    /// <summary>Fired at once when a set has been taken on (true) or failed to arrive (false).</summary>
    public event Action<bool>? RemoteSettingsReceived;

    public static KesLog Log { get; } = new(nameof(KesRemoteSettingsProvider), DebugLevels.Info);

    public bool IsInitialized { get; private set; }

    public bool IsRemoteSettingsReceived { get; private set; }

    public abstract bool HasKey(string key);

    public abstract int GetInt(string key, int defaultValue);

    public abstract float GetFloat(string key, float defaultValue);

    public abstract bool GetBool(string key, bool defaultValue);

    public abstract string GetString(string key, string defaultValue);

    /// <summary>The key's JSON object, or a copy of the default.</summary>
    public virtual Dictionary<string, object?> GetObject(string key, Dictionary<string, object?> defaultValue)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        return new Dictionary<string, object?>(defaultValue);
    }

    /// <summary>The key's JSON array converted element by element, or a copy of the default.</summary>
    public virtual List<T> GetArray<T>(string key, List<T> defaultValue)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        return new List<T>(defaultValue);
    }

    /// <summary>Runs the action now when the start has finished, otherwise once when it does (whatever its success).</summary>
    public void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action();
            return;
        }
        void Handler(bool _)
        {
            Initialized -= Handler;
            action();
        }
        Initialized += Handler;
    }

    /// <summary>
    /// Records whether a set arrived and tells the variables at once; the start counts as finished one physics
    /// step of game time later, so listeners of <see cref="RemoteSettingsReceived"/> have taken their values first.
    /// </summary>
    protected void SetRemoteSettingsReceived(bool success)
    {
        IsRemoteSettingsReceived = success;
        RemoteSettingsReceived?.Invoke(success);
        if (!World.HasCurrent)
        {
            FinishStart(success);
            return;
        }
        CoroutineController.DoAfterGivenTime(World.Current.Time.FixedStep, () => FinishStart(success),
            InitializationRoutineKey, overrideIfExists: true, ignoreTimeScale: false);
    }

    private void FinishStart(bool success)
    {
        IsInitialized = true;
        Initialized?.Invoke(success);
    }
}
