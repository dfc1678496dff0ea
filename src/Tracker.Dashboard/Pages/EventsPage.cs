/*
 * Renders the events page for one game from a single store call covering a window of days that
 * ends with the request's date. The part built from event names, with its charts and the table of
 * latest events, appears or disappears as a whole. The attribution table is decided separately, so
 * it can show even when there are no events.
 */
using Zovanteer.Tracker.Dashboard.Rendering;

namespace Zovanteer.Tracker.Dashboard.Pages;

/// <summary>Analytics and attribution events by name, the latest ones, and attribution sources.</summary>
internal static class EventsPage
{
    /// <summary>
    /// Length of the window in days, passed to the store and printed in the chart title and table
    /// heading. The message for an empty window has its number written out.
    /// </summary>
    public const int Days = 30;

    public static async Task<Html> RenderAsync(PageRequest request)
    {
        var figures = await request.Store.GetEventsAsync(request.Context.GameId, request.Today, Days, request.Aborted);
        var sources = figures.Sources.Count == 0
            ? Html.Trusted("<p class=\"empty\">No attribution sources reported yet.</p>")
            : Html.Of($"""
                <table id="sources"><thead><tr><th>Source</th><th class="num">Players</th></tr></thead><tbody>
                {Html.Join(figures.Sources.Select(s => Html.Of($"<tr><td>{s.Name}</td><td class=\"num\">{Format.Count(s.Count)}</td></tr>")))}
                </tbody></table>
                """);
        // ByName alone decides this branch: when it is empty, the daily chart and the latest
        // events are left out too.
        Html events;
        if (figures.ByName.Count == 0)
            events = Html.Trusted("<p class=\"empty\">No events in the last 30 days.</p>");
        else
            events = Html.Of($"""
                {Charts.Line($"Events per day, last {Days} days", figures.PerDay.Select(d => d.Day.ToString("MM-dd", System.Globalization.CultureInfo.InvariantCulture)).ToList(), [new ChartSeries("events", figures.PerDay.Select(d => (double)d.Count).ToList(), "s1")])}
                {Charts.Bars("Events by source and name (top 20)", figures.ByName.Take(20).Select(e => e.Name).ToList(), figures.ByName.Take(20).Select(e => (double)e.Count).ToList(), "0")}
                <table id="names"><thead><tr><th>Source: name</th><th class="num">Events, {Days} days</th></tr></thead><tbody>
                {Html.Join(figures.ByName.Select(e => Html.Of($"<tr><td>{e.Name}</td><td class=\"num\">{Format.Count(e.Count)}</td></tr>")))}
                </tbody></table>
                <h2>Latest events</h2>
                <table id="latest"><thead><tr><th>Time</th><th>Player</th><th>Name</th><th>Values</th></tr></thead><tbody>
                {Html.Join(figures.Latest.Select(e => Html.Of($"<tr><td>{Format.Time(e.Time)}</td><td>{e.PlayerId}</td><td>{e.Name}</td><td><pre>{e.Values}</pre></td></tr>")))}
                </tbody></table>
                """);
        // Sources come last whichever branch built the events part.
        return PageLayout.Page("Events", "events", request.Context, Html.Of($"{events}<h2>Attribution sources</h2>{sources}"));
    }
}
