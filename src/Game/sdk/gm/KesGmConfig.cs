using System.Globalization;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Storage;

namespace Zovanteer.Sdk;

/// <summary>
/// Describes this device and install to the tracking server: the game's id and secret, the device's ids and
/// model, attribution, push and advertising state, and the first-launch bookkeeping. The stored values live
/// under "gm" keys in the preference store and are read and written there directly.
/// </summary>
public sealed class KesGmConfig
{
    public const string AllZeroAdvertisingId = "00000000-0000-0000-0000-000000000000";

    private const string AdvertisingIdKey = "gmAdvertisingId";
    private const string ConversionDataKey = "gmConversionData";
    private const string RefSourceKey = "gmRefSource";
    private const string RefCampaignKey = "gmRefCampaign";
    private const string RefAdGroupKey = "gmRefAdGroup";
    private const string RefCreativeKey = "gmRefCreative";
    private const string PushTokenKey = "gmPushToken";
    private const string InitialLaunchTimeKey = "gmInitialLaunchTime";
    private const string LastActiveAtKey = "gmLastActiveAt";
    private const string IsAttributionUpdatedKey = "gmIsAttributionUpdated";
    private const string IsPushTokenSentKey = "gmIsPushTokenSent";
    private const string DeviceIdKey = "gmDeviceId";
    private const string IsAdvertisingIdUpdatedKey = "gmAdvertisingIdUpdated";
    private const string IsFirstTimeKey = "gmIsFirstTime";

    private static readonly CultureInfo DateCulture = CultureInfo.GetCultureInfo("en-GB");

    static KesGmConfig() => EngineStatics.RegisterReset(static () => AdvertisingIdReceived = null);

    public KesGmConfig(int gameId, string secretKey)
    {
        SecretKey = secretKey ?? "";
        GameId = gameId;

        DeviceId = SavedDeviceId;
        if (string.IsNullOrEmpty(DeviceId))
        {
            DeviceId = DeviceUtility.GetDeviceUniqueId();
            SavedDeviceId = DeviceId;
        }

        var app = GmPlatform.App;
        Language = app.SystemLanguage;
        DeviceModel = DeviceUtility.GetDeviceModel();
        DeviceOs = DeviceUtility.GetDeviceOs();
        ClientVersionText = app.Version;

        if (Store.Contains(IsFirstTimeKey))
        {
            IsFirstSession = false;
        }
        else
        {
            IsFirstSession = true;
            Store.WriteInt(IsFirstTimeKey, 0);
            InitialLaunchTime = GmPlatform.UtcNow;
        }

        GetAdvertisingId();
    }

    /// <summary>Fired when the platform delivers a usable advertising id.</summary>
    public static event Action? AdvertisingIdReceived;

    public static KesLog Log { get; } = new(nameof(KesGmConfig), DebugLevels.Debug);

    public int GameId { get; }

    /// <summary>The game's secret, sent with every request and never written to a log.</summary>
    public string SecretKey { get; }

    public bool IsAdvertisingIdReceived { get; private set; }
    public string DeviceId { get; }
    public string DeviceModel { get; }
    public string DeviceOs { get; }
    public string Language { get; }
    public bool IsFirstSession { get; }
    public int AbTestId { get; set; }
    public int AbTestGroup { get; set; }

    /// <summary>The application's version text, as <see cref="ClientVersion"/> reads it.</summary>
    public string ClientVersionText { get; }

    public string? AdvertisingId { get => ReadText(AdvertisingIdKey); set => WriteText(AdvertisingIdKey, value); }
    public string? ConversionData { get => ReadText(ConversionDataKey); set => WriteText(ConversionDataKey, value); }
    public string? RefSource { get => ReadText(RefSourceKey); set => WriteText(RefSourceKey, value); }
    public string? RefCampaign { get => ReadText(RefCampaignKey); set => WriteText(RefCampaignKey, value); }
    public string? RefAdGroup { get => ReadText(RefAdGroupKey); set => WriteText(RefAdGroupKey, value); }
    public string? RefCreative { get => ReadText(RefCreativeKey); set => WriteText(RefCreativeKey, value); }
    public string? PushToken { get => ReadText(PushTokenKey); set => WriteText(PushTokenKey, value); }

