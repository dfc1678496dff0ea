using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Zovanteer.Tracker.Dashboard.Security;

namespace Zovanteer.Tracker.Dashboard;

/// <summary>
/// Wires the dashboard into the tracker's web application: cookie login, anti-forgery, the pages under
/// <see cref="BasePath"/>. The host registers an <see cref="Data.IDashboardStore"/> and an
/// <see cref="Data.IDashboardSettingsWriter"/>.
/// </summary>
public static class DashboardSetup
{
    public const string BasePath = "/dashboard";
    public const string AuthenticationScheme = "ZovanteerDashboard";
    public const string CookieName = "zovanteer_dashboard";
    internal const string AntiforgeryFieldName = "__form_token";

    public static IServiceCollection AddDashboard(this IServiceCollection services, string dataDirectory)
    {
        // Keys that sign the login cookie and the form tokens live in the data folder (owner-only), so a restart
        // keeps people logged in.
        var keyDirectory = Directory.CreateDirectory(Path.Combine(dataDirectory, "dashboard-keys"));
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(keyDirectory.FullName, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        services.AddDataProtection().SetApplicationName("zovanteer-tracker").PersistKeysToFileSystem(keyDirectory);
        // The key folder is the protection of the keys here; the "keys unencrypted at rest" warning is not a problem to show.
        services.AddLogging(logging => logging.AddFilter("Microsoft.AspNetCore.DataProtection", LogLevel.Error));

        services.AddAuthentication(AuthenticationScheme).AddCookie(AuthenticationScheme, options =>
        {
            options.Cookie.Name = CookieName;
            options.Cookie.Path = BasePath;
            options.Cookie.HttpOnly = true;
            options.Cookie.SecurePolicy = CookieSecurePolicy.Always;
            options.Cookie.SameSite = SameSiteMode.Strict;
            options.LoginPath = BasePath + "/login";
            options.LogoutPath = BasePath + "/logout";
            options.AccessDeniedPath = BasePath + "/login";
            options.ExpireTimeSpan = TimeSpan.FromHours(8);
            options.SlidingExpiration = true;
        });
        services.AddAuthorization();
        services.AddAntiforgery(options =>
        {
            options.FormFieldName = AntiforgeryFieldName;
            options.Cookie.Name = "zovanteer_dashboard_form";
            options.Cookie.Path = BasePath;
            options.Cookie.HttpOnly = true;
            options.Cookie.SecurePolicy = CookieSecurePolicy.Always;
            options.Cookie.SameSite = SameSiteMode.Strict;
        });
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton<LoginThrottle>();
        services.AddSingleton<AdminCredentials>();
        return services;
    }

    /// <summary>Maps the login and every page; all but the login page and the style sheet need a login.</summary>
    public static IEndpointRouteBuilder MapDashboard(this IEndpointRouteBuilder endpoints)
    {
        var open = endpoints.MapGroup(BasePath).AddEndpointFilter(SecurityHeaders.Filter);
        LoginEndpoints.Map(open);

        var pages = endpoints.MapGroup(BasePath)
            .AddEndpointFilter(SecurityHeaders.Filter)
            .RequireAuthorization(policy => policy.AddAuthenticationSchemes(AuthenticationScheme).RequireAuthenticatedUser());
        PageEndpoints.Map(pages);
        return endpoints;
    }

    /// <summary>Makes the admin token at first start; returns the token file's path for the start-up message.</summary>
    public static Task<string> EnsureAdminTokenAsync(IServiceProvider services, string dataDirectory) =>
        services.GetRequiredService<AdminCredentials>().EnsureAdminTokenAsync(dataDirectory);
}
