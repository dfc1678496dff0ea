using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

// Start-up of the game beside the smallest Raylib-cs program that opens a window and presents a frame
// (bench/MinimalWindow): both are started in turn (minimal, game, minimal, game, ...) and timed from the
// moment the process is started to (a) its first frame presented, which each program reports on the
// monotonic clock, and (b) its exit. Ratios are taken pair by pair, so a machine that drifts in speed
// during the run does not skew them.
//   dotnet build -c Release bench/MinimalWindow && ./play.sh --frames 1 --mute    (build both first)
//   dotnet run -c Release --project bench/StartupTime -- [--runs 11] [--offline]   (needs a display)
var inv = CultureInfo.InvariantCulture;
int runs = 11;
bool offline = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n > 0) runs = n;
    else if (args[i] == "--offline") offline = true;
    else
    {
        Console.Error.WriteLine("usage: StartupTime [--runs N] [--offline]");
        return 2;
    }
}

string root = FindRepositoryRoot();
string minimal = Path.Combine(root, "bench/MinimalWindow/bin/Release/net10.0/minimal-window.dll");
string game = Path.Combine(root, "src/App/bin/Release/net10.0/zovanteer.dll");
foreach (var (path, build) in new[] { (minimal, "dotnet build -c Release bench/MinimalWindow"), (game, "./play.sh --frames 1 --mute") })
{
    if (File.Exists(path)) continue;
    Console.Error.WriteLine($"{path} is missing; build it first: {build}");
    return 1;
}
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("No DISPLAY: run under a desktop session or xvfb-run -a -s \"-screen 0 1280x1400x24\" ...");
    return 1;
}

string dataDirectory = Directory.CreateTempSubdirectory("zovanteer-startup-").FullName;
try
{
    string[] gameArgs = offline
        ? [game, "--frames", "1", "--mute", "--offline", "--data-dir", dataDirectory]
        : [game, "--frames", "1", "--mute", "--data-dir", dataDirectory];
    // The first pair is not counted: it makes the data folder (and the tracker's files) as a player's first start does.
    Start("dotnet", [minimal]);
    Start("dotnet", gameArgs);

    var pairs = new List<(Timing Minimal, Timing Game)>();
    for (int i = 0; i < runs; i++) pairs.Add((Start("dotnet", [minimal]), Start("dotnet", gameArgs)));

    Console.WriteLine($"{runs} pairs, game {(offline ? "offline" : "with its own tracker")}; medians (min-max):");
    Report("first frame", pairs.Select(p => p.Minimal.FirstFrameMs).ToList(), pairs.Select(p => p.Game.FirstFrameMs).ToList());
    Report("whole process", pairs.Select(p => p.Minimal.WholeMs).ToList(), pairs.Select(p => p.Game.WholeMs).ToList());
    return 0;
}
finally
{
    try { Directory.Delete(dataDirectory, recursive: true); } catch (IOException) { }
}

void Report(string what, List<double> minimalMs, List<double> gameMs)
{
    var ratios = minimalMs.Zip(gameMs, (m, g) => g / m).ToList();
    Console.WriteLine(string.Format(inv, "  {0,-14} minimal {1,6:0} ms ({2:0}-{3:0})   game {4,6:0} ms ({5:0}-{6:0})   game/minimal {7:0.00}x ({8:0.00}-{9:0.00})",
        what, Median(minimalMs), minimalMs.Min(), minimalMs.Max(), Median(gameMs), gameMs.Min(), gameMs.Max(), Median(ratios), ratios.Min(), ratios.Max()));
}

static double Median(List<double> values)
{
    var sorted = values.OrderBy(v => v).ToList();
    return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}

static Timing Start(string program, string[] arguments)
{
    var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var argument in arguments) start.ArgumentList.Add(argument);
    long started = Stopwatch.GetTimestamp();
    using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} could not be started.");
    var errors = process.StandardError.ReadToEndAsync();
    string output = process.StandardOutput.ReadToEnd();
    process.WaitForExit();
    long ended = Stopwatch.GetTimestamp();
    var stamp = Regex.Match(output, @"first frame presented at monotonic (?<ms>[0-9.]+) ms");
    if (process.ExitCode != 0 || !stamp.Success)
        throw new InvalidOperationException($"{string.Join(' ', arguments)} ended with {process.ExitCode} and no first-frame line:\n{output}\n{errors.Result}");
    double startedMs = started * 1000.0 / Stopwatch.Frequency;
    return new Timing(double.Parse(stamp.Groups["ms"].Value, CultureInfo.InvariantCulture) - startedMs, (ended - started) * 1000.0 / Stopwatch.Frequency);
}

static string FindRepositoryRoot()
{
    for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        if (File.Exists(Path.Combine(folder.FullName, "play.sh"))) return folder.FullName;
    throw new InvalidOperationException("The repository (with play.sh) was not found above " + AppContext.BaseDirectory);
}

internal readonly record struct Timing(double FirstFrameMs, double WholeMs);
