/*
 * Sends plain HTTPS requests to a running tracker's dashboard and checks what is refused, what is
 * let in, and how the admin token and passwords are kept. Client builds an HTTP client that trusts
 * the tracker's certificate and shows redirects instead of following them. The two LogInAsync
 * overloads fetch the login page, take its form token with FormToken and post the form, after
 * which the client's cookie container carries the login. RunTrackerAsync runs the tracker's
 * command line as a separate process on a data folder that a server then opens.
 */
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
        // The empty path is the start page; the list also holds the CSV download and addresses
        // with a query, so that the login check is seen to cover more than plain pages.
        foreach (var path in new[] { "", "levels", "levels.csv", "sessions", "devices", "events", "players?q=1", "settings", "settings?game=1" })
        {
            using var response = await client.GetAsync(tracker.Server.DashboardUrl + path);
            Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
            Assert.StartsWith(tracker.Server.DashboardUrl + "login?ReturnUrl=", response.Headers.Location!.ToString());
        }
        using var post = await client.PostAsync(tracker.Server.DashboardUrl + "settings/remote",
            new FormUrlEncodedContent([new("json", "{\"hacked\":true}")]));
        // The kind of refusal is left open here. What counts is the next line: a new device's
        // handshake still gets the empty settings, so the post stored nothing.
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
        // Reading the CSV first proves that the login holds, so the refusal below comes from the
        // missing form token and not from a missing login.
        using (var csv = await client.GetAsync(tracker.Server.DashboardUrl + "levels.csv"))
        {
            Assert.Equal(HttpStatusCode.OK, csv.StatusCode);
            Assert.StartsWith("level,started,won", await csv.Content.ReadAsStringAsync());
        }
        using var forged = await client.PostAsync(tracker.Server.DashboardUrl + "settings/remote",
            new FormUrlEncodedContent([new("json", "{\"hacked\":true}")]));
        // A post without a login would be turned away as well, but here the cookie is valid and
        // the status must be 400.
        Assert.Equal(HttpStatusCode.BadRequest, forged.StatusCode);
        Assert.Equal("{}", (await tracker.InitializeAsync("device-1")).GetProperty("settings").GetString());

        // With a valid login an unknown game gives 404 and not another game's figures.
        using var unknownGame = await client.GetAsync(tracker.Server.DashboardUrl + "levels?game=99");
        Assert.Equal(HttpStatusCode.NotFound, unknownGame.StatusCode);
    }

    /// <summary>
    /// Starts two servers in turn on one data folder: the first creates the token file, the second
    /// must leave its content as it was.
    /// </summary>
    [Fact]
    public async Task The_admin_token_file_is_owner_only_and_kept_across_restarts()
    {
        var dataDirectory = Directory.CreateTempSubdirectory("dashboard-token-").FullName;
        try
        {
            string first;
            await using (var server = await TrackerServer.StartAsync(new TrackerOptions { DataDirectory = dataDirectory, Quiet = true }))
            {
                // GetUnixFileMode is not supported on Windows, so the owner-only check runs on the
                // other systems.
                if (!OperatingSystem.IsWindows())
                    Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(server.DashboardTokenPath));
                first = File.ReadAllText(server.DashboardTokenPath);
                Assert.True(first.Trim().Length >= 40);
                // Only the token file holds the token; the database keeps its hash.
                foreach (var file in Directory.GetFiles(dataDirectory).Where(f => f != server.DashboardTokenPath))
                {
                    // The server is still running and may hold these files open, so the stream
                    // allows others to read, write and delete; a stricter share mode could make
                    // the open fail.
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

    [Fact]
    public async Task A_password_set_on_the_command_line_logs_in_and_a_short_one_is_refused()
    {
        var dataDirectory = Directory.CreateTempSubdirectory("dashboard-password-").FullName;
        try
        {
            // The tuple is exit code, output and error text. "short" has 5 characters, under the
            // minimum of 12, so the command fails and writes to the error stream alone; the
            // passphrase below has 17.
            Assert.Equal((1, "", "zovanteer-tracker: A password needs at least 12 characters."),
                await RunTrackerAsync(dataDirectory, "short\n", "dashboard", "password", "ana"));
            Assert.Equal((0, "The dashboard password of ana is set.", ""),
                await RunTrackerAsync(dataDirectory, "a long passphrase\n", "dashboard", "password", "ana"));

            await using var server = await TrackerServer.StartAsync(new TrackerOptions { DataDirectory = dataDirectory, Quiet = true });
            using var client = Client(server, new CookieContainer());
            // A wrong case in the last letter and the right password under another user name both
            // give 401; the redirect marks success, as this client does not follow it.
            Assert.Equal(HttpStatusCode.Unauthorized, await LogInAsync(client, server, "ana", "a long passphrasE"));
            Assert.Equal(HttpStatusCode.Unauthorized, await LogInAsync(client, server, "admin", "a long passphrase"));
            Assert.Equal(HttpStatusCode.Redirect, await LogInAsync(client, server, "ana", "a long passphrase"));
            // GetStringAsync throws on a redirect, so getting a page with the name at all shows
            // that the login cookie was accepted.
            Assert.Contains(">ana<", await client.GetStringAsync(server.DashboardUrl.ToString()));
        }
        finally
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    /// <summary>
    /// Runs the tracker's own assembly with the given arguments and the data folder appended, feeds
    /// it the input, and returns exit code, output and error text.
    /// </summary>
    private static async Task<(int, string, string)> RunTrackerAsync(string dataDirectory, string input, params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(TrackerServer).Assembly.Location);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDirectory);
        using var process = System.Diagnostics.Process.Start(start)!;
        await process.StandardInput.WriteAsync(input);
        // Closing the input tells the child that no more text comes, so a read to the end can
        // return.
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // After 60 s the wait throws and the calling test fails instead of hanging.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        // Trimming removes the final line break, which differs between platforms, so callers can
        // compare exact texts.
        return (process.ExitCode, (await output).Trim(), (await error).Trim());
    }

    /// <summary>
    /// Returns the status unchecked, so that callers can test failed logins too. The page is
    /// fetched with the same client because the form token must come from it; if the pattern finds
    /// no token, an empty one is posted.
    /// </summary>
    private static async Task<HttpStatusCode> LogInAsync(HttpClient client, TrackerServer server, string user, string secret)
    {
        var page = await client.GetStringAsync(server.DashboardUrl + "login");
        using var response = await client.PostAsync(server.DashboardUrl + "login", new FormUrlEncodedContent(
            [new("__form_token", FormToken().Match(page).Groups[1].Value), new("user", user), new("secret", secret)]));
        return response.StatusCode;
    }

    /// <summary>
    /// The caller supplies the cookie container: a new one means no login, and one container keeps
    /// the login across the client's requests.
    /// </summary>
    private static HttpClient Client(TrackerServer server, CookieContainer cookies)
    {
        var handler = Tracker.Certificates.TrackerTrust.CreateHandler(server.CaCertificatePath);
        // Followed redirects would hide the 302 that the tests look for and show the login page's
        // 200 instead.
        handler.AllowAutoRedirect = false;
        handler.CookieContainer = cookies;
        return new HttpClient(handler);
    }

    /// <summary>
    /// Logs in with the admin token and no user name, and fails the test unless the login succeeds.
    /// It also checks the cookie's attributes: out of reach of scripts, HTTPS only, and not sent on
    /// requests from other sites.
    /// </summary>
    private static async Task LogInAsync(HttpClient client, TrackerFixture tracker)
    {
        var page = await client.GetStringAsync(tracker.Server.DashboardUrl + "login");
        var token = FormToken().Match(page).Groups[1].Value;
        using var response = await client.PostAsync(tracker.Server.DashboardUrl + "login",
            new FormUrlEncodedContent([new("__form_token", token), new("secret", tracker.AdminToken)]));
        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        // Lower case makes the checks independent of how the server writes the attribute names;
        // GetValues throws if no cookie was set.
        var setCookie = string.Join("\n", response.Headers.GetValues("Set-Cookie")).ToLowerInvariant();
        Assert.Contains("zovanteer_dashboard=", setCookie);
        Assert.Contains("httponly", setCookie);
        Assert.Contains("secure", setCookie);
        Assert.Contains("samesite=strict", setCookie);
    }

    /// <summary>
    /// Captures the token between the quotes. The pattern needs the name attribute directly before
    /// the value attribute, so a change of their order in the login form breaks the logins here.
    /// </summary>
    [GeneratedRegex("name=\"__form_token\" value=\"([^\"]+)\"")]
    private static partial Regex FormToken();
}
