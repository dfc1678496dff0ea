/*
 * Serves the dashboard's login form and style sheet, signs users in and out, and writes HTML
 * answers. A login post passes three gates in order: the form token, the wait for the caller's
 * address, then the credentials; the first gate that fails redraws the form with its own message
 * and status. Success issues the cookie of the dashboard's scheme and redirects to the page first
 * asked for. That target travels in the ReturnUrl query value, which the form's action repeats, so
 * it survives failed attempts.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Zovanteer.Tracker.Dashboard.Rendering;
using Zovanteer.Tracker.Dashboard.Security;


namespace Zovanteer.Tracker.Dashboard;

/// <summary>The login page, the login itself (throttled per address) and the logout.</summary>
internal static class LoginEndpoints
{
    public static void Map(RouteGroupBuilder group)
    {
        group.MapGet("/dashboard.css", () => Results.Text(DashboardStyles.Css, "text/css; charset=utf-8"));
        group.MapGet("/login", (HttpContext context) => LoginPage(context, error: null, StatusCodes.Status200OK));
        // The cast picks the overload that executes the returned IResult; a bare method group
        // would also fit RequestDelegate, which drops the result and leaves an empty answer.
        group.MapPost("/login", (Func<HttpContext, Task<IResult>>)LoginAsync);
        group.MapPost("/logout", (Func<HttpContext, Task<IResult>>)LogoutAsync);
    }

    private static async Task<IResult> LoginAsync(HttpContext context)
    {
        var antiforgery = context.RequestServices.GetRequiredService<IAntiforgery>();
        // Checked before the throttle, so an expired form ends with 400 and does not count as a
        // failed login.
        if (!await antiforgery.IsRequestValidAsync(context))
            return LoginPage(context, "The form had expired. Please log in again.", StatusCodes.Status400BadRequest);

        var throttle = context.RequestServices.GetRequiredService<LoginThrottle>();
        // Connections without a remote address share the one key "unknown", and so one failure
        // record.
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        var wait = throttle.RetryAfter(address);
        if (wait > TimeSpan.Zero)
        {
            // Both figures round up, so the caller is not told to return too early: a wait of 61.2
            // seconds gives a header of 62 and a message of 2 min.
            context.Response.Headers.RetryAfter = ((int)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return LoginPage(context, $"Too many failed logins. Try again in {Math.Ceiling(wait.TotalMinutes)} min.", StatusCodes.Status429TooManyRequests);
        }

        var form = await context.Request.ReadFormAsync(context.RequestAborted);
        var credentials = context.RequestServices.GetRequiredService<AdminCredentials>();
        // A missing secret field arrives as an empty string rather than null.
        var user = await credentials.VerifyAsync(form["user"], form["secret"].ToString(), context.RequestAborted);
        if (user is null)
        {
            throttle.RecordFailure(address);
            return LoginPage(context, "Wrong user, token or password.", StatusCodes.Status401Unauthorized);
        }
        throttle.RecordSuccess(address);

        // Naming an authentication type makes the identity count as authenticated; without it
        // RequireAuthenticatedUser would turn the user away.
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.Name, user)], DashboardSetup.AuthenticationScheme);
        await context.SignInAsync(DashboardSetup.AuthenticationScheme, new ClaimsPrincipal(identity));
        // The query value comes from the client, so it is checked again here: "/dashboard/x" is
        // kept, while "/dashboardx" or a missing value leads to "/dashboard/".
        return Results.Redirect(SafeReturnPath(context.Request.Query["ReturnUrl"]));
    }

    private static async Task<IResult> LogoutAsync(HttpContext context)
    {
        var antiforgery = context.RequestServices.GetRequiredService<IAntiforgery>();
        if (!await antiforgery.IsRequestValidAsync(context)) return Results.BadRequest();
        await context.SignOutAsync(DashboardSetup.AuthenticationScheme);
        return Results.Redirect(DashboardSetup.BasePath + "/login");
    }

    /// <summary>Only a path of the dashboard itself: never an outside address.</summary>
    internal static string SafeReturnPath(string? returnUrl) =>
        returnUrl is { Length: > 0 } path && (path == DashboardSetup.BasePath || path.StartsWith(DashboardSetup.BasePath + "/", StringComparison.Ordinal))
            && !path.Contains("//", StringComparison.Ordinal) && !path.Contains('\\')
            ? path
            : DashboardSetup.BasePath + "/";

    private static IResult LoginPage(HttpContext context, string? error, int statusCode)
    {
        var antiforgery = context.RequestServices.GetRequiredService<IAntiforgery>();
        // Also sets the anti-forgery cookie on the response, so it must run before any of the body
        // is sent.
        var tokens = antiforgery.GetAndStoreTokens(context);
        var returnUrl = SafeReturnPath(context.Request.Query["ReturnUrl"]);
        var message = error is null ? Html.Empty : Html.Of($"<p class=\"error\" role=\"alert\">{error}</p>");
        var body = Html.Of($"""
            <main class="login"><h1>Zovanteer tracker</h1>
            <form class="panel" method="post" action="{DashboardSetup.BasePath}/login?ReturnUrl={Uri.EscapeDataString(returnUrl)}">
            {message}
            <input type="hidden" name="{tokens.FormFieldName}" value="{tokens.RequestToken}">
            <label for="user">User</label><input type="text" id="user" name="user" placeholder="admin" autocomplete="username">
            <label for="secret">Token or password</label><input type="password" id="secret" name="secret" autocomplete="current-password" required>
            <button type="submit">Log in</button>
            <p class="muted">The admin token is in the file {AdminCredentials.TokenFileName} in the tracker's data folder.</p>
            </form></main>
            """);
        return new HtmlResult(PageLayout.Document("Log in", DashboardSetup.BasePath, body), statusCode);
    }
}

/// <summary>An HTML answer with a status code.</summary>
internal sealed class HtmlResult(Html html, int statusCode = StatusCodes.Status200OK) : IResult
{
    public Task ExecuteAsync(HttpContext httpContext)
    {
        // Status and content type come before the write, because they can't change once the body
        // has started.
        httpContext.Response.StatusCode = statusCode;
        httpContext.Response.ContentType = "text/html; charset=utf-8";
        return httpContext.Response.WriteAsync(html.ToString());
    }
}
