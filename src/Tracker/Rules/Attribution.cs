/*
 * Picks source, campaign, ad group and creative out of conversion data, trying several key names
 * for each in a fixed order and leaving null where none has text.
 */
using System.Text.Json;

namespace Zovanteer.Tracker.Rules;

/// <summary>The four "ref" values the attribution reply carries, read from the attribution service's conversion data.</summary>
public static class Attribution
{
    public sealed record Refs(string? Source, string? Campaign, string? AdGroup, string? Creative);

    public static Refs FromConversionData(JsonElement data)
    {
        // An organic status, in any letter case, overrides whatever media source is present.
        var organic = Text(data, "af_status") is { } status && status.Equals("Organic", StringComparison.OrdinalIgnoreCase);
        return new Refs(
            organic ? "Organic" : Text(data, "media_source") ?? Text(data, "pid"),
            Text(data, "campaign") ?? Text(data, "c"),
            Text(data, "adset") ?? Text(data, "af_adset") ?? Text(data, "adgroup"),
            Text(data, "ad") ?? Text(data, "af_ad") ?? Text(data, "creative"));
    }

    /// <summary>
    /// Empty or non-string values count as missing, so "campaign":"" with "c":"x" gives x. The data
    /// must be a JSON object, or TryGetProperty throws.
    /// </summary>
    private static string? Text(JsonElement data, string key)
        => data.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } s
            ? s
            : null;
}
