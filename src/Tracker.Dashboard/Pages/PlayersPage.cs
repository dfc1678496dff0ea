/*
 * Renders the player search and, below it, one player's details, a list of matches or nothing.
 * RenderAsync reads two query parameters: player opens a player directly, and q searches by player
 * or device id. A search with a single hit goes straight to DetailsAsync, while several hits go to
 * Matches, whose links come back with player set. Lookups pass the current game id to the store.
 */
using System.Globalization;
using Zovanteer.Tracker.Dashboard.Data;
using Zovanteer.Tracker.Dashboard.Rendering;

namespace Zovanteer.Tracker.Dashboard.Pages;

/// <summary>Find a player by id or device id, and one player's timeline.</summary>
internal static class PlayersPage
{
    public static async Task<Html> RenderAsync(PageRequest request)
    {
        // A missing q becomes an empty string, which means no search. Longer text is cut to 256
        // characters before it reaches the store or is shown again in the box.
        var query = (request.Query("q") ?? "").Trim();
        if (query.Length > 256) query = query[..256];
        // Submitting a GET form replaces the query string of its action, so the game id travels in
        // a hidden field; without it the search would fall back to the first game.
        var search = Html.Of($"""
            <form class="panel" method="get" action="{request.Context.Base}/players">
            <input type="hidden" name="game" value="{request.Context.GameId}">
            <label for="q">Player id or device id</label><input type="search" id="q" name="q" value="{query}">
            <button type="submit">Find</button></form>
            """);
        Html result = Html.Empty;
        // A valid player id wins over q. Only plain digits parse, so a value such as -5 or abc is
        // ignored and the search text decides.
        if (long.TryParse(request.Query("player"), NumberStyles.None, CultureInfo.InvariantCulture, out var playerId))
            result = await DetailsAsync(request, playerId);
        else if (query.Length > 0)
        {
            var matches = await request.Store.FindPlayersAsync(request.Context.GameId, query, request.Aborted);
            result = matches.Count switch
            {
                0 => Html.Of($"<p class=\"empty\">No player with the id or device id {query}.</p>"),
                1 => await DetailsAsync(request, matches[0].PlayerId),
                _ => Matches(request, matches),
            };
        }
        return PageLayout.Page("Players", "players", request.Context, Html.Of($"{search}{result}"));
    }

    /// <summary>
    /// The player id is appended with an ampersand, so Link must return an address that already has
    /// a query string.
    /// </summary>
    private static Html Matches(PageRequest request, IReadOnlyList<PlayerMatch> matches) => Html.Of($"""
        <table id="matches"><thead><tr><th>Player</th><th>Device id</th><th>Model</th><th>First seen</th><th>Last seen</th></tr></thead><tbody>
        {Html.Join(matches.Select(m => Html.Of($"<tr><td><a href=\"{request.Context.Link("players")}&player={m.PlayerId}\">{m.PlayerId}</a></td><td>{m.DeviceId}</td><td>{m.Model}</td><td>{Format.Time(m.FirstSeen)}</td><td>{Format.Time(m.LastSeen)}</td></tr>")))}
        </tbody></table>
        """);

    private static async Task<Html> DetailsAsync(PageRequest request, long playerId)
    {
        var player = await request.Store.GetPlayerAsync(request.Context.GameId, playerId, request.Aborted);
        // Reached when an id in the address is unknown to this game, for example after switching
        // games.
        if (player is null) return Html.Of($"<p class=\"empty\">No player {playerId} in this game.</p>");
        // Label and value pairs in the order the table shows them. The A/B group is printed only
        // when a test id is present, and an empty attribution source becomes Format.None.
        var facts = new (string, string)[]
        {
            ("Player id", player.PlayerId.ToString(CultureInfo.InvariantCulture)), ("Device id", player.DeviceId),
            ("Platform", player.Platform), ("Language", player.Language), ("Model", player.Model), ("System", player.Os),
            ("Client version", player.ClientVersion), ("First seen", Format.Time(player.FirstSeen)), ("Last seen", Format.Time(player.LastSeen)),
            ("A/B test", player.AbTestId is { } test ? $"test {test}, group {player.AbTestGroup}" : Format.None),
            ("Attribution source", player.RefSource.Length > 0 ? player.RefSource : Format.None),
        };
        var timeline = player.Timeline.Count == 0
            ? Html.Trusted("<p class=\"empty\">Nothing recorded for this player yet.</p>")
            : Html.Of($"""
                <table id="timeline"><thead><tr><th>Time</th><th>What</th><th>Details</th></tr></thead><tbody>
                {Html.Join(player.Timeline.Select(t => Html.Of($"<tr><td>{Format.Time(t.Time)}</td><td>{t.Kind}</td><td>{t.Text}</td></tr>")))}
                </tbody></table>
                """);
        return Html.Of($"""
            <h2>Player {player.PlayerId}</h2>
            <table id="player"><tbody>{Html.Join(facts.Select(f => Html.Of($"<tr><th>{f.Item1}</th><td>{f.Item2}</td></tr>")))}</tbody></table>
            <h2>Timeline</h2>{timeline}
            """);
    }
}
