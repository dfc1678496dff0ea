/*
 * Gives two analytics tools fixed integer values, zero being the default.
 */
namespace Zovanteer.Sdk;

public enum SupportedAnalyticsTools
{
    GameAnalytics = 0,
    EngineAnalytics = 1,
}
