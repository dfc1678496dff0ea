/*
 * Shows the level funnel of one game as two charts and a table, and offers the same rows as a CSV
 * download. RenderAsync and CsvAsync each read the funnel from the store; only the page adds the
 * drop-off, worked out by DropOff from neighbouring rows. That makes the row order matter: levels
 * must come in ascending order.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Zovanteer.Tracker.Dashboard.Data;
using Zovanteer.Tracker.Dashboard.Rendering;

namespace Zovanteer.Tracker.Dashboard.Pages;

/// <summary>The level funnel: who started, won and failed each level, and where players stop.</summary>
internal static class LevelsPage
{
    public static async Task<Html> RenderAsync(PageRequest request)
    {
        var rows = await request.Store.GetLevelFunnelAsync(request.Context.GameId, request.Aborted);
        if (rows.Count == 0)
            return PageLayout.Page("Levels", "levels", request.Context, Html.Trusted("<p class=\"empty\">No progress records yet: they arrive when players finish levels.</p>"));

        var labels = rows.Select(r => "L" + r.Level.ToString(CultureInfo.InvariantCulture)).ToList();
        // Labels and drop-offs are lists parallel to rows, and the table below looks them up by
        // row index, so none of them may be filtered or sorted alone.
        var dropOff = rows.Select((row, i) => DropOff(rows, i)).ToList();
        var funnel = Charts.Bars("Players who started each level", labels, rows.Select(r => (double)r.Started).ToList(), "0");
        // The chart needs a number for each label, so an unknown drop-off is drawn as 0; the table
        // gets the null itself.
        var dropChart = Charts.Bars("Drop-off to the next level (% of the level's players)", labels, dropOff.Select(d => (d ?? 0) * 100).ToList(), "0.0");
        var body = Html.Join(rows.Select((r, i) => Html.Of($"""
            <tr><td>{labels[i]}</td><td class="num">{Format.Count(r.Started)}</td><td class="num">{Format.Count(r.Won)}</td>
            <td class="num">{Format.Count(r.Failed)}</td><td class="num">{Format.Percent(r.WinRate)}</td>
            <td class="num">{Format.Number(r.AttemptsPerWin)}</td><td class="num">{Format.Duration(r.MedianWonAttemptSeconds)}</td>
            <td class="num">{Format.Percent(dropOff[i])}</td></tr>
            """)));
        var table = Html.Of($"""
            <table id="funnel"><thead><tr><th>Level</th><th class="num">Started</th><th class="num">Won</th><th class="num">Failed</th>
            <th class="num">Win rate</th><th class="num">Attempts per win</th><th class="num">Median won attempt</th><th class="num">Drop-off</th></tr></thead>
            <tbody>{body}</tbody></table>
            <p class="muted">Players counted once per level. Attempts per win: all finished runs of the level over its won runs.
            Drop-off: players of the level who never started the next one. <a href="{request.Context.Link("levels.csv")}">Download as CSV</a></p>
            """);
        return PageLayout.Page("Levels", "levels", request.Context, Html.Of($"{funnel}{dropChart}{table}"));
    }

    public static async Task<IResult> CsvAsync(PageRequest request)
    {
        var rows = await request.Store.GetLevelFunnelAsync(request.Context.GameId, request.Aborted);
        // The header is written even when there are no rows. Numbers use the invariant culture, so
        // a decimal comma can't split a field, and a missing median leaves the last field empty.
        var csv = new StringBuilder("level,started,won,failed,attempts,won_attempts,median_won_attempt_seconds\n");
        foreach (var r in rows)
            csv.Append(CultureInfo.InvariantCulture, $"{r.Level},{r.Started},{r.Won},{r.Failed},{r.Attempts},{r.WonAttempts},{r.MedianWonAttemptSeconds?.ToString("0.##", CultureInfo.InvariantCulture)}\n");
        return Results.Text(csv.ToString(), "text/csv; charset=utf-8");
    }

    /// <summary>Share of a level's players who did not start the next level (null for the last level).</summary>
    private static double? DropOff(IReadOnlyList<LevelFunnelRow> rows, int index)
    {
        // Also null when nobody started the level, which avoids a division by zero.
        if (index + 1 >= rows.Count || rows[index].Started == 0) return null;
        // A gap in the levels counts as nobody going on: if level 5 follows level 3, next is 0 and
        // level 3 gets a drop-off of 100%.
        var next = rows[index + 1].Level == rows[index].Level + 1 ? rows[index + 1].Started : 0;
        // With 200 starts here and 150 on the next level the result is 1 - 150 / 200 = 0.25. If
        // the next level has more starts, the negative share is raised to 0.
        return Math.Max(0, 1 - next / (double)rows[index].Started);
    }
}
