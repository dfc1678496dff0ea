using System.Net;
using System.Text.RegularExpressions;
using Zovanteer.Dashboard.Tests.Support;
using Zovanteer.Tracker;

namespace Zovanteer.Dashboard.Tests.Security;

/// <summary>What reaches the dashboard over plain HTTPS requests, with and without a login.</summary>
[Collection(Browser.BrowserCollection.Name)]
public sealed partial class AccessTests
{
    [Fact]
    public async Task Every_page_and_data_endpoint_redirects_to_the_login_and_forms_without_a_login_change_nothing()
    {
        await using var tracker = await TrackerFixture.StartAsync();
        using var client = Client(tracker.Server, new CookieContainer());
        foreach (var path in new[] { "", "levels", "levels.csv", "sessions", "devices", "events", "players?q=1", "settings", "settings?game=1" })
        {
            using var response = await client.GetAsync(tracker.Server.DashboardUrl + path);
            Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
            Assert.StartsWith(tracker.Server.DashboardUrl + "login?ReturnUrl=", response.Headers.Location!.ToString());
        }
        using var post = await client.PostAsync(tracker.Server.DashboardUrl + "settings/remote",
            new FormUrlEncodedContent([new("json", "{\"hacked\":true}")]));
        Assert.NotEqual(HttpStatusCode.OK, post.StatusCode);
        Assert.Equal("{}", (await tracker.InitializeAsync("device-1")).GetProperty("settings").GetString());
    }

    [Fact]
    public async Task A_logged_in_form_without_its_anti_forgery_token_is_refused()
    {
        await using var tracker = await TrackerFixture.StartAsync();
        var cookies = new CookieContainer();
        using var client = Client(tracker.Server, cookies);
        await LogInAsync(client, tracker);
        using (var csv = await client.GetAsync(tracker.Server.DashboardUrl + "levels.csv"))
        {
            Assert.Equal(HttpStatusCode.OK, csv.StatusCode);
            Assert.StartsWith("level,started,won", await csv.Content.ReadAsStringAsync());
        }
        using var forged = await client.PostAsync(tracker.Server.DashboardUrl + "settings/remote",
            new FormUrlEncodedContent([new("json", "{\"hacked\":true}")]));
        Assert.Equal(HttpStatusCode.BadRequest, forged.StatusCode);
        Assert.Equal("{}", (await tracker.InitializeAsync("device-1")).GetProperty("settings").GetString());

        using var unknownGame = await client.GetAsync(tracker.Server.DashboardUrl + "levels?game=99");
        Assert.Equal(HttpStatusCode.NotFound, unknownGame.StatusCode);
    }

    [Fact]
    public async Task The_admin_token_file_is_owner_only_and_kept_across_restarts()
    {
        var dataDirectory = Directory.CreateTempSubdirectory("dashboard-token-").FullName;
        try
        {
            string first;
            await using (var server = await TrackerServer.StartAsync(new TrackerOptions { DataDirectory = dataDirectory, Quiet = true }))
            {
                if (!OperatingSystem.IsWindows())
                    Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(server.DashboardTokenPath));
                first = File.ReadAllText(server.DashboardTokenPath);
                Assert.True(first.Trim().Length >= 40);
                // Only the token file holds the token; the database keeps its hash.
                foreach (var file in Directory.GetFiles(dataDirectory).Where(f => f != server.DashboardTokenPath))
                {
                    using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                    using var reader = new StreamReader(stream);
                    Assert.DoesNotContain(first.Trim(), await reader.ReadToEndAsync());
                }
            }
            await using (var server = await TrackerServer.StartAsync(new TrackerOptions { DataDirectory = dataDirectory, Quiet = true }))
                Assert.Equal(first, File.ReadAllText(server.DashboardTokenPath));
        }
        finally
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    private static HttpClient Client(TrackerServer server, CookieContainer cookies)
    {
        var handler = Tracker.Certificates.TrackerTrust.CreateHandler(server.CaCertificatePath);
        handler.AllowAutoRedirect = false;
        handler.CookieContainer = cookies;
        return new HttpClient(handler);
    }

    private static async Task LogInAsync(HttpClient client, TrackerFixture tracker)
    {
        var page = await client.GetStringAsync(tracker.Server.DashboardUrl + "login");
        var token = FormToken().Match(page).Groups[1].Value;
        using var response = await client.PostAsync(tracker.Server.DashboardUrl + "login",
            new FormUrlEncodedContent([new("__form_token", token), new("secret", tracker.AdminToken)]));
        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        var setCookie = string.Join("\n", response.Headers.GetValues("Set-Cookie")).ToLowerInvariant();
        Assert.Contains("zovanteer_dashboard=", setCookie);
        Assert.Contains("httponly", setCookie);
        Assert.Contains("secure", setCookie);
        Assert.Contains("samesite=strict", setCookie);
    }

    [GeneratedRegex("name=\"__form_token\" value=\"([^\"]+)\"")]
    private static partial Regex FormToken();
}
