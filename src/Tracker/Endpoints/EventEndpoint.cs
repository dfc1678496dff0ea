/*
 * Checks a batch of events reported for one player and hands it to storage as a single write. The
 * player is resolved first, then each array item is checked and copied into a TrackerEvent, and
 * the write comes only after the loop. One bad event therefore refuses the whole batch, with
 * nothing stored from it.
 */
using System.Text.Json;
using Zovanteer.Tracker.Storage;

namespace Zovanteer.Tracker.Endpoints;

/// <summary>
/// "events": the intake of what a game's SDKs report (design events, engine analytics events, attribution
/// in-app events, social SDK notices). Fields: "playerId" and "events", a JSON array of objects with "id"
/// (the event's own id, so a resend stores nothing twice), "source", "name", optional numeric "value",
/// optional "params" (an object) and "at" (Unix milliseconds when it happened).
/// </summary>
public static class EventEndpoint
{
    public const string Name = "events";
    public const int MaxEvents = 500;
    private const int MaxNameLength = 128;

    public static async Task<TrackerReply> TrackEventsAsync(EndpointRequest request)
    {
        var playerId = await request.PlayerIdAsync();
        var limits = request.Context.Limits;
        using var json = request.Form.Json("events");
        if (json.RootElement.ValueKind != JsonValueKind.Array) throw Bad("it must be a JSON array of events");
        // Checked before any item is read: 500 events pass, 501 are refused.
        if (json.RootElement.GetArrayLength() > MaxEvents)
            throw RequestRefusedException.TooLarge($"The field \"events\" holds more than {MaxEvents} events.");

        var events = new List<TrackerEvent>();
        foreach (var item in json.RootElement.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw Bad("each event must be an object");
            var id = Required(item, "id", limits.MaxFieldLength);
            var source = Required(item, "source", MaxNameLength);
            var name = Required(item, "name", MaxNameLength);
            double? value = null;
            // A JSON null counts as absent, here and for "params".
            if (item.TryGetProperty("value", out var v) && v.ValueKind != JsonValueKind.Null)
            {
                // The kind is tested first because TryGetDouble throws on anything but a number. A
                // literal such as 1e999 can parse to infinity, which the finite test refuses.
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var number) || !double.IsFinite(number))
                    throw Bad("an event's \"value\" must be a number");
                value = number;
            }
            var parameters = "{}";
            if (item.TryGetProperty("params", out var p) && p.ValueKind != JsonValueKind.Null)
            {
                if (p.ValueKind != JsonValueKind.Object) throw Bad("an event's \"params\" must be an object");
                // The raw text is a string of its own, so it outlives the JSON document, which is
                // disposed when the method ends.
                parameters = p.GetRawText();
            }
            // Zero is allowed; 1.5, a negative number or a quoted "1700000000000" is refused.
            if (!item.TryGetProperty("at", out var at) || at.ValueKind != JsonValueKind.Number || !at.TryGetInt64(out var occurredAt) || occurredAt < 0)
                throw Bad("an event has no whole-number \"at\"");
            events.Add(new TrackerEvent(id, source, name, value, parameters, occurredAt));
        }
        // An empty array is answered with Ok and causes no write.
        if (events.Count > 0) await request.WriteAsync(new AddEventsWrite(playerId, events, request.NowMs));
        return TrackerReply.Ok();
    }

    /// <summary>
    /// Missing, not a string and empty are refused alike as malformed, while a text over the limit
    /// is refused as too large: a name of 128 characters passes, one of 129 does not.
    /// </summary>
    private static string Required(JsonElement item, string key, int maxLength)
    {
        var text = JsonFields.Text(item, key);
        if (string.IsNullOrEmpty(text)) throw Bad($"an event has no text \"{key}\"");
        if (text.Length > maxLength) throw RequestRefusedException.TooLarge($"An event's \"{key}\" is longer than {maxLength} characters.");
        return text;
    }

    private static RequestRefusedException Bad(string why) => RequestRefusedException.Malformed($"The field \"events\" is malformed: {why}.");
}
