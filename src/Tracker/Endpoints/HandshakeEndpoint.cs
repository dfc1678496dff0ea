using System.Globalization;
using Zovanteer.Tracker.Rules;
using Zovanteer.Tracker.Storage;

namespace Zovanteer.Tracker.Endpoints;

/// <summary>
/// "initialize": the device's player (the same device id of a game always gets the same player), its A/B
/// group, the game and remote settings, the server's clock and, when known for the model, a quality level.
/// </summary>
public static class HandshakeEndpoint
{
    public static async Task<TrackerReply> InitializeAsync(EndpointRequest request)
    {
        var form = request.Form;
        var game = request.Game;
        var device = new DeviceReport(
            form.NonEmpty("deviceId"),
            form.IntOr("platform", 0),
            form.Optional("lang") ?? "",
            form.Optional("deviceModel") ?? "",
            form.Optional("deviceOs") ?? "",
            form.Optional("clientVersion", 32) ?? "",
            form.IntOr("userAge", 0),
            form.Optional("advertiserId") is { Length: > 0 } advertiserId ? advertiserId : null);

        // The quality level is read while the write waits for its commit.
        var quality = device.DeviceModel.Length > 0
            ? request.Context.QualitySettingAsync(game.Id, device.DeviceModel, request.CancellationToken)
            : Task.FromResult<int?>(null);
        var outcome = await request.WriteAsync(new SeenPlayerWrite(game.Id, device, request.NowMs,
            playerId => AbTestAssigner.Assign(playerId, game.AbTest)));
        request.Context.Remember(outcome.Id, game.Id);

        var reply = TrackerReply.Ok()
            .With("playerId", outcome.Id)
            .With("gameSettings", SettingsJson.GameSettingsFor(game))
            .With("settings", SettingsJson.RemoteSettingsFor(game, outcome.AbTestGroup))
            .With("serverTime", request.NowMs);
        if (outcome.AbTestId is { } abTestId && outcome.AbTestGroup is { } abTestGroup)
            reply.With("abTestId", abTestId).With("abTestGroup", abTestGroup);

        if (await quality is { } level) reply.With("qualitySetting", level.ToString(CultureInfo.InvariantCulture));
        return reply;
    }
}