    /// <summary>The first launch's UTC date (the time of day is not kept).</summary>
    public DateTime InitialLaunchTime
    {
        get => ReadDate(InitialLaunchTimeKey);
        set => WriteDate(InitialLaunchTimeKey, value.ToUniversalTime());
    }

    /// <summary>The date the game was last active (the time of day is not kept).</summary>
    public DateTime LastActiveAt
    {
        get => ReadDate(LastActiveAtKey);
        set => WriteDate(LastActiveAtKey, value);
    }

    public bool IsAttributionUpdated { get => ReadFlag(IsAttributionUpdatedKey); set => WriteFlag(IsAttributionUpdatedKey, value); }
    public bool IsPushTokenSent { get => ReadFlag(IsPushTokenSentKey); set => WriteFlag(IsPushTokenSentKey, value); }
    public bool IsAdvertisingIdUpdated { get => ReadFlag(IsAdvertisingIdUpdatedKey); set => WriteFlag(IsAdvertisingIdUpdatedKey, value); }

    public string SavedDeviceId
    {
        get => Store.ReadString(DeviceIdKey, "");
        set => Store.WriteString(DeviceIdKey, value ?? "");
    }

    /// <summary>1 on iOS, 2 on Android, otherwise the simulated platform.</summary>
    public int PlatformId
    {
        get
        {
            var app = GmPlatform.App;
            if (app.IsIPhone) return 1;
            if (app.IsAndroid) return 2;
            return KesGm.SimulatePlatform;
        }
    }

    public byte Environment => 3;

    /// <summary>The version text as a decimal number ("1.3" is 1.3); a text that is not one reads as 0.</summary>
    public float ClientVersion => ParseVersion(ClientVersionText);

    /// <summary>Whole days from the first launch's UTC date to now.</summary>
    public int UserAge => (int)(GmPlatform.UtcNow - InitialLaunchTime).TotalDays;

    /// <summary>Asks the platform for the advertising id. The desktop has none to give: it answers at once with the all-zero id.</summary>
    public void GetAdvertisingId() => OnAdvertisingIdReceived(AllZeroAdvertisingId, false, "");

    public void OnAdvertisingIdReceived(string advertisingId, bool trackingEnabled, string error)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Advertising Id Received. Id: {0}, TrackingEnabled: {1}", advertisingId, trackingEnabled));
        IsAdvertisingIdReceived = true;
        if (advertisingId == AllZeroAdvertisingId)
        {
            Store.Remove(AdvertisingIdKey);
            return;
        }
        AdvertisingId = advertisingId;
        AdvertisingIdReceived?.Invoke();
    }

    public string GetNonEmptyRefSource()
    {
        string? source = RefSource;
        return string.IsNullOrEmpty(source) ? "Organic" : source;
    }

    /// <summary>
    /// A plain decimal version ("1.3"); a version with more parts ("1.0.0") is read up to its second dot, so
    /// it still compares as its major and minor number. Anything else reads as 0.
    /// </summary>
    internal static float ParseVersion(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return 0f;
        string t = text.Trim();
        int first = t.IndexOf('.');
        int second = first < 0 ? -1 : t.IndexOf('.', first + 1);
        if (second > 0) t = t[..second];
        return float.TryParse(t, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float v) ? v : 0f;
    }

    private static IPreferenceStore Store => GmPlatform.Preferences;

    private static string? ReadText(string key) => Store.Contains(key) ? Store.ReadString(key, "") : null;

    private static void WriteText(string key, string? value)
    {
        if (value is null) Store.Remove(key);
        else Store.WriteString(key, value);
    }

    private static bool ReadFlag(string key) => Store.ReadInt(key, 0) == 1;

    private static void WriteFlag(string key, bool value) => Store.WriteInt(key, value ? 1 : 0);

    private static DateTime ReadDate(string key)
    {
        if (!Store.Contains(key)) return GmPlatform.UtcNow;
        return DateTime.TryParse(Store.ReadString(key, ""), CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : GmPlatform.UtcNow;
    }

    private static void WriteDate(string key, DateTime value) => Store.WriteString(key, value.ToString("D", DateCulture));
}
