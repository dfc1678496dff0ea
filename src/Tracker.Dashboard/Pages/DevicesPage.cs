/*
 * Renders the devices page from one store call, with a part for players per device model and a
 * part for quality levels per model. Each part falls back to its own message when its list is
 * empty, so one can show data while the other has none. Both are then joined and wrapped in the
 * shared page layout.
 */
using Zovanteer.Tracker.Dashboard.Rendering;

namespace Zovanteer.Tracker.Dashboard.Pages;

/// <summary>Device models and systems, and the quality level live tune settled on per model.</summary>
internal static class DevicesPage
{
    public static async Task<Html> RenderAsync(PageRequest request)
    {
        var figures = await request.Store.GetDevicesAsync(request.Context.GameId, request.Aborted);
        // The chart takes the first 20 rows as they come and the table lists them all. Nothing is
        // sorted here, so the chart is a true top 20 only if the store returns the largest counts
        // first.
        var devices = figures.Devices.Count == 0
            ? Html.Trusted("<p class=\"empty\">No players yet.</p>")
            : Html.Of($"""
                {Charts.Bars("Players per device model (top 20)", figures.Devices.Take(20).Select(d => d.Model).ToList(), figures.Devices.Take(20).Select(d => (double)d.Players).ToList(), "0")}
                <table id="devices"><thead><tr><th>Model</th><th>System</th><th class="num">Players</th></tr></thead><tbody>
                {Html.Join(figures.Devices.Select(d => Html.Of($"<tr><td>{d.Model}</td><td>{d.Os}</td><td class=\"num\">{Format.Count(d.Players)}</td></tr>")))}
                </tbody></table>
                """);
        // A model without a quality level shows Format.None, which keeps it apart from a real
        // level 0.
        var quality = figures.Quality.Count == 0
            ? Html.Trusted("<p class=\"empty\">No performance reports yet.</p>")
            : Html.Of($"""
                <table id="quality"><thead><tr><th>Model</th><th class="num">Quality level</th><th class="num">Reports</th><th class="num">First fps</th><th class="num">Final fps</th></tr></thead><tbody>
                {Html.Join(figures.Quality.Select(q => Html.Of($"<tr><td>{q.Model}</td><td class=\"num\">{(q.QualityLevel is { } level ? level.ToString(System.Globalization.CultureInfo.InvariantCulture) : Format.None)}</td><td class=\"num\">{Format.Count(q.Reports)}</td><td class=\"num\">{Format.Number(q.FirstFps, "0.0")}</td><td class=\"num\">{Format.Number(q.FinalFps, "0.0")}</td></tr>")))}
                </tbody></table>
                """);
        return PageLayout.Page("Devices", "devices", request.Context, Html.Of($"{devices}<h2>Live tune per model</h2>{quality}"));
    }
}
