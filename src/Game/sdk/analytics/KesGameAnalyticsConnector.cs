/*
 * Forwards game events to the analytics SDK as design events that carry only a name.
 * InitializeConnector and Report both pass their SDK work to KesGm.DoAfterInitialized, which runs
 * it at once when a player id exists and otherwise when the handshake succeeds. Waiting actions
 * run in the order they were added, so InitializeConnector must come before the first Report for
 * the SDK to start ahead of its events.
 */
using System.Globalization;
using System.Text;

namespace Zovanteer.Sdk;

/// <summary>Turns each event into a design event whose name carries up to four parameters.</summary>
public sealed class KesGameAnalyticsConnector : KesAnalyticsConnectorBase
{
    public const int MaxHierarchyParameters = 4;

    private readonly IGameAnalyticsSdk _sdk;

    public KesGameAnalyticsConnector(IGameAnalyticsSdk sdk) => _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));

    public override string ConnectorName => "Game Analytics";

    public override void InitializeConnector()
    {
        base.InitializeConnector();
        zevLog.Debug("Waiting for Game Master to initialize.");
        KesGm.DoAfterInitialized(() =>
        {
            zevLog.Debug("Game Master initialized. Initializing the SDK.");
            // The player id is 0 until the handshake succeeds, so it is read inside this callback.
            _sdk.SetCustomId(KesGm.PlayerId.ToString(CultureInfo.InvariantCulture));
            zevLog.Debug("Starting  to initialize the SDK");
            zevLog.Debug("Initializing the GameAnalytics SDK");
            _sdk.Initialize();
        });
    }

    /// <summary>Events reported before the client is initialized wait, in order, for it.</summary>
    public override void Report(string eventName, float? valueToSum = null, Dictionary<string, object?>? parameters = null)
    {
        base.Report(eventName, valueToSum, parameters);
        KesGm.DoAfterInitialized(() =>
        {
            string name = MapDictionaryToHierarchyString(eventName, parameters);
            zevLog.Debug("Game Analytics sending New Design Event");
            _sdk.NewDesignEvent(name);
        });
    }

    public static string MapDictionaryToHierarchyString(string eventName, Dictionary<string, object?>? parameters)
    {
        if (parameters is null) return eventName;
        if (parameters.Count == 0)
        {
            zevLog.Debug(string.Format(CultureInfo.InvariantCulture,
                "You have tried to send an event with empty parameters dictionary in {0} event. You either forgot to add keys in that dictionary, or unnecessarily added that parameter variable.",
                eventName));
            return eventName;
        }
        var name = new StringBuilder(eventName);
        int taken = 0;
        foreach (var pair in parameters)
        {
            // The count is compared before it grows, so four pairs are appended and a fifth ends
            // the loop. "win" with level 3 and time 1.5 gives "win:level_3:time_1.5".
            if (taken++ == MaxHierarchyParameters) break;
            name.Append(':').Append(pair.Key).Append('_').Append(ValueText(pair.Value));
        }
        return name.ToString();
    }

    /// <summary>
    /// The invariant culture keeps 1.5 from becoming "1,5" on some devices, which would split one
    /// event into several names.
    /// </summary>
    private static string ValueText(object? value) => value switch
    {
        null => "",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
