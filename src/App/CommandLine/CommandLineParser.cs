/*
 * Turns the argument list into an AppOptions record or the message that explains why it was
 * refused. Parse walks the arguments once, and each case of its switch copies the immutable record
 * with one property changed. The Try helpers fetch and check an option's value, moving the shared
 * index past it when it is a separate argument. The first bad argument ends the run. Rules that
 * span several options wait until the loop is over, so the order in which options were typed does
 * not matter to them.
 */
using System.Globalization;
using Zovanteer.Sdk;

namespace Zovanteer.App.CommandLine;

/// <summary>The outcome of parsing: options, or the reason they are not valid.</summary>
public sealed record ParseResult(AppOptions? Options, string? Error)
{
    /// <summary>
    /// Every return in Parse fills exactly one of Options and Error, so testing Options is enough;
    /// a result built elsewhere has to keep that rule. A request for help also counts as a success,
    /// with Options.Help set.
    /// </summary>
    public bool Succeeded => Options is not null;
}

/// <summary>Parses the command line; accepts "--name value" and "--name=value".</summary>
public static class CommandLineParser
{
    /// <summary>
    /// Upper bound for --width and --height alike, inclusive: 16384 is accepted and 16385 is
    /// refused, with the bound quoted in the message.
    /// </summary>
    public const int MaxWindowSide = 16384;
    /// <summary>
    /// Inclusive upper bound for --levels, passed to TryPositive as its max.
    /// </summary>
    public const int MaxLevels = 10_000;

    /// <summary>
    /// The literal is not interpolated, so the defaults it quotes (540, 1170, 1000, 1) are plain
    /// text and must be changed by hand together with those in AppOptions. The indentation of the
    /// closing quotes is stripped from each line, so a line indented less than that does not
    /// compile.
    /// </summary>
    public const string Usage = """
        Usage: zovanteer [options]

          --seed N                   seed of the game's random source (default: from the clock)
          --width N                  window width in pixels (default 540)
          --height N                 window height in pixels (default 1170)
          --fullscreen               start in full screen
          --data-dir PATH            folder of the preference store (default: $XDG_DATA_HOME/zovanteer
                                     or ~/.local/share/zovanteer); a --headless run keeps its progress
                                     there only when --data-dir is given, else in memory
          --status-file PATH         append a line to PATH whenever the coins, level or league shown change
                                     (time in ms, coins, level, league, rank), for fault tests
          --referrer TEXT            the install referrer of a first launch, "media_source=…&campaign=…"
                                     (default: an organic install)
          --frames N                 run N frames, then exit; alone, prints the average and 99th-percentile
                                     frame time and fps
          --screenshot PATH          with --frames: write a PNG of frame N to PATH
          --screenshot-after-click PATH
                                     write a PNG of the frame after the first handled click, then exit
                                     (in the game: a click on one of its buttons, once the popup has settled)
          --uncapped                 no frame-rate cap and no vsync (for frame-time measurements)
          --msaa, --no-msaa          multisampling on or off (default: on with a graphics card, off on
                             a software rasteriser, where it costs a third of the frame)
          --mute                     no sound
          --showcase                 show the engine's showcase scene instead of the game
          --showcase-meshes N        lit meshes in the showcase scene (default 1000)
          --log                      write the game's debug log lines (standard error and zovanteer.log
                                     in the data folder)
          --dev                      developer keys while a level runs: F5 wins it, F6 loses it; F12 opens
                                     the debug options panel
          --sound-dump DIR           write every sound effect of the game as a WAV file into DIR, then exit
                                     (no window)
          --autoplay                 the autoplayer plays: it taps to start, picks safe nodes up the course
                                     and claims each reward
          --headless                 with --autoplay: no window and no display; the main scene steps at a
                                     fixed 1/60 s and one line per level is printed, then a summary
          --levels N                 with --headless: level attempts to play, won or lost (default 1)
          --tracker URL              use an external tracker at URL (https, path /tracker) instead of the
                                     one the game hosts itself on a free loopback port
          --tracker-ca PATH          with --tracker: the certificate authority (PEM or DER) its certificate
                                     must chain to (default: the system's trusted authorities)
          --game-id N                with --tracker: the game's id there (default 1)
          --secret-file PATH         with --tracker: a file holding the game's secret; without it the secret
                                     comes from the environment variable ZOVANTEER_SECRET (never give it
                                     on the command line)
          --offline                  run with no tracker at all (the game starts offline)
          --quality N                draw the 3D frame at quality level N (1 to 10; 10 is full size, 5 is
                                     13/18 of each side) from the start, to measure its cost; the live
                                     tuner sets the level otherwise
          --help                     show this help
        """;

