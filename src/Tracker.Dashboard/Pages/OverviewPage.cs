/*
 * Renders the landing page of a game: summary tiles, a chart of active and new players, and a
 * chart of sessions. One store call supplies the daily rows, the player total and the retention
 * figures. The tiles sum or average the daily rows, while both charts plot them day by day against
 * the same labels.
 */
using Zovanteer.Tracker.Dashboard.Rendering;

namespace Zovanteer.Tracker.Dashboard.Pages;

/// <summary>Players, new and daily active players over 30 days, retention, play time and sessions per day.</summary>
internal static class OverviewPage
{
    public const int Days = 30;

    public static async Task<Html> RenderAsync(PageRequest request)
    {
        var figures = await request.Store.GetOverviewAsync(request.Context.GameId, request.Today, Days, request.Aborted);
        var days = figures.Days;
        // activeDays adds up daily counts, so a player active on three days counts three times.
        // With 3600 seconds of play over 6 such player-days, the tile shows 600 seconds.
        long activeDays = days.Sum(d => d.ActivePlayers), sessions = days.Sum(d => d.Sessions), playTime = days.Sum(d => d.PlayTimeSeconds);
        // The last row is taken as today, so the days must be in ascending order and end with
        // today's date. Averages with a zero divisor are passed on as null rather than divided.
        var tiles = Html.Join(
        [
            PageLayout.Tile("players", Format.Count(figures.Players)),
            PageLayout.Tile($"new players, {Days} days", Format.Count(days.Sum(d => d.NewPlayers))),
            PageLayout.Tile("active players today", Format.Count(days.Count > 0 ? days[^1].ActivePlayers : 0)),
            PageLayout.Tile("day-1 retention", Format.Percent(figures.Retention.Day1)),
            PageLayout.Tile("day-7 retention", Format.Percent(figures.Retention.Day7)),
            PageLayout.Tile("play time per active player and day", Format.Duration(activeDays == 0 ? null : playTime / (double)activeDays)),
            PageLayout.Tile("sessions per day", Format.Number(days.Count == 0 ? null : sessions / (double)days.Count, "0.#")),
        ]);
        var labels = days.Select(d => d.Day.ToString("MM-dd", System.Globalization.CultureInfo.InvariantCulture)).ToList();
        var chart = Charts.Line($"Players per day, last {Days} days", labels,
        [
            new ChartSeries("daily active", days.Select(d => (double)d.ActivePlayers).ToList(), "s1"),
            new ChartSeries("new", days.Select(d => (double)d.NewPlayers).ToList(), "s2"),
        ]);
        var sessionChart = Charts.Line("Sessions per day", labels, [new ChartSeries("sessions", days.Select(d => (double)d.Sessions).ToList(), "s3")]);
        return PageLayout.Page("Overview", "", request.Context, Html.Of($"<div class=\"tiles\">{tiles}</div>{chart}{sessionChart}"));
    }
}
