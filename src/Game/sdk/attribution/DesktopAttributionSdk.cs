using System.Globalization;
using System.Security.Cryptography;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Storage;

namespace Zovanteer.Sdk;

/// <summary>
/// The desktop's attribution SDK. The install's conversion data comes from the launch referrer of the first
/// start ("media_source=…&amp;campaign=…"; none: an organic install, "af_status" "Organic") and is kept for the
/// install, so later launches deliver the same data with "is_first_launch" false. The install has a stable
/// attribution id. In-app events go to the tracker's event intake.
/// </summary>
public sealed class DesktopAttributionSdk : IAttributionSdk
{
    public const string AttributionIdKey = "afDesktopAttributionId";
    public const string ConversionDataKey = "afDesktopConversionData";

    /// <summary>Set once the install's first conversion data has reached the listener.</summary>
    public const string FirstLaunchDeliveredKey = "afDesktopFirstLaunchDelivered";

    private IAppsFlyerConversionData? _listener;

    public bool IsDebug { get; private set; }
    public bool IsAdRevenueStarted { get; private set; }
    public string CustomerUserId { get; private set; } = "";
    public bool CollectsAndroidId { get; private set; }
    public bool IsInitialized { get; private set; }
    public bool IsStarted { get; private set; }

    public void setIsDebug(bool isDebug) => IsDebug = isDebug;

    public void StartAdRevenue() => IsAdRevenueStarted = true;

    public void setCustomerUserId(string id) => CustomerUserId = id ?? "";

    public void setCollectAndroidID(bool collect) => CollectsAndroidId = collect;

    public void initSDK(string devKey, string appId, IAppsFlyerConversionData listener)
    {
        _listener = listener ?? throw new ArgumentNullException(nameof(listener));
        IsInitialized = true;
    }

    /// <summary>Starts measuring; an initialized SDK delivers the conversion data one physics step later, as the SDK would asynchronously.</summary>
    public void startSDK()
    {
        if (IsStarted) return;
        IsStarted = true;
        if (!IsInitialized || _listener is null) return;
        bool firstLaunch = Store.ReadInt(FirstLaunchDeliveredKey, 0) == 0;
        string data = ConversionDataOfThisLaunch(firstLaunch);
        var listener = _listener;
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            listener.onConversionDataSuccess(data);
            // Only now is the first launch over: a game killed before this delivers it as the first launch again.
            if (firstLaunch) Store.WriteInt(FirstLaunchDeliveredKey, 1);
        });
    }

    public string getAppsFlyerId()
    {
        string id = Store.ReadString(AttributionIdKey, "");
        if (id.Length > 0) return id;
        long ms = new DateTimeOffset(GmPlatform.UtcNow).ToUnixTimeMilliseconds();
        long random = RandomNumberGenerator.GetInt32(0, int.MaxValue) * 10_000L + RandomNumberGenerator.GetInt32(0, 10_000);
        id = ms.ToString(CultureInfo.InvariantCulture) + "-" + random.ToString("D13", CultureInfo.InvariantCulture);
        Store.WriteString(AttributionIdKey, id);
        return id;
    }

    public Dictionary<string, object?> CallbackStringToDictionary(string json) =>
        Json.TryDeserialize(json ?? "", out var value) && value is Dictionary<string, object?> map ? map : new Dictionary<string, object?>();

    public string DictionaryToJson(Dictionary<string, object?> values) => Json.Serialize(values);

    public void sendEvent(string eventName, Dictionary<string, string>? eventValues)
    {
        Dictionary<string, object?>? parameters = null;
        if (eventValues is not null)
        {
            parameters = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var pair in eventValues) parameters[pair.Key] = pair.Value;
        }
        KesGmEventIntake.Report(KesGmEventIntake.SourceAttribution, eventName, null, parameters);
    }

    /// <summary>The install's conversion data, made from the referrer of the first start and kept after.</summary>
    private string ConversionDataOfThisLaunch(bool firstLaunch)
    {
        Dictionary<string, object?> data;
        if (!Store.Contains(ConversionDataKey))
        {
            data = InstallData();
            Store.WriteString(ConversionDataKey, Json.Serialize(data));
        }
        else
        {
            data = CallbackStringToDictionary(Store.ReadString(ConversionDataKey, "{}"));
        }
        data["is_first_launch"] = firstLaunch;
        return Json.Serialize(data);
    }

    private static Dictionary<string, object?> InstallData()
    {
        string now = GmPlatform.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var data = new Dictionary<string, object?>(StringComparer.Ordinal);
        var referrer = World.HasCurrent && World.Current.Services.TryGet<LaunchReferrer>(out var given) ? given : null;
        if (referrer is null)
        {
            data["af_status"] = "Organic";
        }
        else
        {
            data["af_status"] = "Non-organic";
            foreach (var pair in referrer.Values) data[pair.Key] = pair.Value;
            data["click_time"] = now;
        }
        data["install_time"] = now;
        data["is_first_launch"] = true;
        return data;
    }

    private static IPreferenceStore Store => GmPlatform.Preferences;
}
