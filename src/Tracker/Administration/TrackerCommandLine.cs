/*
 * Turns command-line arguments into one action and an exit code. ParsedArguments splits them into
 * words, which pick the command, and options, which the command looks up by name. Each lookup
 * marks its name as used, so RefuseUnused can reject leftovers, and it must run after the last
 * lookup but before the command touches a store or starts the server. Administration commands work
 * on the database themselves, while serve runs until a signal arrives. Failures travel as
 * exceptions to RunAsync, which turns the expected kinds into a message and a code.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Zovanteer.Tracker.Storage;

namespace Zovanteer.Tracker.Administration;

/// <summary>The executable's command line: serve (the default) or administer games.</summary>
public static class TrackerCommandLine
{
    public const string DatabaseVariable = "ZOVANTEER_TRACKER_DATABASE";

    /// <summary>
    /// The default URL and the variable name are typed out here as well as in the code, so a change
    /// to either must be made in both places.
    /// </summary>
    public const string Usage = """
        Usage:
          zovanteer-tracker [serve] [options]           run the tracking server
          zovanteer-tracker game add NAME [options]     create a game; prints its id and secret once
          zovanteer-tracker game list [options]         list the games (never their secrets)
          zovanteer-tracker game set ID SETTING... [options]
              --game-settings JSON|@FILE     the game settings object delivered at the handshake
              --remote-settings JSON|@FILE   the remote settings object
              --min-client-version VERSION   the lowest client version that may play (e.g. 1.3)
              --ab-test ID --ab-group GROUP:WEIGHT[:JSON|:@FILE] ...
                                             run A/B test ID; each group gets its weight's share of players
                                             and its JSON overrides keys of the remote settings
              --end-ab-test                  stop the game's A/B test
          zovanteer-tracker dashboard password USER [options]
                                             set the web dashboard password of USER (read from standard input)

        Options:
          --data-dir DIR        data folder: tracker.db, tracker-ca.pem, game-1.secret
                                (default ~/.local/share/zovanteer-tracker)
          --urls URLS           HTTPS addresses to listen on, ';'-separated (default https://127.0.0.1:5443)
          --database CONN       a PostgreSQL connection string ("Host=...;Database=...;Username=...");
                                default: SQLite in the data folder. ZOVANTEER_TRACKER_DATABASE works too
                                and keeps a password off the command line.
          --certificate PATH    a deployment certificate: PEM with its key (or PATH.key beside it), or PFX
                                (password in ZOVANTEER_TRACKER_CERTIFICATE_PASSWORD); default: the local CA's
          --rate-per-address N  requests per second from one address (default 200; 0: no limit)
          --rate-per-game N     requests per second for one game (default 20000; 0: no limit)
          --quiet               log warnings and errors only
          --help                this text
        """;

    /// <summary>
    /// Returns 0 on success, 2 when the command line is not understood and 1 when a well-formed
    /// command fails, for example on a setting that GameAdministration rejects.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        try
        {
            var parsed = ParsedArguments.Parse(args);
            if (parsed.Help)
            {
                await output.WriteLineAsync(Usage);
                return 0;
            }
            // The patterns match the exact number of words, so a game name with spaces must be
            // quoted: game add My Game has four words and is an unknown command.
            return parsed.Words switch
            {
                [] or ["serve"] => await ServeAsync(parsed, output),
                ["game", "add", var name] => await WithGamesAsync(parsed, async games =>
                {
                    var (id, secret) = await games.AddGameAsync(name);
                    await output.WriteLineAsync($"Created game {id} \"{name}\".");
                    await output.WriteLineAsync($"Secret (shown only now; give it to the game's build): {secret}");
                }),
                ["game", "list"] => await WithGamesAsync(parsed, async games => await ListAsync(games, output)),
                ["game", "set", var id] => await WithGamesAsync(parsed, PlanSet(ParseGameId(id), parsed)),
                ["dashboard", "password", var user] => await DashboardPasswordAsync(parsed, user, output),
                _ => throw new UsageException("Unknown command: " + string.Join(' ', parsed.Words)),
            };
        }
        catch (UsageException e)
        {
            await error.WriteLineAsync($"zovanteer-tracker: {e.Message}\nRun zovanteer-tracker --help for the commands.");
            return 2;
        }
        catch (Exception e) when (e is TrackerStartupException or TrackerStoreException or ArgumentException)
        {
            await error.WriteLineAsync("zovanteer-tracker: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Reads the options that all commands share, which also marks them as used, so it has to run
    /// before RefuseUnused. For the database, --database wins over the environment variable; an
    /// empty variable counts as unset, and null selects SQLite.
    /// </summary>
    private static TrackerOptions OptionsFrom(ParsedArguments parsed)
    {
        var limits = new TrackerLimits();
        if (parsed.Value("--rate-per-address") is { } perAddress) limits = limits with { RequestsPerSecondPerAddress = Number(perAddress, "--rate-per-address") };
        if (parsed.Value("--rate-per-game") is { } perGame) limits = limits with { RequestsPerSecondPerGame = Number(perGame, "--rate-per-game") };
        return new TrackerOptions
        {
            DataDirectory = parsed.Value("--data-dir") ?? DefaultDataDirectory(),
            Urls = parsed.Value("--urls") ?? "https://127.0.0.1:5443",
            Database = parsed.Value("--database") ?? NullIfEmpty(Environment.GetEnvironmentVariable(DatabaseVariable)),
            CertificatePath = parsed.Value("--certificate"),
            Quiet = parsed.Flag("--quiet"),
            Limits = limits,
        };
    }

    private static async Task<int> ServeAsync(ParsedArguments parsed, TextWriter output)
    {
        var options = OptionsFrom(parsed);
        parsed.RefuseUnused();
        // Asynchronous continuations keep the shutdown below from running inside the signal
        // handler that completes this task.
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Cancelling the signal's default action keeps the process alive long enough for
        // StopAsync. The handlers are registered before the server starts, so a signal during
        // startup is remembered and stops the server as soon as it is ready. TrySetResult makes a
        // repeated signal harmless.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.TrySetResult(); });
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });
        await using var server = await TrackerServer.StartAsync(options);
        await output.WriteLineAsync($"Tracker ready at {server.TrackerUrl} (Ctrl+C stops it).");
        await output.WriteLineAsync($"Dashboard at {server.DashboardUrl} (log in with the token in {server.DashboardTokenPath}).");
        // Flushed before the long wait so that a program reading this output through a pipe sees
        // the ready lines at once.
        await output.FlushAsync();
        await stop.Task;
        await server.StopAsync();
        return 0;
    }

    private static async Task<int> DashboardPasswordAsync(ParsedArguments parsed, string user, TextWriter output)
    {
        var options = OptionsFrom(parsed);
        parsed.RefuseUnused();
        await DashboardPasswordCommand.RunAsync(options, user, output);
        return 0;
    }

    /// <summary>Runs an administration command straight on the store (a running tracker sees the change within a second).</summary>
    private static async Task<int> WithGamesAsync(ParsedArguments parsed, Func<GameAdministration, Task> command)
    {
        var options = OptionsFrom(parsed);
        // Options of game set pass this check because PlanSet runs while the arguments of this
        // call are evaluated, before this body starts. With game list nothing reads
        // --game-settings, so it is refused here.
        parsed.RefuseUnused();
        var dataDirectory = Path.GetFullPath(options.DataDirectory);
        await using ITrackerStore store = options.Database is { } connectionString
            ? new PostgresTrackerStore(connectionString)
            : new SqliteTrackerStore(Path.Combine(dataDirectory, TrackerServer.SqliteFileName));
        // Must come before OpenAsync, which needs the folder for the SQLite file.
        if (options.Database is null) OwnerOnlyFile.EnsureDirectory(dataDirectory);
        await store.OpenAsync();
        await command(GameAdministration.On(store));
        return 0;
    }

    private static async Task ListAsync(GameAdministration games, TextWriter output)
    {
        foreach (var game in await games.ListGamesAsync())
        {
            await output.WriteLineAsync($"{game.Id}\t{game.Name}\tmin client version: {game.MinimumClientVersion ?? "-"}");
            await output.WriteLineAsync($"\tgame settings:   {game.GameSettingsJson}");
            await output.WriteLineAsync($"\tremote settings: {game.RemoteSettingsJson}");
            if (game.AbTest is { } test)
                await output.WriteLineAsync($"\tA/B test {test.AbTestId}: " +
                    string.Join(", ", test.Groups.Select(g => $"group {g.Group} weight {g.Weight} {g.RemoteSettingsOverrideJson}")));
        }
    }

    /// <summary>Reads every setting of `game set` first, so a bad option changes nothing.</summary>
    private static Func<GameAdministration, Task> PlanSet(int gameId, ParsedArguments parsed)
    {
        // Steps run in the order they are added here, whatever the order on the command line, and
        // each is a separate write.
        var steps = new List<Func<GameAdministration, Task>>();
        if (parsed.Value("--game-settings") is { } gameSettings)
        {
            // A file named with @ is read now, while planning, so an unreadable one stops the
            // command before the store is opened.
            var json = JsonArgument(gameSettings);
            steps.Add(g => g.SetGameSettingsAsync(gameId, json));
        }
        if (parsed.Value("--remote-settings") is { } remote)
        {
            var json = JsonArgument(remote);
            steps.Add(g => g.SetRemoteSettingsAsync(gameId, json));
        }
        if (parsed.Value("--min-client-version") is { } version) steps.Add(g => g.SetMinimumClientVersionAsync(gameId, version));
        // An empty group list ends the test; SetAbTestAsync returns before it checks the id, so 0
        // is accepted. This step precedes --ab-test, so giving both leaves the new test running.
        if (parsed.Flag("--end-ab-test")) steps.Add(g => g.SetAbTestAsync(gameId, 0, []));
        // Read even without --ab-test, so that stray groups get their own message below instead of
        // the general one from RefuseUnused.
        var groups = parsed.Values("--ab-group").Select(ParseGroup).ToList();
        if (parsed.Value("--ab-test") is { } abTest)
        {
            if (groups.Count == 0) throw new UsageException("--ab-test needs at least one --ab-group GROUP:WEIGHT[:JSON].");
            var abTestId = Number(abTest, "--ab-test");
            steps.Add(g => g.SetAbTestAsync(gameId, abTestId, groups));
        }
        else if (groups.Count > 0)
        {
            throw new UsageException("--ab-group belongs to an --ab-test ID.");
        }
        if (steps.Count == 0)
            throw new UsageException("game set needs a setting (--game-settings, --remote-settings, --min-client-version, --ab-test, --end-ab-test).");
        return async games =>
        {
            // Checked once before the first step, so an unknown id writes nothing.
            if (await games.FindGameAsync(gameId) is null) throw new ArgumentException($"There is no game {gameId}.");
            foreach (var step in steps) await step(games);
        };
    }

    private static AbTestGroup ParseGroup(string text)
    {
        // At most three parts, so colons inside the JSON survive: 1:50:{"a":1} gives 1, 50 and
        // {"a":1}. Without a third part the group overrides nothing.
        var parts = text.Split(':', 3);
        if (parts.Length < 2) throw new UsageException($"--ab-group '{text}': write GROUP:WEIGHT or GROUP:WEIGHT:JSON.");
        return new AbTestGroup(Number(parts[0], "--ab-group"), Number(parts[1], "--ab-group"), parts.Length == 3 ? JsonArgument(parts[2]) : "{}");
    }

    private static string JsonArgument(string value)
    {
        // A leading @ means the rest is a file path; anything else is the JSON itself. A failed
        // read becomes a UsageException and so exit code 2.
        if (!value.StartsWith('@')) return value;
        try
        {
            return File.ReadAllText(value[1..]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"Cannot read {value[1..]}: {e.Message}");
        }
    }

    private static int ParseGameId(string text) => Number(text, "game id");

    /// <summary>
    /// Accepts a sign but no spaces, separators or decimals: -3 parses, while 1,000 and 3000000000
    /// (too large for an int) are refused. The invariant culture keeps this the same on every
    /// machine.
    /// </summary>
    private static int Number(string text, string what)
        => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n
            : throw new UsageException($"{what}: '{text}' is not a whole number.");

    private static string? NullIfEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;

    /// <summary>
    /// The Create option makes the system's base folder if it is missing; the tracker's own folder
    /// inside it is only named here.
    /// </summary>
    public static string DefaultDataDirectory()
        => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "zovanteer-tracker");
}

/// <summary>A command line that cannot be understood.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>Words and --options of a command line; every option given must be used by the command.</summary>
internal sealed class ParsedArguments
{
    /// <summary>
    /// Options that stand alone. Any other option takes the next argument as its value, so a new
    /// flag missing from this set would swallow the word after it.
    /// </summary>
    private static readonly HashSet<string> Flags = ["--help", "-h", "--quiet", "--end-ab-test"];
    /// <summary>
    /// Kept in the order given, repeats included, because --ab-group may appear many times.
    /// </summary>
    private readonly List<(string Name, string? Value)> _options = [];
    /// <summary>
    /// Names the command has asked for, whether or not they were given.
    /// </summary>
    private readonly HashSet<string> _used = [];

    public List<string> Words { get; } = [];
    public bool Help => Flag("--help") || Flag("-h");

    public static ParsedArguments Parse(string[] args)
    {
        var parsed = new ParsedArguments();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // Words and options may be mixed: game --quiet list still gives the words game and
            // list.
            if (!arg.StartsWith('-')) { parsed.Words.Add(arg); continue; }
            // Splits at the first equals sign only, so --database=Host=db;Port=1 keeps
            // Host=db;Port=1 whole.
            var eq = arg.IndexOf('=');
            if (eq > 0) { parsed._options.Add((arg[..eq], arg[(eq + 1)..])); continue; }
            if (Flags.Contains(arg)) { parsed._options.Add((arg, null)); continue; }
            if (i + 1 >= args.Length) throw new UsageException($"{arg} needs a value.");
            // The next argument is taken even when it starts with a dash, so a negative number can
            // be a value.
            parsed._options.Add((arg, args[++i]));
        }
        return parsed;
    }

    public bool Flag(string name)
    {
        _used.Add(name);
        return _options.Any(o => o.Name == name);
    }

    /// <summary>
    /// The last one wins when an option is repeated; null means it was not given.
    /// </summary>
    public string? Value(string name) => Values(name).LastOrDefault();

    public IReadOnlyList<string> Values(string name)
    {
        _used.Add(name);
        return _options.Where(o => o.Name == name).Select(o => o.Value ?? "").ToList();
    }

    /// <summary>
    /// Names the first option that no lookup asked for, which covers both misspelled options and
    /// those of another command.
    /// </summary>
    public void RefuseUnused()
    {
        var unknown = _options.Select(o => o.Name).FirstOrDefault(n => !_used.Contains(n));
        if (unknown is not null) throw new UsageException($"Unknown or misplaced option {unknown}.");
    }
}
