/*
 * Renders play time, session lengths and ad impressions for one game from a single store call. The
 * daily rows feed two tiles and the line chart, the length buckets feed the bar chart, and the
 * impression rows feed a tile and the table. Only the impressions table has a message for an empty
 * list; the charts are handed whatever lists the store gave.
 */
using System.Globalization;
using Zovanteer.Tracker.Dashboard.Rendering;

namespace Zovanteer.Tracker.Dashboard.Pages;

/// <summary>Play time per day and how long sessions last; ad impressions by network and format.</summary>
internal static class SessionsPage
{
    /// <summary>
    /// Window length in days, used both for the store call and in the tile captions, so the two
    /// stay in step.
    /// </summary>
    public const int Days = 30;

    public static async Task<Html> RenderAsync(PageRequest request)
    {
        var figures = await request.Store.GetSessionsAsync(request.Context.GameId, request.Today, Days, request.Aborted);
        var days = figures.Days;
        var tiles = Html.Join(
        [
            PageLayout.Tile($"play time, {Days} days", Format.Duration(days.Sum(d => d.PlayTimeSeconds))),
            PageLayout.Tile($"session entries, {Days} days", Format.Count(days.Sum(d => d.Sessions))),
            PageLayout.Tile("impressions", Format.Count(figures.Impressions.Sum(i => i.Impressions))),
        ]);
        var labels = days.Select(d => d.Day.ToString("MM-dd", CultureInfo.InvariantCulture)).ToList();
        // Dividing by 60.0 keeps fractions of a minute: 90 seconds is plotted as 1.5.
        var playChart = Charts.Line("Play time per day (minutes)", labels,
            [new ChartSeries("play time", days.Select(d => d.PlayTimeSeconds / 60.0).ToList(), "s1")]);
        // A bucket without an upper bound is open-ended and gets a label with ≥ and its lower
        // bound; the others show a range. Labels and counts come from the same list in the same
        // order, so the bars match their labels.
        var lengthLabels = figures.SessionLengths.Select(b => b.To is { } to ? $"{Format.ShortDuration(b.From)}–{Format.ShortDuration(to)}" : $"≥ {Format.ShortDuration(b.From)}").ToList();
        var lengthChart = Charts.Bars("Session entries by length", lengthLabels, figures.SessionLengths.Select(b => (double)b.Count).ToList(), "0");
        var impressions = figures.Impressions.Count == 0
            ? Html.Trusted("<p class=\"empty\">No ad impressions reported yet.</p>")
            : Html.Of($"""
                <table id="impressions"><thead><tr><th>Network</th><th>Format</th><th class="num">Impressions</th><th class="num">Revenue</th></tr></thead><tbody>
                {Html.Join(figures.Impressions.Select(i => Html.Of($"<tr><td>{i.Network}</td><td>{i.Format}</td><td class=\"num\">{Format.Count(i.Impressions)}</td><td class=\"num\">{Format.Number(i.Revenue, "0.00")}</td></tr>")))}
                </tbody></table>
                """);
        return PageLayout.Page("Sessions and ads", "sessions", request.Context,
            Html.Of($"<div class=\"tiles\">{tiles}</div>{playChart}{lengthChart}<h2>Ad impressions by network and format</h2>{impressions}"));
    }
}
