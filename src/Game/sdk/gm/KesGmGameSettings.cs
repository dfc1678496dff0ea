/*
 * Holds the switches, event tokens and version limit that steer the SDK, in one object that starts
 * with the build's values and is then overlaid with the server's. FromJson turns the server's
 * loosely typed dictionary into a second instance through Text, Number and Flag, which replace
 * missing or unusable values with null, 0 or false. Merge copies that instance over the build's,
 * and reads null and 0 as "not sent", so the readers' fallbacks and Merge's tests have to agree.
 */
using System.Globalization;

namespace Zovanteer.Sdk;

/// <summary>The game settings the server delivers with the handshake, merged over the build's own.</summary>
public sealed class KesGmGameSettings
{
    private string? _adjustFirstOpenEvent;
    private string? _adjustFirstLevelCompletedEvent;
    private string? _adjustInterstitialAttemptEvent;
    private string? _adjustInterstitialShowEvent;
    private string? _adjustRewardedShowEvent;
    private string? _adjustPaymentInitEvent;
    private string? _adjustGiftEvent;
    private float _minClientVersion;
    private string? _appStoreId;
    private bool _trackProgress;
    private bool _pushEnabled;
    private bool _liveTuneEnabled;
    private bool _leaderboardEnabled;
    private bool _legacyMarketingEnabled;

    public KesGmGameSettings()
    {
    }

    /// <summary>
    /// The build's starting values. After a Merge the store id survives a server that sends none,
    /// but the legacy marketing switch does not, because Merge copies switches without a test.
    /// </summary>
    public KesGmGameSettings(string appStoreId, bool legacyMarketingEnabled, bool persistentProgressEnabled)
    {
        _appStoreId = appStoreId;
        _legacyMarketingEnabled = legacyMarketingEnabled;
        PersistentProgressEnabled = persistentProgressEnabled;
    }

    /// <summary>Set by the build only; never read from or written to the server's JSON.</summary>
    public bool PersistentProgressEnabled;

    public string? AdjustFirstOpenEventToken => _adjustFirstOpenEvent;
    public string? AdjustFirstLevelCompletedEvent => _adjustFirstLevelCompletedEvent;
    public string? AdjustInterstitialAttemptEvent => _adjustInterstitialAttemptEvent;
    public string? AdjustInterstitialShowEvent => _adjustInterstitialShowEvent;
    public string? AdjustRewardedShowEvent => _adjustRewardedShowEvent;
    public string? AdjustPaymentInitEventToken => _adjustPaymentInitEvent;
    public string? AdjustGiftEventToken => _adjustGiftEvent;
    public float MinClientVersion => _minClientVersion;
    public string? AppStoreId => _appStoreId;
    public bool TrackProgress => _trackProgress;
    public bool PushEnabled => _pushEnabled;
    public bool LiveTuneEnabled => _liveTuneEnabled;
    public bool LeaderboardEnabled => _leaderboardEnabled;
    public bool LegacyMarketingEnabled => _legacyMarketingEnabled;

    /// <summary>Reads the server's object; keys it lacks take their defaults (null, 0, false).</summary>
    public static KesGmGameSettings FromJson(Dictionary<string, object?> json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return new KesGmGameSettings
        {
            _adjustFirstOpenEvent = Text(json, "adjustFirstOpenEvent"),
            _adjustFirstLevelCompletedEvent = Text(json, "adjustFirstLevelCompletedEvent"),
            _adjustInterstitialAttemptEvent = Text(json, "adjustInterstitialAttemptEvent"),
            _adjustInterstitialShowEvent = Text(json, "adjustInterstitialShowEvent"),
            _adjustRewardedShowEvent = Text(json, "adjustRewardedShowEvent"),
            _adjustPaymentInitEvent = Text(json, "adjustPaymentInitEvent"),
            _adjustGiftEvent = Text(json, "adjustGiftEvent"),
            _minClientVersion = Number(json, "minClientVersion"),
            _appStoreId = Text(json, "appStoreId"),
            _trackProgress = Flag(json, "trackProgress"),
            _pushEnabled = Flag(json, "pushEnabled"),
            _liveTuneEnabled = Flag(json, "liveTuneEnabled"),
            _leaderboardEnabled = Flag(json, "leaderboardEnabled"),
            _legacyMarketingEnabled = Flag(json, "legacyMarketingEnabled"),
        };
    }

    /// <summary>
    /// Takes the server's values: texts only when present, the minimum version only when not zero, the
    /// switches always (a missing one turns off); the build's persistent-progress switch is kept.
    /// </summary>
    public void Merge(KesGmGameSettings server)
    {
        ArgumentNullException.ThrowIfNull(server);
        _adjustFirstOpenEvent = server._adjustFirstOpenEvent ?? _adjustFirstOpenEvent;
        _adjustFirstLevelCompletedEvent = server._adjustFirstLevelCompletedEvent ?? _adjustFirstLevelCompletedEvent;
        _adjustInterstitialAttemptEvent = server._adjustInterstitialAttemptEvent ?? _adjustInterstitialAttemptEvent;
        _adjustInterstitialShowEvent = server._adjustInterstitialShowEvent ?? _adjustInterstitialShowEvent;
        _adjustRewardedShowEvent = server._adjustRewardedShowEvent ?? _adjustRewardedShowEvent;
        _adjustPaymentInitEvent = server._adjustPaymentInitEvent ?? _adjustPaymentInitEvent;
        _adjustGiftEvent = server._adjustGiftEvent ?? _adjustGiftEvent;
        _appStoreId = server._appStoreId ?? _appStoreId;
        // Number gives 0 for a missing or unreadable version, so 0 cannot be told from "not sent"
        // and leaves the current limit alone. A server can therefore raise or lower the limit but
        // not reset it to 0.
        if (server._minClientVersion != 0f) _minClientVersion = server._minClientVersion;
        // A bool has no "not sent" state after Flag has read it, so from here on the server's
        // false replaces a true set earlier.
        _trackProgress = server._trackProgress;
        _pushEnabled = server._pushEnabled;
        _liveTuneEnabled = server._liveTuneEnabled;
        _leaderboardEnabled = server._leaderboardEnabled;
        _legacyMarketingEnabled = server._legacyMarketingEnabled;
    }

    /// <summary>
    /// A missing key and an explicit null both become null, which is what lets the ?? in Merge keep
    /// the build's text.
    /// </summary>
    private static string? Text(Dictionary<string, object?> json, string key) =>
        json.TryGetValue(key, out var v) && v is not null ? GmValueText.Of(v) : null;

    /// <summary>
    /// Accepts a number or its text, read with the invariant culture so that "1.5" gives 1.5
    /// whatever the device's language. Text such as "1.2.3" does not parse and gives 0, which Merge
    /// then ignores.
    /// </summary>
    private static float Number(Dictionary<string, object?> json, string key) => json.TryGetValue(key, out var v) ? v switch
    {
        long l => l,
        double d => (float)d,
        string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) => f,
        _ => 0f,
    } : 0f;

    /// <summary>
    /// Accepts a bool, a whole number other than 0, or the text "1" or "true" in any case. Anything
    /// else counts as off, including "yes" and a number that arrives as a double.
    /// </summary>
    private static bool Flag(Dictionary<string, object?> json, string key) => json.TryGetValue(key, out var v) && v switch
    {
        bool b => b,
        long l => l != 0,
        string s => s.Equals("true", StringComparison.OrdinalIgnoreCase) || s == "1",
        _ => false,
    };
}
