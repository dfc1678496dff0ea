/*
 * Builds the HTML around a page's content: Page assembles the navigation, game switcher and
 * header, then hands the body to Document, which adds the doctype and head. PageContext supplies
 * the base path, current game, user and form token that the links and the logout form need.
 * Everything goes through Html.Of, so plain strings are encoded and only Html values are inserted
 * as markup.
 */
using Zovanteer.Tracker.Dashboard.Data;

namespace Zovanteer.Tracker.Dashboard.Rendering;

/// <summary>The frame of every dashboard page: top bar with the pages, the games and the logout button.</summary>
public static class PageLayout
{
    /// <summary>
    /// Path is both the URL segment after the base path and the value Page compares with
    /// currentPath to mark the current link; the empty path is the start page.
    /// </summary>
    public static readonly IReadOnlyList<(string Path, string Title)> Pages =
    [
        ("", "Overview"), ("levels", "Levels"), ("sessions", "Sessions and ads"), ("devices", "Devices"),
        ("events", "Events"), ("players", "Players"), ("settings", "Settings"),
    ];

    public static Html Page(string title, string currentPath, PageContext context, Html content)
    {
        var links = Html.Join(Pages.Select(p => Html.Of(
            $"<a href=\"{context.Link(p.Path)}\" class=\"{(p.Path == currentPath ? "current" : "")}\">{p.Title}</a>")));
        // The switcher appears only with two or more games, and its links keep the current page
        // while changing the game.
        var games = context.Games.Count > 1
            ? Html.Of($"<p class=\"games\">Game: {Html.Join(context.Games.Select(g => Html.Of($"<a href=\"{context.Base}/{currentPath}?game={g.Id}\">{(g.Id == context.GameId ? "▸ " : "")}{g.Name} ({g.Id})</a>")))}</p>")
            : Html.Empty;
        // An id that is not in the list still gets a heading, such as "game 7".
        var gameName = context.Games.FirstOrDefault(g => g.Id == context.GameId)?.Name ?? $"game {context.GameId}";
        var body = Html.Of($"""
            <header><span class="brand">Zovanteer tracker</span><nav>{links}</nav>
            <span class="who">{context.UserName}<form method="post" action="{context.Base}/logout">{context.AntiforgeryField}<button type="submit">Log out</button></form></span></header>
            <main><h1>{title} <span class="muted">· {gameName}</span></h1>{games}{content}</main>
            """);
        return Document(title, context.Base, body);
    }

    public static Html Document(string title, string basePath, Html body) => Html.Of($"""
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{title} · Zovanteer tracker</title><link rel="stylesheet" href="{basePath}/dashboard.css"></head>
        <body>{body}</body></html>
        """);

    public static Html Tile(string label, string value) =>
        Html.Of($"<div class=\"tile\"><div class=\"value\">{value}</div><div class=\"label\">{label}</div></div>");
}

/// <summary>What a page needs besides its data: the game shown, the games there are, the user and the form token.</summary>
public sealed record PageContext(
    string Base, int GameId, IReadOnlyList<GameSummary> Games, string UserName, string AntiforgeryFieldName, string AntiforgeryToken)
{
    public Html AntiforgeryField => Html.Of($"<input type=\"hidden\" name=\"{AntiforgeryFieldName}\" value=\"{AntiforgeryToken}\">");

    /// <summary>
    /// With base "/dashboard" and game 3, "levels" gives "/dashboard/levels?game=3" and the empty
    /// path "/dashboard/?game=3".
    /// </summary>
    public string Link(string path) => $"{Base}/{path}?game={GameId}";
}
