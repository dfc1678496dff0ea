using System.Globalization;
using Zovanteer.Engine.Json;

namespace Zovanteer.Sdk;

/// <summary>Reads the tracking server's replies.</summary>
public static class KesGmHelper
{
    public const string ServerReturnCodeKey = "ServerReturnCode";

    public static KesLog Log { get; } = new(nameof(KesGmHelper), DebugLevels.Info);

    /// <summary>
    /// True exactly when the reply is a JSON object whose "ServerReturnCode" reads as 0. The parsed object is
    /// handed back either way (null when the text is not a JSON object).
    /// </summary>
    public static bool GetServerResult(string? response, out Dictionary<string, object?>? result)
    {
        try
        {
            result = Json.Deserialize(response ?? "") as Dictionary<string, object?>;
        }
        catch (JsonFormatException)
        {
            Log.Error("Response CAN NOT be parsed: " + response);
            result = null;
            return false;
        }

        int code = -1;
        bool parsed = false;
        bool hasKey = result is not null && result.ContainsKey(ServerReturnCodeKey);
        if (hasKey)
        {
            parsed = int.TryParse(GmValueText.Of(result![ServerReturnCodeKey]), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out code);
            if (!parsed) code = 0;
        }
        if (parsed && code == 0) return true;

        string message = "Server Error! ServerReturnCode: " + code.ToString(CultureInfo.InvariantCulture);
        if (hasKey) message += " result[\"" + ServerReturnCodeKey + "\"] = " + GmValueText.Of(result![ServerReturnCodeKey]);
        Log.Error(message);
        return false;
    }
}
