/*
 * Handles four updates of a player's record in the same order: resolve the player, read the form,
 * send one write. A field that is missing or malformed throws before the write, so nothing is
 * changed. Only the attribution update sends values back to the client.
 */
using System.Text.Json;
using Zovanteer.Tracker.Rules;
using Zovanteer.Tracker.Storage;

namespace Zovanteer.Tracker.Endpoints;

/// <summary>The player's attributes: attribution (answered with the "ref" values), push token, A/B test, advertiser id.</summary>
public static class PlayerAttributeEndpoints
{
    public static async Task<TrackerReply> UpdateAttributionAsync(EndpointRequest request)
    {
        var playerId = await request.PlayerIdAsync();
        using var json = request.Form.Json("conversionData");
        if (json.RootElement.ValueKind != JsonValueKind.Object)
            throw RequestRefusedException.Malformed("The field \"conversionData\" must be a JSON object.");
        var refs = Attribution.FromConversionData(json.RootElement);
        // The full JSON is stored beside the four values drawn from it, so details that have no
        // column of their own are kept.
        await request.WriteAsync(new SetAttributionWrite(playerId, json.RootElement.GetRawText(),
            refs.Source, refs.Campaign, refs.AdGroup, refs.Creative));
        var reply = TrackerReply.Ok();
        // A value that was not found is left out of the reply instead of being sent empty, so
        // clients must expect any of the four to be absent.
        if (refs.Source is not null) reply.With("refSource", refs.Source);
        if (refs.Campaign is not null) reply.With("refCampaign", refs.Campaign);
        if (refs.AdGroup is not null) reply.With("refAdGroup", refs.AdGroup);
        if (refs.Creative is not null) reply.With("refCreative", refs.Creative);
        return reply;
    }

    public static async Task<TrackerReply> UpdatePushTokenAsync(EndpointRequest request)
    {
        var playerId = await request.PlayerIdAsync();
        await request.WriteAsync(new SetPushTokenWrite(playerId, request.Form.NonEmpty("pushToken")));
        return TrackerReply.Ok();
    }

    public static async Task<TrackerReply> UpdateAbTestAsync(EndpointRequest request)
    {
        var playerId = await request.PlayerIdAsync();
        // Takes the group from the client, whereas the handshake assigns one itself. Both fields
        // are required integers.
        await request.WriteAsync(new SetPlayerAbTestWrite(playerId, request.Form.Int("abTestId"), request.Form.Int("abTestGroup")));
        return TrackerReply.Ok();
    }

    public static async Task<TrackerReply> UpdateAdvertiserIdAsync(EndpointRequest request)
    {
        var playerId = await request.PlayerIdAsync();
        await request.WriteAsync(new SetAdvertiserIdWrite(playerId, request.Form.NonEmpty("advertiserId")));
        return TrackerReply.Ok();
    }
}
