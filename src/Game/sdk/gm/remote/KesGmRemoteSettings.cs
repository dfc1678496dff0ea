/*
 * Holds the current set of remote settings and answers the typed getters from it. The constructor
 * subscribes to the client's two events: a finished handshake replaces the set and stores its
 * text, while a lost connection or a failed start loads the stored text instead. Both paths end in
 * SetRemoteSettingsReceived, which makes the remote variables read their values, so _settings has
 * to be in place before that call. The getters go through Received and TryGet, so before a set has
 * arrived, or for an absent key, the caller gets its own default back.
 */
using System.Globalization;

namespace Zovanteer.Sdk;

/// <summary>
/// The remote settings that come with the handshake reply under "settings", kept in the preference store
/// under the same key so that a start without the server uses the last set received.
/// </summary>
public sealed class KesGmRemoteSettings : KesRemoteSettingsProvider
{
    public const string RemoteSettingsKey = "settings";

    /// <summary>
    /// Shared start value; this class replaces the _settings reference and never adds to the
    /// dictionary, so sharing it is harmless.
    /// </summary>
    private static readonly Dictionary<string, object?> Empty = new();
    private Dictionary<string, object?> _settings = Empty;
    private readonly Action<Dictionary<string, object?>, KesGmGameSettings> _onInitialized;
    private readonly Action<KesGm.InitializationStatus> _onStatusChanged;

    public KesGmRemoteSettings()
    {
        _onInitialized = VodGmOnInitialized;
        _onStatusChanged = VodGmOnStatusChanged;
        KesGm.Initialized += _onInitialized;
        KesGm.StatusChanged += _onStatusChanged;
    }

    /// <summary>
    /// Handles the first finished handshake and then stops listening. When an offline start came
    /// earlier, this still runs, since that path gives up only StatusChanged, and the server's set
    /// then replaces the stored one.
    /// </summary>
    public void VodGmOnInitialized(Dictionary<string, object?> parameters, KesGmGameSettings gameSettings)
    {
        KesGm.Initialized -= _onInitialized;
        KesGm.StatusChanged -= _onStatusChanged;
        if (!parameters.TryGetValue(RemoteSettingsKey, out var value) || value is null)
        {
            // The server answered but sent no set: the start still finishes, as received with nothing in it, so
            // the game is not held at its gate and the variables keep their defaults.
            Log.Debug("Server did NOT return any RemoteSettings");
            _settings = Empty;
            SetRemoteSettingsReceived(true);
            return;
        }
        // A string is taken as JSON text already and anything else is serialized, so the set used
        // now and the one stored for an offline start come from the same text.
        string text = value as string ?? Json.Serialize(value);
        _settings = ParseSet(text);
        GmPlatform.Preferences.WriteString(RemoteSettingsKey, text);
        SetRemoteSettingsReceived(true);
    }

    public void VodGmOnStatusChanged(KesGm.InitializationStatus status)
    {
        // Just these two states mean that no server reply is at hand; others leave the
        // subscription in place to wait for a later change.
        if (status != KesGm.InitializationStatus.WaitingToConnectInternet && status != KesGm.InitializationStatus.Failed) return;
        KesGm.StatusChanged -= _onStatusChanged;
        InitializeInOfflineMode();
    }

    /// <summary>Falls back to the set stored by the last successful handshake, if there is one.</summary>
    public void InitializeInOfflineMode()
    {
        var store = GmPlatform.Preferences;
        bool success = store.Contains(RemoteSettingsKey);
        // Stored text that is not a JSON object yields an empty set but still counts as received,
        // so lookups then miss and return defaults.
        if (success) _settings = ParseSet(store.ReadString(RemoteSettingsKey, ""));
        SetRemoteSettingsReceived(success);
    }

    /// <summary>
    /// Answers false before a set has arrived without logging an error, unlike the getters.
    /// </summary>
    public override bool HasKey(string key) => IsRemoteSettingsReceived && TryGet(key, out _);

    public override int GetInt(string key, int defaultValue)
    {
        if (!Received()) return defaultValue;
        if (!TryGet(key, out var value)) return defaultValue;
        // The default covers only an absent key. A value that is present but does not parse as a
        // whole number gives 0, so the text "abc" returns 0 even when defaultValue is 5.
        return int.TryParse(GmValueText.Of(value), NumberStyles.Integer, CultureInfo.CurrentCulture, out int result) ? result : 0;
    }

    public override float GetFloat(string key, float defaultValue)
    {
        if (!Received()) return defaultValue;
        if (!TryGet(key, out var value)) return defaultValue;
        return float.TryParse(GmValueText.Of(value), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out float result) ? result : 0f;
    }

    public override bool GetBool(string key, bool defaultValue)
    {
        if (!Received()) return defaultValue;
        if (!TryGet(key, out var value)) return defaultValue;
        // Only "true" and "false" parse, in any letter case; a present value such as "1" reads as
        // false, not as defaultValue.
        return bool.TryParse(GmValueText.Of(value).Trim(), out bool result) && result;
    }

    public override string GetString(string key, string defaultValue)
    {
        if (!Received()) return defaultValue;
        return TryGet(key, out var value) ? GmValueText.Of(value) : defaultValue;
    }

    public override Dictionary<string, object?> GetObject(string key, Dictionary<string, object?> defaultValue)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        var copy = new Dictionary<string, object?>(defaultValue);
        if (!Received()) return copy;
        // A received object is handed out itself, not copied, so a caller that changes it changes
        // what later reads of the key return. Only the default is copied.
        return TryGet(key, out var value) && value is Dictionary<string, object?> map ? map : copy;
    }

    public override List<T> GetArray<T>(string key, List<T> defaultValue)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        var copy = new List<T>(defaultValue);
        if (!Received()) return copy;
        if (!TryGet(key, out var value)) return copy;
        if (value is not List<object?> items)
        {
            Log.Error("Incoming object is NOT list!!!!");
            return copy;
        }
        var converted = new List<T>(items.Count);
        foreach (var item in items)
        {
            // Elements that do not convert are left out rather than failing the list: 1, "x", 3
            // read as int gives 1, 3.
            if (RemoteValueConversion.TryConvert(item, out T element)) converted.Add(element);
        }
        // A list with no usable element counts as no value, so an empty list from the server
        // cannot override a default that has elements.
        return converted.Count > 0 ? converted : copy;
    }

    private bool Received()
    {
        if (IsRemoteSettingsReceived) return true;
        Log.Error("VodRemoteSettings did NOT received!");
        return false;
    }

    /// <summary>A key whose value is JSON null counts as absent.</summary>
    private bool TryGet(string key, out object? value) => _settings.TryGetValue(key, out value) && value is not null;

    private static Dictionary<string, object?> ParseSet(string text) =>
        Json.TryDeserialize(text, out var parsed) && parsed is Dictionary<string, object?> map ? map : new Dictionary<string, object?>();
}
