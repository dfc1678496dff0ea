/*
 * Drives the dashboard's pages in a real browser, with a tracker started afresh for each test.
 * Data goes in through the tracker's endpoints, by way of the fixture's helpers, and is read back
 * as the text a user would see; the settings test also goes the other way, from a form to the next
 * handshake. A dashboard page must be opened before `LogInAsync` is called, because that helper
 * fills in the login form the browser has been sent to.
 */
using System.Text.Json;
using Microsoft.Playwright;
using Zovanteer.Dashboard.Tests.Support;

namespace Zovanteer.Dashboard.Tests.Browser;

/// <summary>The dashboard in Debian's Chromium against a real tracker that got its data through its own endpoints.</summary>
[Collection(BrowserCollection.Name)]
public sealed class DashboardBrowserTests
{
    /// <summary>
    /// Carries two probes: the script would change the page title if it ran, and the broken image
    /// would raise an alert. The markup test watches for both, and also for the elements
    /// themselves.
    /// </summary>
    private const string ScriptModel = "<script>document.title='owned'</script><img src=x onerror=alert(1)>";

    /// <summary>
    /// Submits the login form on the current page, with the tracker's admin token unless another
    /// secret is given. It does not check the outcome, so callers assert the page or the error that
    /// follows.
    /// </summary>
    private static async Task LogInAsync(IPage page, TrackerFixture tracker, string? secret = null)
    {
        await page.FillAsync("#secret", secret ?? tracker.AdminToken);
        await page.ClickAsync("button[type=submit]");
    }

