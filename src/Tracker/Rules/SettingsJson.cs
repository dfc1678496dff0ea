using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zovanteer.Tracker.Storage;

namespace Zovanteer.Tracker.Rules;

/// <summary>Validation and composition of the settings objects a game delivers in the handshake.</summary>
public static class SettingsJson
{
    public const int MaxDepth = 32;

    /// <summary>Returns the compact text of a JSON object, or throws <see cref="ArgumentException"/> with the reason.</summary>
    public static string ValidateObject(string json, string what)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"The {what} are not valid JSON: {e.Message}");
        }
        if (node is not JsonObject obj) throw new ArgumentException($"The {what} must be a JSON object ({{...}}).");
        return obj.ToJsonString();
    }

    /// <summary>A version is a plain decimal number such as 1.3 (the client reads it as one).</summary>
    public static string ValidateVersion(string version)
    {
        if (!decimal.TryParse(version, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value) || value <= 0)
            throw new ArgumentException($"A client version is a positive decimal number such as 1.3, not '{version}'.");
        return value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The game settings as delivered: the stored object with the minimum client version set on it.</summary>
    public static string GameSettingsFor(GameRecord game)
    {
        if (game.MinimumClientVersion is null) return game.GameSettingsJson;
        var settings = JsonNode.Parse(game.GameSettingsJson)!.AsObject();
        settings["minClientVersion"] = JsonValue.Create(decimal.Parse(game.MinimumClientVersion, CultureInfo.InvariantCulture));
        return settings.ToJsonString();
    }

    /// <summary>The remote settings as delivered: the game's with the player's A/B group's keys replacing theirs.</summary>
    public static string RemoteSettingsFor(GameRecord game, int? abTestGroup)
    {
        var group = abTestGroup is { } number ? game.AbTest?.Groups.FirstOrDefault(g => g.Group == number) : null;
        if (group is null || group.RemoteSettingsOverrideJson is "{}" or "") return game.RemoteSettingsJson;
        var settings = JsonNode.Parse(game.RemoteSettingsJson)!.AsObject();
        foreach (var (key, value) in JsonNode.Parse(group.RemoteSettingsOverrideJson)!.AsObject())
            settings[key] = value?.DeepClone();
        return settings.ToJsonString();
    }
}
