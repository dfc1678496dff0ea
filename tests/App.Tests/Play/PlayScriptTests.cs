/*
 * Runs play.sh twice with --help and checks that the second run goes straight to the built
 * program. A small shell script named dotnet is put first on the PATH of that second run; it notes
 * its arguments in a file and hands over to the real dotnet, so the noted lines show each dotnet
 * call found through PATH.
 */
using System.Diagnostics;

namespace Zovanteer.App.Tests.Play;

/// <summary>./play.sh on a built tree starts the built program at once, with no build or build check.</summary>
public sealed class PlayScriptTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zovanteer-play-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task On_a_built_tree_the_script_runs_the_built_program_without_building()
    {
        if (!OperatingSystem.IsLinux()) return;
        string root = RepositoryRoot();
        Directory.CreateDirectory(_folder);
        // A dotnet in front of the real one that notes how it was called.
        string calls = Path.Combine(_folder, "calls.txt");
        string fake = Path.Combine(_folder, "dotnet");
        // Looked up as a full path, because the fake calling plain "dotnet" would find itself
        // again and loop.
        string real = FindOnPath("dotnet") ?? "/usr/bin/dotnet";
        File.WriteAllText(fake, $"#!/bin/sh\necho \"$*\" >> '{calls}'\nexec '{real}' \"$@\"\n");
        // Without the execute bit the PATH lookup would pass over the fake and nothing would be
        // noted.
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        // The first run settles the tree (it builds if a file is newer than the last build); the second is the check.
        await RunPlay(root, path: null);
        var (code, stdout, stderr) = await RunPlay(root, _folder + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH"));
        Assert.True(code == 0, stderr);
        Assert.Contains("--fullscreen", stdout);

        // No file means the fake was never called; the empty array then fails Assert.Single.
        string[] lines = File.Exists(calls) ? File.ReadAllLines(calls) : Array.Empty<string>();
        // A build or build check through dotnet would add a second line.
        Assert.Single(lines);
        Assert.EndsWith("zovanteer.dll --help", lines[0]);
        Assert.DoesNotContain("Building", stderr);
    }

    private static async Task<(int Code, string Stdout, string Stderr)> RunPlay(string root, string? path)
    {
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(root, "play.sh"));
        start.ArgumentList.Add("--help");
        // Null leaves the inherited PATH, so the settling run is not noted.
        if (path is not null) start.Environment["PATH"] = path;
        using var p = Process.Start(start)!;
        // Both reads start before the wait, since a child blocked on a full pipe would never exit.
        var stdoutTask = p.StandardOutput.ReadToEndAsync();
        var stderrTask = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(300));
        // After 300 seconds the token cancels the wait and the test fails with an exception.
        await p.WaitForExitAsync(timeout.Token);
        return (p.ExitCode, await stdoutTask, await stderrTask);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test output folder until a folder holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zovanteer.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Zovanteer.slnx) was not found above the test folder.");
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        try
        {
            // The folder is missing when the test returned early on another system.
            if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
