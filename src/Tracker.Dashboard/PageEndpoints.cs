/*
 * Maps the dashboard's URLs to page handlers and prepares what a handler needs before it runs.
 * HTML pages go through Page and RenderAsync, the CSV download through RenderDataAsync, and a
 * settings post through RenderFormAsync, which checks the antiforgery token first. These paths
 * meet in BuildRequestAsync, which picks the game, issues antiforgery tokens and packs the result
 * into a PageRequest. When that returns null, the handler is not called and the answer is a 404.
 */
using System.Globalization;
using System.Security.Claims;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Zovanteer.Tracker.Dashboard.Data;
using Zovanteer.Tracker.Dashboard.Pages;
using Zovanteer.Tracker.Dashboard.Rendering;

namespace Zovanteer.Tracker.Dashboard;

/// <summary>What a page handler gets: the request, the store, the page frame's context and today's date.</summary>
internal sealed record PageRequest(HttpContext Http, IDashboardStore Store, PageContext Context, DateOnly Today)
{
    public CancellationToken Aborted => Http.RequestAborted;

    /// <summary>
    /// Takes the first value when the parameter is repeated, and gives null when it is absent.
    /// </summary>
    public string? Query(string name) => Http.Request.Query[name].FirstOrDefault();
}

/// <summary>The pages (all behind the login) and the settings forms.</summary>
internal static class PageEndpoints
{
    public static void Map(RouteGroupBuilder group)
    {
        group.MapGet("/", Page(OverviewPage.RenderAsync));
        group.MapGet("/levels", Page(LevelsPage.RenderAsync));
        group.MapGet("/levels.csv", (Func<HttpContext, Task<IResult>>)(http => RenderDataAsync(http, LevelsPage.CsvAsync)));
        group.MapGet("/sessions", Page(SessionsPage.RenderAsync));
        group.MapGet("/devices", Page(DevicesPage.RenderAsync));
        group.MapGet("/events", Page(EventsPage.RenderAsync));
        group.MapGet("/players", Page(PlayersPage.RenderAsync));
        group.MapGet("/settings", Page(request => SettingsPage.RenderAsync(request, null)));
        group.MapPost("/settings/{form}", (HttpContext http, string form) => RenderFormAsync(http, request => SettingsPage.SaveAsync(request, form)));
    }

    /// <summary>
    /// The cast to a typed Func makes routing execute the returned IResult. A bare lambda over
    /// HttpContext could bind as a RequestDelegate, which ignores the result and leaves the
    /// response empty.
    /// </summary>
    private static Delegate Page(Func<PageRequest, Task<Html>> page) =>
        (Func<HttpContext, Task<IResult>>)(http => RenderAsync(http, page));

    private static async Task<IResult> RenderAsync(HttpContext http, Func<PageRequest, Task<Html>> page)
    {
        var request = await BuildRequestAsync(http);
        return request is null ? NoGame() : new HtmlResult(await page(request));
    }

    private static async Task<IResult> RenderDataAsync(HttpContext http, Func<PageRequest, Task<IResult>> data)
    {
        var request = await BuildRequestAsync(http);
        return request is null ? NoGame() : await data(request);
    }

    private static async Task<IResult> RenderFormAsync(HttpContext http, Func<PageRequest, Task<IResult>> handler)
    {
        var antiforgery = http.RequestServices.GetRequiredService<IAntiforgery>();
        // Validated before the game list is read and before the handler can save, so a refused
        // post changes no settings.
        if (!await antiforgery.IsRequestValidAsync(http))
            return Results.Text("The form had expired or did not come from this dashboard. Reload the page and try again.", statusCode: StatusCodes.Status400BadRequest);
        var request = await BuildRequestAsync(http);
        return request is null ? NoGame() : await handler(request);
    }

    private static IResult NoGame() => Results.Text("No such game.", statusCode: StatusCodes.Status404NotFound);

    private static async Task<PageRequest?> BuildRequestAsync(HttpContext http)
    {
        var store = http.RequestServices.GetRequiredService<IDashboardStore>();
        var games = await store.ListGamesAsync(http.RequestAborted);
        var asked = http.Request.Query["game"].FirstOrDefault();
        int gameId;
        // Without a game in the query, the first listed game is used. Otherwise the text must be
        // plain digits and the id of a listed game: with games 3 and 7, game=7 is accepted, while
        // game=5 and game=-3 give null. The 0 for an empty list never reaches a page, because the
        // next check returns null.
        if (string.IsNullOrEmpty(asked)) gameId = games.Count > 0 ? games[0].Id : 0;
        else if (!int.TryParse(asked, NumberStyles.None, CultureInfo.InvariantCulture, out gameId) || games.All(g => g.Id != gameId)) return null;
        if (games.Count == 0) return null;

        // May set the antiforgery cookie, so it has to run before the response body starts.
        var tokens = http.RequestServices.GetRequiredService<IAntiforgery>().GetAndStoreTokens(http);
        var user = http.User.FindFirstValue(ClaimTypes.Name) ?? "?";
        var context = new PageContext(DashboardSetup.BasePath, gameId, games, user, tokens.FormFieldName, tokens.RequestToken ?? "");
        var time = http.RequestServices.GetRequiredService<TimeProvider>();
        // Today is the UTC date, whatever the server's time zone; pages with a day window pass it
        // to the store.
        return new PageRequest(http, store, context, DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime));
    }
}