    [Fact]
    public async Task A_page_without_login_leads_to_the_login_and_back_and_every_page_shows_the_played_levels()
    {
        await using var tracker = await TrackerFixture.StartAsync();
        // Three players: one wins level 1 at the second try and fails level 2, one wins levels 1 and 2, one only fails level 1.
        var first = (await tracker.InitializeAsync("device-a")).GetProperty("playerId").GetInt64();
        var second = (await tracker.InitializeAsync("device-b")).GetProperty("playerId").GetInt64();
        var third = (await tracker.InitializeAsync("device-c", ScriptModel)).GetProperty("playerId").GetInt64();
        // Each tuple holds the level, the number of attempts, the seconds played and 1 for a win
        // or 0 for a failure, as the expected table further down bears out.
        await tracker.ProgressAsync(first, ("GameStart", 1, 4, 1), ("L001", 1, 30, 0), ("L001", 1, 40, 1));
        await tracker.ProgressAsync(first, ("L002", 1, 50, 0));
        await tracker.ProgressAsync(second, ("L001", 1, 20, 1), ("L002", 1, 60, 1));
        await tracker.ProgressAsync(third, ("L001", 2, 50, 0));
        await tracker.SessionAsync(first, $"{first}_1700000000", 95);
        await tracker.SessionAsync(first, $"{first}_1700000000", 95); // a resend is stored once
        await tracker.SessionAsync(second, $"{second}_1700000001", 40);

        await using var chromium = await SystemChromium.LaunchAsync(tracker.ServerCertificate);
        var page = await chromium.NewPageAsync();
        // Opening an inner page without a session tests the way back too: the address is carried
        // in `ReturnUrl`, and the login must end on that page, not on the start page.
        await page.GotoAsync(tracker.Server.DashboardUrl + "levels");
        Assert.EndsWith("/dashboard/login?ReturnUrl=%2Fdashboard%2Flevels", page.Url);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = SystemChromium.ScreenshotPath("login"), FullPage = true });

        await LogInAsync(page, tracker);
        Assert.EndsWith("/dashboard/levels", page.Url);
        var rows = await page.Locator("#funnel tbody tr").AllInnerTextsAsync();
        // For L1, two of three players won, which gives 66.7 %. The attempts add up to 1 + 1 + 1 +
        // 2 = 5 for 2 wins, so 2.5 per win. The winning attempts took 40 s and 20 s, median 30 s.
        // One of the three players never started L2, a drop-off of 33.3 %.
        Assert.Equal(2, rows.Count);
        // Level, started, won, failed, win rate, attempts per win, median won attempt, drop-off.
        Assert.Equal(["L1", "3", "2", "2", "66.7 %", "2.5", "30 s", "33.3 %"], Cells(rows[0]));
        // L2 has one win and one failure in two attempts. It is the last level anyone played, so
        // there is no next level to measure a drop-off against and a dash is shown.
        Assert.Equal(["L2", "2", "1", "1", "50.0 %", "2", "1 min 0 s", "—"], Cells(rows[1]));
        Assert.Equal(2, await page.Locator("figure.chart").CountAsync());

        var cookie = Assert.Single(await chromium.Context.CookiesAsync(), c => c.Name == "zovanteer_dashboard");
        Assert.True(cookie.HttpOnly);
        Assert.True(cookie.Secure);
        Assert.Equal(SameSiteAttribute.Strict, cookie.SameSite);

        foreach (var (path, name) in new[] { ("", "overview"), ("levels", "levels"), ("sessions", "sessions"), ("devices", "devices"), ("events", "events"), ("players?q=device-a", "players"), ("settings", "settings") })
        {
            var response = await page.GotoAsync(tracker.Server.DashboardUrl + path);
            Assert.Equal(200, response!.Status);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = SystemChromium.ScreenshotPath(name), FullPage = true });
        }

        await page.GotoAsync(tracker.Server.DashboardUrl.ToString());
        Assert.Contains("3", await page.Locator(".tile").First.InnerTextAsync()); // players
        await page.GotoAsync(tracker.Server.DashboardUrl + "sessions");
        Assert.Contains("2 min 15 s", await page.Locator(".tile").First.InnerTextAsync()); // 95 s + 40 s of play, the resend not counted

        // The search takes a player id here and a device id in the loop above, so both ways to
        // find a player are used.
        await page.GotoAsync(tracker.Server.DashboardUrl + "players?q=" + first);
        var timeline = await page.Locator("#timeline").InnerTextAsync();
        Assert.Contains("L001", timeline);
        Assert.Contains("95 s of play", timeline);
    }

    [Fact]
    public async Task A_device_model_with_markup_shows_as_text()
    {
        await using var tracker = await TrackerFixture.StartAsync();
        var player = (await tracker.InitializeAsync("device-x", ScriptModel)).GetProperty("playerId").GetInt64();
        var at = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Two events share source and name and differ only in the value, so the names table must
        // merge them into one row with count 2. The third carries the markup both as its name and
        // inside its parameters.
        await tracker.PostAsync("events", ("playerId", player.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("events", JsonSerializer.Serialize(new object[]
        {
            new { id = "e1", source = "analytics", name = "level_start", at },
            new { id = "e2", source = "analytics", name = "level_start", value = 2.5, at },
            new { id = "e3", source = "attribution", name = ScriptModel, @params = new { note = ScriptModel }, at },
        })));
        await using var chromium = await SystemChromium.LaunchAsync(tracker.ServerCertificate);
        var page = await chromium.NewPageAsync();
        var dialogs = 0;
        // The handler is attached before the first page opens, so no alert is missed, and it
        // dismisses each dialog because an open one would block the page and stall the test.
        page.Dialog += async (_, dialog) =>
        {
            dialogs++;
            await dialog.DismissAsync();
        };
        await page.GotoAsync(tracker.Server.DashboardUrl + "devices");
        await LogInAsync(page, tracker);

        // The visible text must equal the markup character for character; had the browser parsed
        // it as elements, the text would be different.
        Assert.Equal(ScriptModel, await page.Locator("#devices tbody td").First.InnerTextAsync());
        await page.GotoAsync(tracker.Server.DashboardUrl + "players?q=device-x");
        Assert.Contains(ScriptModel, await page.Locator("#player").InnerTextAsync());
        // Only `main` is searched, so a script or image in the page's own frame does not count.
        Assert.Equal(0, await page.Locator("main script, main img").CountAsync());
        await page.GotoAsync(tracker.Server.DashboardUrl + "events");
        var names = await page.Locator("#names tbody tr").AllInnerTextsAsync();
        Assert.Equal(["analytics: level_start\t2", $"attribution: {ScriptModel}\t1"], names);
        Assert.Contains(ScriptModel, await page.Locator("#latest").InnerTextAsync());
        Assert.Equal(0, await page.Locator("main script, main img").CountAsync());
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = SystemChromium.ScreenshotPath("events-escaped"), FullPage = true });
        Assert.NotEqual("owned", await page.TitleAsync());
        Assert.Equal(0, dialogs);
        await page.GotoAsync(tracker.Server.DashboardUrl + "devices");
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = SystemChromium.ScreenshotPath("devices-escaped"), FullPage = true });
    }

    [Fact]
    public async Task A_remote_setting_saved_in_the_dashboard_reaches_the_next_handshake_and_bad_json_is_refused()
    {
        await using var tracker = await TrackerFixture.StartAsync();
        await using var chromium = await SystemChromium.LaunchAsync(tracker.ServerCertificate);
        var page = await chromium.NewPageAsync();
        await page.GotoAsync(tracker.Server.DashboardUrl + "settings");
        await LogInAsync(page, tracker);

        // The closing brace is missing, so the text cannot be parsed.
        await page.FillAsync("#remote-json", "{\"enemySpeed\": 1.5,");
        await page.ClickAsync("#remote-form button");
        Assert.Contains("not valid JSON", await page.Locator("#remote-form .error").InnerTextAsync());
        Assert.Equal("{\"enemySpeed\": 1.5,", await page.InputValueAsync("#remote-json")); // what was typed is kept
        // The handshake still delivers an empty object, which shows that the refused text was not
        // stored.
        Assert.Equal("{}", (await tracker.InitializeAsync("device-r")).GetProperty("settings").GetString());

        await page.FillAsync("#remote-json", "{\"enemySpeed\": 1.5, \"greeting\": \"<b>hi</b>\"}");
        await page.ClickAsync("#remote-form button");
        Assert.Equal("Saved.", await page.Locator("#remote-form .notice").InnerTextAsync());
        // The handshake delivers the settings as a string that itself contains JSON, hence the
        // second parse.
        var settings = JsonDocument.Parse((await tracker.InitializeAsync("device-r")).GetProperty("settings").GetString()!).RootElement;
        Assert.Equal(1.5, settings.GetProperty("enemySpeed").GetDouble());
        // The markup must reach the game unchanged; HTML escaping belongs to the dashboard's
        // pages, not to the stored value.
        Assert.Equal("<b>hi</b>", settings.GetProperty("greeting").GetString());
        var history = await page.Locator("#history tbody tr").AllInnerTextsAsync();
        // Exactly one row is expected: the accepted save is in the history and the refused one
        // left no entry.
        Assert.Contains("admin", Assert.Single(history));

        // An A/B test whose second group (all the weight) overrides the setting: the next player gets the override.
        await page.FillAsync("#abtest-id", "7");
        // Each line is a weight followed by that group's overrides. With weights 0 and 10 the draw
        // can only fall on the second group, so the assertions below do not depend on chance.
        await page.FillAsync("#abtest-groups", "0 {}\n10 {\"enemySpeed\": 2}");
        await page.ClickAsync("#abtest-form button");
        Assert.Equal("Saved.", await page.Locator("#abtest-form .notice").InnerTextAsync());
        var reply = await tracker.InitializeAsync("device-ab");
        Assert.Equal(7, reply.GetProperty("abTestId").GetInt32());
        Assert.Equal(2, reply.GetProperty("abTestGroup").GetInt32());
        Assert.Equal(2, JsonDocument.Parse(reply.GetProperty("settings").GetString()!).RootElement.GetProperty("enemySpeed").GetDouble());
        // The page was rendered before the handshake, so it is loaded again to show the new player
        // count.
        await page.ReloadAsync();
        var groups = await page.Locator("#abtest tbody tr").AllInnerTextsAsync();
        // The cells are the group's number counted from 1, its weight, its overrides and its
        // players.
        Assert.Equal(["1", "0", "{}", "0"], Cells(groups[0]));
        Assert.Equal("1", Cells(groups[1])[^1]); // the player of the handshake above
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = SystemChromium.ScreenshotPath("settings-saved"), FullPage = true });
    }

    [Fact]
    public async Task A_wrong_token_is_refused_and_repeated_failures_lock_the_address_out()
    {
        await using var tracker = await TrackerFixture.StartAsync();
        await using var chromium = await SystemChromium.LaunchAsync(tracker.ServerCertificate);
        var page = await chromium.NewPageAsync();
        await page.GotoAsync(tracker.Server.DashboardUrl.ToString());
        // The limit is read from the throttle itself, so the test follows a change to it. Each
        // attempt up to the limit must still get the ordinary message; the lockout shows only at
        // the login after them.
        for (var attempt = 0; attempt < Tracker.Dashboard.Security.LoginThrottle.MaxFailures; attempt++)
        {
            await LogInAsync(page, tracker, "not-the-token");
            Assert.Equal("Wrong user, token or password.", await page.Locator(".error").InnerTextAsync());
        }
        await LogInAsync(page, tracker); // the right token, but too late
        Assert.StartsWith("Too many failed logins.", await page.Locator(".error").InnerTextAsync());
        Assert.Contains("/dashboard/login", page.Url);
        // The refused login must not leave a session cookie behind.
        Assert.DoesNotContain(await chromium.Context.CookiesAsync(), c => c.Name == "zovanteer_dashboard");
    }

    /// <summary>
    /// The browser's inner text puts a tab between the cells of a row. Empty cells are kept, so
    /// each position still matches its column.
    /// </summary>
    private static string[] Cells(string rowText) => rowText.Split('\t', StringSplitOptions.TrimEntries);
}

/// <summary>
/// Tests in this collection do not run in parallel with other collections. It declares no fixture,
/// so the tests share neither tracker nor browser.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BrowserCollection
{
    public const string Name = "Browser";
}
