/*
 * Separates the attribution controller from the SDK it drives, so a host can set another
 * implementation. The controller passes itself to initSDK as the listener and then calls startSDK.
 * Conversion data comes back later through the listener as JSON text, which
 * CallbackStringToDictionary turns into a map.
 */
namespace Zovanteer.Sdk;

/// <summary>The attribution SDK's conversion-data listener callbacks.</summary>
public interface IAppsFlyerConversionData
{
    void onConversionDataSuccess(string conversionData);
    void onConversionDataFail(string error);
    void onAppOpenAttribution(string attributionData);
    void onAppOpenAttributionFailure(string error);
}

/// <summary>What the attribution controller needs of the attribution SDK.</summary>
public interface IAttributionSdk
{
    void setIsDebug(bool isDebug);
    void StartAdRevenue();
    void setCustomerUserId(string id);
    void setCollectAndroidID(bool collect);
    void initSDK(string devKey, string appId, IAppsFlyerConversionData listener);
    void startSDK();
    string getAppsFlyerId();
    Dictionary<string, object?> CallbackStringToDictionary(string json);
    string DictionaryToJson(Dictionary<string, object?> values);
    void sendEvent(string eventName, Dictionary<string, string>? eventValues);
}