    /// <summary>
    /// A repeated option is not an error: the later value replaces the earlier one, so "--width 600
    /// --width 800" gives 800. The environment function is used just to find the default data
    /// folder, and passing one lets a caller run the parser without touching the process's own
    /// variables.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        // DataDirectory is a required property, so the default is worked out up front even when
        // --data-dir replaces it later.
        var options = new AppOptions { DataDirectory = DefaultDataDirectory(environment) };
        // Holds the raw --data-dir text until the loop ends; staying null is what tells "not
        // given" apart from a folder that happens to equal the default.
        string? dataDirectory = null;
        // Levels already starts at 1, so the record cannot show whether "--levels 1" was typed.
        // This flag can, and the check after the loop depends on it.
        bool levelsGiven = false;

        // The index also moves inside the Try helpers, which take it by reference: a value
        // consumed there is skipped here and is never read as an option.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            // Splits at the first equals sign only, so "--referrer=media_source=a&campaign=b"
            // yields the name "--referrer" and the value "media_source=a&campaign=b". Requiring a
            // position above 2 demands at least one character after the dashes; "--=x" stays whole
            // and ends up as an unknown option. Single-dash arguments are not split, so "-h=1" is
            // unknown too.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            // Each case reports through this variable, and the test below the switch turns a
            // non-null value into the failed result.
            string? error = null;
            switch (name)
            {
                case "--help":
                case "-h":
                    options = options with { Help = true };
                    // The flag is set before this check, which does no harm: when an error comes
                    // back, the whole record is dropped.
                    error = NoValue(name, inlineValue);
                    break;
                case "--fullscreen":
                    options = options with { FullScreen = true };
                    error = NoValue(name, inlineValue);
                    break;
                case "--uncapped":
                    options = options with { Uncapped = true };
                    error = NoValue(name, inlineValue);
                    break;
                case "--no-msaa":
                    // Antialiasing has three states, and null means neither switch was given. With
                    // both --msaa and --no-msaa on the line, the last one decides.
                    options = options with { Antialiasing = false };
                    error = NoValue(name, inlineValue);
                    break;
                case "--msaa":
                    options = options with { Antialiasing = true };
                    error = NoValue(name, inlineValue);
                    break;
                case "--fixed-step":
                    options = options with { FixedStep = true };
                    error = NoValue(name, inlineValue);
                    break;
                case "--overdraw":
                    options = options with { Overdraw = true };
                    error = NoValue(name, inlineValue);
                    break;
                case "--mute":
                    options = options with { Mute = true };
                    error = NoValue(name, inlineValue);
                    break;
                case "--showcase":
                    options = options with { Showcase = true };
                    error = NoValue(name, inlineValue);
                    break;
                case "--log":
                    options = options with { Log = true };
                    error = NoValue(name, inlineValue);
                    break;
                case "--dev":
                    options = options with { Dev = true };
                    error = NoValue(name, inlineValue);
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    error = NoValue(name, inlineValue);
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    error = NoValue(name, inlineValue);
                    break;
                case "--levels":
                    // A false return has already put its message in error, so the option is left
                    // unchanged and the test after the switch ends the parse.
                    if (TryPositive(args, ref i, name, inlineValue, MaxLevels, out int levels, out error))
                    {
                        options = options with { Levels = levels };
                        levelsGiven = true;
                    }
                    break;
                case "--seed":
                    if (TryValue(args, ref i, name, inlineValue, out var seedText, out error))
                    {
                        // Seeds may be negative, so a leading sign is allowed: "-5" and "+5" both
                        // parse. Spaces and group separators are not accepted, and a number beyond
                        // the int range, such as 2147483648, is refused instead of wrapping.
                        if (int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) options = options with { Seed = seed };
                        else error = $"--seed needs a whole number, not \"{seedText}\".";
                    }
                    break;
                case "--frames":
                    if (TryPositive(args, ref i, name, inlineValue, int.MaxValue, out int frames, out error)) options = options with { Frames = frames };
                    break;
                case "--width":
                    if (TryPositive(args, ref i, name, inlineValue, MaxWindowSide, out int width, out error)) options = options with { Width = width };
                    break;
                case "--height":
                    if (TryPositive(args, ref i, name, inlineValue, MaxWindowSide, out int height, out error)) options = options with { Height = height };
                    break;
                case "--showcase-meshes":
                    // Zero is a valid count here, hence TryCount and not TryPositive.
                    if (TryCount(args, ref i, name, inlineValue, 100_000, out int meshes, out error)) options = options with { ShowcaseMeshes = meshes };
                    break;
                case "--screenshot":
                    if (TryPath(args, ref i, name, inlineValue, out var shot, out error)) options = options with { ScreenshotPath = shot };
                    break;
                case "--screenshot-after-click":
                    if (TryPath(args, ref i, name, inlineValue, out var clickShot, out error)) options = options with { ScreenshotAfterClickPath = clickShot };
                    break;
                case "--offline":
                    options = options with { Offline = true };
                    error = NoValue(name, inlineValue);
                    break;
                case "--tracker":
                    if (TryValue(args, ref i, name, inlineValue, out var tracker, out error))
                    {
                        // Trailing slashes are trimmed before the test and again before storing,
                        // so a path typed as "/tracker/" is kept as "/tracker". The path
                        // comparison is case-sensitive, so "/Tracker" is refused. The parse must
                        // come first in the condition, because uri is null when it fails.
                        if (!Uri.TryCreate(tracker.TrimEnd('/'), UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || uri.AbsolutePath != "/tracker")
                            error = $"--tracker needs an https address whose path is /tracker, not \"{tracker}\".";
                        else options = options with { TrackerUrl = tracker.TrimEnd('/') };
                    }
                    break;
                case "--tracker-ca":
                    if (TryValue(args, ref i, name, inlineValue, out var ca, out error))
                    {
                        // The blank test comes before GetFullPath, which throws on an empty
                        // string, as "--tracker-ca=" would supply. The path is made absolute
                        // against the current folder at this moment, so a later change of folder
                        // does not affect it. Whether the file exists is not checked here.
                        if (string.IsNullOrWhiteSpace(ca)) error = "--tracker-ca needs a file path.";
                        else options = options with { TrackerCaPath = Path.GetFullPath(ca) };
                    }
                    break;
                case "--secret-file":
                    if (TryValue(args, ref i, name, inlineValue, out var secretFile, out error))
                    {
                        if (string.IsNullOrWhiteSpace(secretFile)) error = "--secret-file needs a file path.";
                        else options = options with { SecretFilePath = Path.GetFullPath(secretFile) };
                    }
                    break;
                case "--quality":
                    if (TryPositive(args, ref i, name, inlineValue, 10, out int quality, out error)) options = options with { Quality = quality };
                    break;
                case "--game-id":
                    if (TryPositive(args, ref i, name, inlineValue, int.MaxValue, out int gameId, out error)) options = options with { GameId = gameId };
                    break;
                case "--secret":
                    // Both "--secret X" and "--secret=X" stop here, since the split leaves the
                    // same name. The message does not echo the value, unlike those of most other
                    // options, so it does not spread to the terminal or a log.
                    error = "The game's secret is never given on the command line: use --secret-file PATH or the environment variable ZOVANTEER_SECRET.";
                    break;
                case "--status-file":
                    if (TryValue(args, ref i, name, inlineValue, out var status, out error))
                    {
                        if (string.IsNullOrWhiteSpace(status)) error = "--status-file needs a file path.";
                        else options = options with { StatusFilePath = Path.GetFullPath(status) };
                    }
                    break;
                case "--sound-dump":
                    if (TryValue(args, ref i, name, inlineValue, out var dumpDir, out error))
                    {
                        if (string.IsNullOrWhiteSpace(dumpDir)) error = "--sound-dump needs a folder path.";
                        else options = options with { SoundDumpDirectory = Path.GetFullPath(dumpDir) };
                    }
                    break;
                case "--data-dir":
                    if (TryValue(args, ref i, name, inlineValue, out var dir, out error))
                    {
                        // Only remembered here; the path is made absolute once, after the loop,
                        // from the last value given.
                        if (string.IsNullOrWhiteSpace(dir)) error = "--data-dir needs a folder path.";
                        else dataDirectory = dir;
                    }
                    break;
                case "--referrer":
                    if (TryValue(args, ref i, name, inlineValue, out var referrer, out error))
                    {
                        try
                        {
                            // The constructor serves as the validator: it throws ArgumentException
                            // for text it does not accept. The object is discarded and the
                            // original text is what the options carry.
                            _ = new LaunchReferrer(referrer);
                            options = options with { Referrer = referrer };
                        }
                        catch (ArgumentException e)
                        {
                            // ArgumentException adds " (Parameter 'name')" to its message when it
                            // knows the parameter; cutting there keeps that out of what the user
                            // reads.
                            error = "--referrer needs key=value pairs joined by & (media_source=…&campaign=…): " + e.Message.Split(" (Parameter")[0];
                        }
                    }
                    break;
                default:
                    // The unknown-option message uses name, so "--foo=3" is reported as "--foo".
                    // Text without a leading dash, such as a stray "foo", is an unexpected
                    // argument, because there are no positional arguments.
                    error = arg.StartsWith('-') ? $"Unknown option \"{name}\"." : $"Unexpected argument \"{arg}\" (options start with --).";
                    break;
            }
            // Stops at the first error, so later arguments are not examined, not even a --help
            // among them.
            if (error is not null) return new ParseResult(null, error);
        }

