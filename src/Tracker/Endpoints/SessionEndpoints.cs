/*
 * Takes play time and ad impressions from a game client, either as running counts in form fields
 * or as keyed entries in a JSON field, and later takes back the keys the client confirms. The
 * handlers run after TrackerEndpoints.HandleAsync has checked the game, and keep no state of their
 * own. Each one checks its whole input before handing over a single write, so a refused request
 * stores nothing. Refusals are thrown as RequestRefusedException and become the reply in
 * HandleAsync.
 */
using System.Text.Json;
using Zovanteer.Tracker.Storage;

namespace Zovanteer.Tracker.Endpoints;

/// <summary>
/// Play time and ad impressions: the legacy "updateSession", the keyed "updateSessionData" (each entry stored
/// once by its key, so a resend after a lost reply changes nothing) and "updateSessionDataSuccess" (confirmed keys).
/// </summary>
public static class SessionEndpoints
{
    public static async Task<TrackerReply> UpdateSessionAsync(EndpointRequest request)
    {
        var form = request.Form;
        var playerId = await request.PlayerIdAsync();
        // The arguments are evaluated before WriteAsync is called, so one bad field ends the
        // request with nothing written.
        await request.WriteAsync(new AddLegacySessionWrite(playerId,
            NonNegative(form, "duration"), NonNegative(form, "rewardedWatched"), NonNegative(form, "interstitialWatched"),
            NonNegative(form, "bannerWatched"), form.Long("estBannerRevenue"), form.Long("estInterstitialRevenue"),
            form.Long("estRewardedRevenue"), request.NowMs));
        return TrackerReply.Ok();
    }

    public static async Task<TrackerReply> UpdateSessionDataAsync(EndpointRequest request)
    {
        var playerId = await request.PlayerIdAsync();
        var limits = request.Context.Limits;
        // The elements read below are views into this document and are valid only until it is
        // disposed when the method ends.
        using var json = request.Form.Json("sessionData");
        // The kind is tested first because TryGetProperty throws on anything but an object, and
        // that would reach the client as a 500 with "try again" instead of a permanent refusal.
        if (json.RootElement.ValueKind != JsonValueKind.Object
            || !json.RootElement.TryGetProperty("impressionDataList", out var list) || list.ValueKind != JsonValueKind.Array)
            throw Bad("it must be an object with an \"impressionDataList\" array");
        if (list.GetArrayLength() > limits.MaxSessionEntries)
            throw RequestRefusedException.TooLarge($"The field \"sessionData\" holds more than {limits.MaxSessionEntries} entries.");

        var entries = new List<SessionEntry>();
        var keys = new List<string>();
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw Bad("each entry must be an object");
            var key = JsonFields.Text(item, "k") ?? throw Bad("an entry has no text \"k\"");
            if (key.Length == 0) throw Bad("an entry's key \"k\" is empty");
            if (key.Length > limits.MaxFieldLength)
                throw RequestRefusedException.TooLarge($"A session key is longer than {limits.MaxFieldLength} characters.");
            var duration = JsonFields.Int(item, "d") ?? throw Bad("an entry has no integer \"d\"");
            if (duration < 0) throw Bad("an entry's duration \"d\" is negative");
            // "i" is a string that itself holds JSON. Without it the entry gets an empty object,
            // so {"k":"a","d":30} is stored as key a, duration 30, impressions {}.
            var impressions = JsonFields.Text(item, "i") ?? "";
            if (impressions.Length == 0) impressions = "{}";
            if (impressions.Length > limits.MaxJsonFieldLength)
                throw RequestRefusedException.TooLarge($"An entry's impression data is longer than {limits.MaxJsonFieldLength} characters.");
            // Parsed only to check it; the text is stored as it was sent.
            using (var parsed = RequestForm.ParseJson(impressions, "An entry's impression data \"i\"", limits))
            {
                if (parsed.RootElement.ValueKind != JsonValueKind.Object) throw Bad("an entry's impression data \"i\" must hold a JSON object");
            }
            entries.Add(new SessionEntry(key, duration, impressions));
            keys.Add(key);
        }
        // An empty list writes nothing and still succeeds with an empty "Keys". Otherwise the keys
        // go back only after the awaited write has finished without throwing.
        if (entries.Count > 0) await request.WriteAsync(new AddSessionEntriesWrite(playerId, entries, request.NowMs));
        return TrackerReply.Ok().With("Keys", keys);
    }

    public static async Task<TrackerReply> UpdateSessionDataSuccessAsync(EndpointRequest request)
    {
        var limits = request.Context.Limits;
        // The bound leaves room for the allowed number of keys at full length with a comma each: 3
        // keys of 10 characters would give 3 * 11 = 33.
        var text = request.Form.NonEmpty("keys", limits.MaxConfirmedKeys * (limits.MaxFieldLength + 1));
        // Repeats are dropped before counting, so "a, b,,a" counts as two keys, a and b. Text made
        // only of commas leaves none, which skips the write and still succeeds.
        var keys = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Distinct().ToList();
        if (keys.Count > limits.MaxConfirmedKeys)
            throw RequestRefusedException.TooLarge($"The field \"keys\" holds more than {limits.MaxConfirmedKeys} keys.");
        if (keys.Any(k => k.Length > limits.MaxFieldLength))
            throw RequestRefusedException.TooLarge($"A key is longer than {limits.MaxFieldLength} characters.");
        // The write is scoped by game, not player, so this request reads no "playerId".
        if (keys.Count > 0) await request.WriteAsync(new ConfirmSessionKeysWrite(request.Game.Id, keys, request.NowMs));
        return TrackerReply.Ok();
    }

    /// <summary>
    /// Zero passes; -1 is refused as malformed.
    /// </summary>
    private static int NonNegative(RequestForm form, string name)
        => form.Int(name) is var value and >= 0 ? value : throw RequestRefusedException.Malformed($"The field \"{name}\" cannot be negative.");

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can use it after "?? throw".
    /// </summary>
    private static RequestRefusedException Bad(string why) => RequestRefusedException.Malformed($"The field \"sessionData\" is malformed: {why}.");
}
