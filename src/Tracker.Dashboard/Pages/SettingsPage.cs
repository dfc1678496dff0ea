/*
 * Shows the settings of one game as four forms and saves the one that was posted. RenderAsync
 * builds the page, and SaveAsync picks the check and the writer call by form name. A save that
 * succeeds redirects back to the page with the form's name in saved, while a refused one renders
 * the page again with a FormError. The names remote, game, minimum-version and abtest tie the two
 * halves together: they appear in the form addresses, the messages and the switch, so a change to
 * one must be made in all these places.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Zovanteer.Tracker.Dashboard.Data;
using Zovanteer.Tracker.Dashboard.Rendering;

namespace Zovanteer.Tracker.Dashboard.Pages;

/// <summary>A refused form: which form, why, and the text that was sent so nothing typed is lost.</summary>
internal sealed record FormError(string Form, string Message, IReadOnlyDictionary<string, string> Values);

/// <summary>Game settings, minimum client version, remote settings with their history, A/B tests.</summary>
internal static class SettingsPage
{
    /// <summary>
    /// Longest version text accepted, counted after trimming.
    /// </summary>
    private const int MaxVersionLength = 32;

    /// <summary>
    /// The error is null for an ordinary visit and set when SaveAsync shows a refused form again.
    /// </summary>
    public static async Task<Html> RenderAsync(PageRequest request, FormError? error)
    {
        var settings = await request.Http.RequestServices.GetRequiredService<IDashboardSettings>().GetAsync(request.Context.GameId);
        if (settings is null) return PageLayout.Page("Settings", "settings", request.Context, Html.Trusted("<p class=\"empty\">No such game.</p>"));
        var counts = await request.Store.CountAbTestPlayersAsync(request.Context.GameId, request.Aborted);
        var history = await request.Store.GetRemoteSettingsHistoryAsync(request.Context.GameId, request.Aborted);
        // Gives back the sent text only for the refused form, and the stored value for the others.
        // After a refused abtest post, its groups box shows what was typed while the remote box
        // shows the saved JSON. The field argument must equal the name attribute of the input,
        // since the sent values are keyed by it.
        string Value(string form, string field, string current) =>
            error is not null && error.Form == form && error.Values.TryGetValue(field, out var sent) ? sent : current;
        // An error on this form takes precedence over the saved notice, which appears when the
        // redirect's saved parameter names the form.
        Html Message(string form) => error is not null && error.Form == form
            ? Html.Of($"<p class=\"error\" role=\"alert\">{error.Message}</p>")
            : request.Query("saved") == form ? Html.Trusted("<p class=\"notice\" role=\"status\">Saved.</p>") : Html.Empty;
        // The form name becomes the last part of the post address, from where the route hands it
        // to SaveAsync. The antiforgery field must stay inside the form, or the post is refused.
        Html Form(string form, Html fields, string button) => Html.Of(
            $"<form class=\"panel\" id=\"{form}-form\" method=\"post\" action=\"{request.Context.Link("settings/" + form)}\">{request.Context.AntiforgeryField}{Message(form)}{fields}<button type=\"submit\">{button}</button></form>");

        var remote = Form("remote", Html.Of($"""
            <label for="remote-json">Remote settings (a JSON object; players get it at their next start)</label>
            <textarea id="remote-json" name="json" spellcheck="false">{Value("remote", "json", settings.RemoteSettings)}</textarea>
            """), "Save remote settings");
        var historyTable = history.Count == 0
            ? Html.Trusted("<p class=\"empty\">No earlier versions saved from the dashboard.</p>")
            : Html.Of($"""
                <table id="history"><thead><tr><th>Version</th><th>Saved</th><th>By</th><th>Settings</th></tr></thead><tbody>
                {Html.Join(history.Select(h => Html.Of($"<tr><td>{h.Version}</td><td>{Format.Time(h.ChangedAt)}</td><td>{h.ChangedBy}</td><td><pre>{h.Json}</pre></td></tr>")))}
                </tbody></table>
                """);
        var game = Form("game", Html.Of($"""
            <label for="game-json">Game settings (a JSON object)</label>
            <textarea id="game-json" name="json" spellcheck="false">{Value("game", "json", settings.GameSettings)}</textarea>
            """), "Save game settings");
        var version = Form("minimum-version", Html.Of($"""
            <label for="minimum-version">Minimum client version (a decimal number such as 1.3; older clients are asked to update)</label>
            <input type="text" id="minimum-version" name="version" value="{Value("minimum-version", "version", settings.MinimumClientVersion)}">
            """), "Save minimum version");
        // Counts are filtered by test id as well as group, so players of another test with the
        // same group number are left out. A group without a matching count gives 0.
        long Players(int test, int group) => counts.Where(c => c.AbTestId == test && c.Group == group).Sum(c => c.Players);
        var tests = settings.AbTestId is not { } testId
            ? Html.Trusted("<p class=\"empty\">No A/B test runs.</p>")
            : Html.Of($"""
                <table class="abtest" id="abtest"><caption>Test {testId}</caption><thead><tr><th>Group</th><th class="num">Weight</th><th>Remote setting overrides</th><th class="num">Players</th></tr></thead><tbody>
                {Html.Join(settings.AbTestGroups.Select(g => Html.Of($"<tr><td>{g.Group}</td><td class=\"num\">{g.Weight}</td><td><pre>{g.Overrides}</pre></td><td class=\"num\">{Format.Count(Players(testId, g.Group))}</td></tr>")))}
                </tbody></table>
                """);
        // Groups are written in the format SaveAbTestAsync reads, a weight, a space and the
        // overrides, so an unchanged form can be sent back as it is. The odd-looking holes in the
        // label print literal braces, because a plain brace would open an interpolation here.
        var abTest = Form("abtest", Html.Of($"""
            <label for="abtest-id">A/B test id</label><input type="text" id="abtest-id" name="abTestId" value="{Value("abtest", "abTestId", settings.AbTestId?.ToString(CultureInfo.InvariantCulture) ?? "")}">
            <label for="abtest-groups">Groups, one a line: a weight, then the group's remote setting overrides as a JSON object (for example: 50 {"{"}"speed": 2{"}"})</label>
            <textarea id="abtest-groups" name="groups" spellcheck="false">{Value("abtest", "groups", string.Join("\n", settings.AbTestGroups.Select(g => $"{g.Weight} {g.Overrides}")))}</textarea>
            """), "Save A/B test");

        return PageLayout.Page("Settings", "settings", request.Context, Html.Of($"""
            <h2>Remote settings</h2>{remote}<h2>History of remote settings</h2>{historyTable}
            <h2>Game settings</h2>{game}<h2>Minimum client version</h2>{version}
            <h2>A/B tests</h2>{tests}{abTest}
            """));
    }

    public static async Task<IResult> SaveAsync(PageRequest request, string form)
    {
        var fields = await request.Http.Request.ReadFormAsync(request.Aborted);
        // A field sent more than once becomes one string joined with commas. The whole set is kept
        // so that a refused form can be filled in again.
        var values = fields.ToDictionary(f => f.Key, f => f.Value.ToString());
        // A missing field reads as empty text and goes through the same checks as an empty box.
        string Field(string name) => values.TryGetValue(name, out var value) ? value : "";
        var writer = request.Http.RequestServices.GetRequiredService<IDashboardSettings>();
        var gameId = request.Context.GameId;

        // Null means there is nothing to complain about; any other text is shown to the user as
        // the reason for the refusal.
        string? problem;
        try
        {
            // For remote settings the writer runs first and the history second, so text the writer
            // refuses with an exception never gets a history entry.
            problem = form switch
            {
                "remote" => await SaveJsonAsync(Field("json"), async json =>
                {
                    await writer.SetRemoteSettingsAsync(gameId, json);
                    await request.Store.AddRemoteSettingsVersionAsync(gameId, json, request.Context.UserName,
                        request.Http.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow(), request.Aborted);
                }),
                "game" => await SaveJsonAsync(Field("json"), json => writer.SetGameSettingsAsync(gameId, json)),
                "minimum-version" => await SaveVersionAsync(Field("version").Trim(), version => writer.SetMinimumClientVersionAsync(gameId, version)),
                "abtest" => await SaveAbTestAsync(Field("abTestId"), Field("groups"), (id, groups) => writer.SetAbTestAsync(gameId, id, groups)),
                _ => null,
            };
            // An unknown form name also leaves problem null, so without this check it would be
            // redirected as if it had been saved.
            if (form is not ("remote" or "game" or "minimum-version" or "abtest")) return Results.NotFound();
        }
        catch (ArgumentException refused)
        {
            // The tracker's own validation refused the value: show its reason.
            problem = refused.Message;
        }
        // Redirecting after a save means that reloading the page repeats a GET and not the post.
        // The form name is one of the four known ones by now.
        if (problem is null) return Results.Redirect(request.Context.Link("settings") + "&saved=" + form);
        var page = await RenderAsync(request, new FormError(form, problem, values));
        return new HtmlResult(page, StatusCodes.Status400BadRequest);
    }

    /// <summary>
    /// Saves the text exactly as sent, and only if it passes the JSON check; otherwise the problem
    /// is returned and the save delegate is not called.
    /// </summary>
    private static async Task<string?> SaveJsonAsync(string json, Func<string, Task> save)
    {
        var problem = JsonObjectText.Problem(json);
        if (problem is null) await save(json);
        return problem;
    }

    /// <summary>
    /// Only the length is checked here. Whether the text is a usable version is left to the save
    /// delegate, whose ArgumentException SaveAsync turns into the message.
    /// </summary>
    private static async Task<string?> SaveVersionAsync(string version, Func<string, Task> save)
    {
        if (version.Length > MaxVersionLength) return $"A version has at most {MaxVersionLength} characters.";
        await save(version);
        return null;
    }

    private static async Task<string?> SaveAbTestAsync(string idText, string groupsText, Func<int, IReadOnlyList<(int Weight, string Overrides)>, Task> save)
    {
        // Surrounding spaces are trimmed because NumberStyles.None would refuse them. It also
        // refuses signs, and a number too large for an int fails to parse, so -1, 0 and
        // 99999999999 all get this message.
        if (!int.TryParse(idText.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id < 1)
            return "The A/B test id is a whole number of at least 1.";
        var groups = new List<(int, string)>();
        // Trimming also removes the carriage return that browsers send before each line feed.
        // Blank lines are dropped first, so the line numbers in the messages count the remaining
        // lines.
        var lines = groupsText.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        for (var i = 0; i < lines.Length; i++)
        {
            // The first space or tab ends the weight, so later spaces stay in the JSON: 50
            // {"speed": 2} gives weight 50 and {"speed": 2}. A line with just 50 gets {} and
            // overrides nothing.
            var space = lines[i].IndexOfAny([' ', '\t']);
            var weightText = space < 0 ? lines[i] : lines[i][..space];
            var overrides = space < 0 ? "{}" : lines[i][space..].Trim();
            // Zero is a valid weight. A minus sign, a decimal point or an overflowing number fails
            // to parse and gets the same message as a weight above the limit.
            if (!int.TryParse(weightText, NumberStyles.None, CultureInfo.InvariantCulture, out var weight) || weight > 1_000_000)
                return $"Group line {i + 1}: the weight must be a whole number from 0 to 1000000.";
            if (JsonObjectText.Problem(overrides) is { } problem) return $"Group line {i + 1}: {problem}";
            groups.Add((weight, overrides));
        }
        // Checked after the loop, so a mistake in a line is reported before a missing group.
        // Nothing has been saved until this point; the groups are then passed on together in the
        // order typed.
        if (groups.Count < 2) return "An A/B test needs at least two groups.";
        await save(id, groups);
        return null;
    }
}