        // Runs ahead of the help exit, so a help result also carries the final data folder.
        if (dataDirectory is not null) options = options with { DataDirectory = Path.GetFullPath(dataDirectory), DataDirectoryGiven = true };
        // Help skips the combination rules below but not the errors above: "--help --screenshot
        // a.png" succeeds without --frames, while "--help --bogus" fails.
        if (options.Help) return new ParseResult(options, null);
        // From here on, options are checked against each other, which needs the complete set:
        // "--screenshot a.png --frames 3" and the reverse order both pass. Only the first broken
        // rule is reported, so the order of the checks decides which message the user sees.
        if (options.ScreenshotPath is not null && options.Frames is null)
            return new ParseResult(null, "--screenshot needs --frames N to say which frame to capture.");
        if (options.FixedStep && options.Headless)
            return new ParseResult(null, "--fixed-step is for the window: --headless always steps 1/60 s.");
        if (options.Overdraw && (options.Frames is null || options.ScreenshotPath is not null || options.Headless))
            return new ParseResult(null, "--overdraw goes with --frames N in the window (and no --screenshot): it prints its counts at the end.");
        // The dependency goes one way: --autoplay without --headless is accepted and plays in the
        // window.
        if (options.Headless && !options.Autoplay)
            return new ParseResult(null, "--headless needs --autoplay: without a window nobody else can play.");
        if (options.Headless && options.Frames is not null)
            return new ParseResult(null, "--headless plays --levels N to their end; --frames is for the window.");
        // Tests the flag and not the number, so even "--levels 1", equal to the default, is
        // refused without --headless.
        if (levelsGiven && !options.Headless)
            return new ParseResult(null, "--levels needs --headless (the window plays until it is closed or --frames runs out).");
        if (options.Offline && options.TrackerUrl is not null)
            return new ParseResult(null, "--offline runs with no tracker; it cannot be combined with --tracker.");
        // A bare --tracker passes, since none of the three is required with it. Together with
        // --offline they are refused here, because the check above has already ruled out a tracker
        // address.
        if (options.TrackerUrl is null && (options.TrackerCaPath is not null || options.GameId is not null || options.SecretFilePath is not null))
            return new ParseResult(null, "--tracker-ca, --game-id and --secret-file go with --tracker (the game's own tracker needs none of them).");
        if (options.Headless && (options.ScreenshotPath is not null || options.ScreenshotAfterClickPath is not null || options.Showcase))
            return new ParseResult(null, "--headless draws nothing: it cannot take screenshots or show the showcase.");
        return new ParseResult(options, null);
    }

    /// <summary>$XDG_DATA_HOME/zovanteer, else ~/.local/share/zovanteer (the local application data folder elsewhere).</summary>
    public static string DefaultDataDirectory(Func<string, string?> environment)
    {
        string? xdg = environment("XDG_DATA_HOME");
        // Looked up first on every platform. A relative value is ignored, as it would make the
        // folder depend on where the game was started: "/data" gives "/data/zovanteer", while
        // "data" falls through to the next choice.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "zovanteer");
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "zovanteer");
        // Read through the given function, so a caller that supplies its own environment also
        // controls this path. When HOME is missing or blank, the profile folder known to the
        // system takes its place.
        string? home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "zovanteer");
    }

    /// <summary>
    /// Compares with null, not with empty text, so "--mute=" is refused just like "--mute=1".
    /// </summary>
    private static string? NoValue(string name, string? inlineValue) =>
        inlineValue is null ? null : $"{name} takes no value.";

    /// <summary>
    /// Gets the value from the text after the equals sign if there is one, otherwise from the next
    /// argument. The index moves only in the second case and only on success, leaving it on the
    /// last argument used, ready for the loop's own increment.
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, out string value, out string? error)
    {
        error = null;
        if (inlineValue is not null)
        {
            // An inline value is taken as it is, even when empty or starting with two dashes, so
            // callers that need real text must check for blanks themselves.
            value = inlineValue;
            return true;
        }
        // Another option is not swallowed as a value: "--levels --headless" reports that --levels
        // needs one. A single dash is let through, which "--seed -5" relies on, and so is a bare
        // "--". A value that really starts with two dashes has to be written inline.
        if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
        {
            value = "";
            error = $"{name} needs a value.";
            return false;
        }
        value = args[++i];
        return true;
    }

    /// <summary>
    /// Accepts 1 to max, both included. On failure, number can still hold the rejected figure (with
    /// max 10, "11" leaves 11), so callers may use it only after a true result.
    /// </summary>
    private static bool TryPositive(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, int max, out int number, out string? error)
    {
        number = 0;
        if (!TryValue(args, ref i, name, inlineValue, out var text, out error)) return false;
        // NumberStyles.None allows digits alone: "+5", "-5" and " 5" all fail. Overflow fails in
        // TryParse itself, which covers callers whose max is int.MaxValue.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out number) || number < 1 || number > max)
        {
            error = $"{name} needs a whole number from 1 to {max}, not \"{text}\".";
            return false;
        }
        return true;
    }

    /// <summary>
    /// The counterpart of TryPositive with zero allowed. It needs no lower bound, because a minus
    /// sign already fails to parse under NumberStyles.None.
    /// </summary>
    private static bool TryCount(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, int max, out int number, out string? error)
    {
        number = 0;
        if (!TryValue(args, ref i, name, inlineValue, out var text, out error)) return false;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out number) || number > max)
        {
            error = $"{name} needs a whole number from 0 to {max}, not \"{text}\".";
            return false;
        }
        return true;
    }

    /// <summary>
    /// For the screenshot options only: the name must end in .png in any letter case, so "shot.PNG"
    /// passes and "shot.jpg" does not. On success the path is absolute; on failure it is empty.
    /// </summary>
    private static bool TryPath(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, out string path, out string? error)
    {
        path = "";
        if (!TryValue(args, ref i, name, inlineValue, out var text, out error)) return false;
        if (string.IsNullOrWhiteSpace(text) || !text.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"{name} needs a file path ending in .png, not \"{text}\".";
            return false;
        }
        path = Path.GetFullPath(text);
        return true;
    }
}
