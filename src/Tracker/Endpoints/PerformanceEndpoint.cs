/*
 * Reads a quality level and two frame rates from the form, refuses values out of range, and stores
 * the rest as one report under the request's game and device model.
 */
using Zovanteer.Tracker.Storage;

namespace Zovanteer.Tracker.Endpoints;

/// <summary>"performance": the quality level a device model settled on and its frame rates (no player id is sent).</summary>
public static class PerformanceEndpoint
{
    public static async Task<TrackerReply> ReportAsync(EndpointRequest request)
    {
        var form = request.Form;
        var quality = form.Int("qualitySetting");
        if (quality is < 1 or > 10) throw RequestRefusedException.Malformed("The field \"qualitySetting\" is a level from 1 to 10.");
        var initialFps = form.Int("initialFps");
        var finalFps = form.Int("finalFps");
        // Only initialFps may be -1: the pair -1 and 60 passes, 60 and -1 is refused.
        if (initialFps < -1 || finalFps < 0) throw RequestRefusedException.Malformed("A frame rate cannot be negative.");
        await request.WriteAsync(new AddPerformanceReportWrite(request.Game.Id, form.NonEmpty("deviceModel"),
            form.Optional("deviceOs") ?? "", quality, initialFps, finalFps, request.NowMs));
        return TrackerReply.Ok();
    }
}
