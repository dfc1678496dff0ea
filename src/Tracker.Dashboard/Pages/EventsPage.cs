using Zovanteer.Tracker.Dashboard.Rendering;

namespace Zovanteer.Tracker.Dashboard.Pages;

/// <summary>Analytics and attribution events by name, the latest ones, and attribution sources.</summary>
internal static class EventsPage
{
    public static async Task<Html> RenderAsync(PageRequest request)
    {
        var figures = await request.Store.GetEventsAsync(request.Context.GameId, request.Aborted);
        var sources = figures.Sources.Count == 0
            ? Html.Trusted("<p class=\"empty\">No attribution sources reported yet.</p>")
            : Html.Of($"""
                <table id="sources"><thead><tr><th>Source</th><th class="num">Players</th></tr></thead><tbody>
                {Html.Join(figures.Sources.Select(s => Html.Of($"<tr><td>{s.Name}</td><td class=\"num\">{Format.Count(s.Count)}</td></tr>")))}
                </tbody></table>
                """);
        Html events;
        if (!figures.IntakeAvailable)
            events = Html.Trusted("<p class=\"empty\">No events yet: this tracker has no event intake so far.</p>");
        else if (figures.ByName.Count == 0)
            events = Html.Trusted("<p class=\"empty\">No events yet.</p>");
        else
            events = Html.Of($"""
                {Charts.Bars("Events by name", figures.ByName.Select(e => e.Name).ToList(), figures.ByName.Select(e => (double)e.Count).ToList(), "0")}
                <h2>Latest events</h2>
                <table id="latest"><thead><tr><th>Time</th><th>Player</th><th>Name</th><th>Values</th></tr></thead><tbody>
                {Html.Join(figures.Latest.Select(e => Html.Of($"<tr><td>{Format.Time(e.Time)}</td><td>{e.PlayerId}</td><td>{e.Name}</td><td><pre>{e.Values}</pre></td></tr>")))}
                </tbody></table>
                """);
        return PageLayout.Page("Events", "events", request.Context, Html.Of($"{events}<h2>Attribution sources</h2>{sources}"));
    }
}
