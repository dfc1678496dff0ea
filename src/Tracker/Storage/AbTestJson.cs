/*
 * Converts an A/B test definition to the JSON text that the games table keeps in its ab_test
 * column, and back when SqlTrackerStore reads a game. Null means no test in both directions.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zovanteer.Tracker.Storage;

/// <summary>The stored form of a game's A/B test: {"abTestId":1,"groups":[{"group":1,"weight":50,"settings":{...}}]}.</summary>
internal static class AbTestJson
{
    public static string? Write(AbTestDefinition? test)
    {
        if (test is null) return null;
        var groups = new JsonArray();
        foreach (var g in test.Groups)
        {
            // The override text is parsed so that it nests as JSON instead of being stored as an
            // escaped string; malformed text throws here.
            groups.Add(new JsonObject
            {
                ["group"] = g.Group,
                ["weight"] = g.Weight,
                ["settings"] = JsonNode.Parse(g.RemoteSettingsOverrideJson),
            });
        }
        return new JsonObject { ["abTestId"] = test.AbTestId, ["groups"] = groups }.ToJsonString();
    }

    public static AbTestDefinition? Read(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var groups = new List<AbTestGroup>();
        foreach (var g in root.GetProperty("groups").EnumerateArray())
        {
            // The settings may be missing or not an object, and then become "{}"; group and weight
            // must be present, or GetProperty throws.
            groups.Add(new AbTestGroup(
                g.GetProperty("group").GetInt32(),
                g.GetProperty("weight").GetInt32(),
                g.TryGetProperty("settings", out var s) && s.ValueKind == JsonValueKind.Object ? s.GetRawText() : "{}"));
        }
        return new AbTestDefinition(root.GetProperty("abTestId").GetInt32(), groups);
    }
}
