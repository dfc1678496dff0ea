/*
 * Turns a JSON array of progress records into one write for the player. ReadRecord checks each
 * item and throws at the first bad one, so a batch is stored whole or not at all. The JsonFields
 * helpers return null for a missing or mistyped member and leave the choice of refusal to the
 * caller.
 */
using System.Text.Json;
using Zovanteer.Tracker.Storage;

namespace Zovanteer.Tracker.Endpoints;

/// <summary>"updatePlayerProgress": adds the "progress" records to the player's sums per step and outcome.</summary>
public static class ProgressEndpoint
{
    private const int MaxStepNameLength = 64;

    public static async Task<TrackerReply> UpdatePlayerProgressAsync(EndpointRequest request)
    {
        var playerId = await request.PlayerIdAsync();
        using var json = request.Form.Json("progress");
        if (json.RootElement.ValueKind != JsonValueKind.Array)
            throw RequestRefusedException.Malformed("The field \"progress\" must be a JSON array of records.");
        var limit = request.Context.Limits.MaxProgressRecords;
        // The count is checked before any record is read, so an oversized array costs no further
        // work.
        if (json.RootElement.GetArrayLength() > limit)
            throw RequestRefusedException.TooLarge($"The field \"progress\" holds more than {limit} records.");

        var records = new List<ProgressRecord>();
        foreach (var item in json.RootElement.EnumerateArray())
            records.Add(ReadRecord(item));
        // Optional: a client that resends a batch whose answer it lost sends the same id, and the batch counts once.
        var batchId = request.Form.Optional("batchId");
        // An absent id is null and passes. An empty one is refused, since unrelated batches sent
        // that way would share the same id.
        if (batchId is { Length: 0 }) throw RequestRefusedException.Malformed("The field \"batchId\" is empty.");
        // An empty array is answered with Ok and writes nothing, so its batch id is not recorded
        // either.
        if (records.Count > 0) await request.WriteAsync(new AddProgressWrite(playerId, records, request.NowMs, batchId));
        return TrackerReply.Ok();
    }

    private static ProgressRecord ReadRecord(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) throw Bad("each record must be an object");
        var name = JsonFields.Text(item, "stepName") ?? throw Bad("a record has no \"stepName\"");
        if (name.Length == 0) throw Bad("a record's \"stepName\" is empty");
        if (name.Length > MaxStepNameLength)
            throw RequestRefusedException.TooLarge($"A \"stepName\" is longer than {MaxStepNameLength} characters.");
        // Null here means missing, not a number, a fraction such as 1.5, or a value beyond the int
        // range such as 2147483648.
        var count = JsonFields.Int(item, "stepCount") ?? throw Bad("a record has no integer \"stepCount\"");
        var duration = JsonFields.Int(item, "stepDuration") ?? throw Bad("a record has no integer \"stepDuration\"");
        var status = JsonFields.Int(item, "status") ?? throw Bad("a record has no integer \"status\"");
        // Zero is valid for both.
        if (count < 0 || duration < 0) throw Bad("\"stepCount\" and \"stepDuration\" cannot be negative");
        if (status is not (0 or 1)) throw Bad("\"status\" is 0 (failed) or 1 (succeeded)");
        return new ProgressRecord(name, count, duration, status);
    }

    private static RequestRefusedException Bad(string why) => RequestRefusedException.Malformed($"The field \"progress\" is malformed: {why}.");
}

/// <summary>Typed reads of JSON object members: null when missing or of another kind.</summary>
internal static class JsonFields
{
    /// <summary>
    /// The kind is tested before GetString, which throws on numbers and objects. TryGetProperty
    /// itself throws unless the item is an object, so callers must check that first.
    /// </summary>
    public static string? Text(JsonElement item, string key)
        => item.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// TryGetInt32 returns false for fractions and overflow but throws on other kinds, hence the
    /// order of the tests.
    /// </summary>
    public static int? Int(JsonElement item, string key)
        => item.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;
}
