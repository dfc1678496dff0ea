using System.Diagnostics;
using System.Text;

namespace Zovanteer.App.Tests.Support;

/// <summary>Runs the built App (dotnet zovanteer.dll) as its own process with the given display.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();

    private AppProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_stdout) _stdout.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_stderr) _stderr.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string StandardOutput { get { lock (_stdout) return _stdout.ToString(); } }
    public string StandardError { get { lock (_stderr) return _stderr.ToString(); } }
    public bool HasExited => _process.HasExited;
    public int Id => _process.Id;
    public int ProcessId => _process.Id;
    public int ExitCode => _process.ExitCode;

    /// <summary>Starts the App; a null display runs it with no DISPLAY and no WAYLAND_DISPLAY at all.</summary>
    public static AppProcess Start(string? display, string dataDirectory, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add(AppDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) start.Environment["DISPLAY"] = display;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        start.Environment["XDG_DATA_HOME"] = dataDirectory;
        return new AppProcess(Process.Start(start)!);
    }

    /// <summary>Waits for the exit; kills the process and fails with its output when it takes too long.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The App did not exit within {timeout.TotalSeconds} s.\nstdout:\n{StandardOutput}\nstderr:\n{StandardError}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Waits up to the timeout; a process still running then is killed (SIGKILL) at once. True when it exited by itself.</summary>
    public bool WaitForExitOrKill(TimeSpan timeout)
    {
        if (_process.WaitForExit(timeout)) return true;
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        return false;
    }

    public string Describe() => $"exit {(_process.HasExited ? _process.ExitCode.ToString() : "(running)")}\nstdout:\n{StandardOutput}\nstderr:\n{StandardError}";

    /// <summary>The App's own build output (with its deps file, so Raylib's native library resolves).</summary>
    public static string AppDll => _appDll.Value;

    private static readonly Lazy<string> _appDll = new(FindAppDll);

    private static string FindAppDll()
    {
        string testDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var candidates = new List<string>();
        // --artifacts-path layout: <artifacts>/bin/App.Tests/<config> beside <artifacts>/bin/App/<config>.
        var config = Path.GetFileName(testDir);
        var binDir = Path.GetDirectoryName(Path.GetDirectoryName(testDir));
        if (binDir is not null) candidates.Add(Path.Combine(binDir, "App", config, "zovanteer.dll"));
        // Default layout: tests/App.Tests/bin/<Config>/<tfm> beside src/App/bin/<Config>/<tfm>.
        for (var dir = new DirectoryInfo(testDir); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Zovanteer.slnx"))) continue;
            var tfm = Path.GetFileName(testDir);
            var cfg = Path.GetFileName(Path.GetDirectoryName(testDir)!);
            candidates.Add(Path.Combine(dir.FullName, "src", "App", "bin", cfg, tfm, "zovanteer.dll"));
            break;
        }
        // The copy beside the tests works too when its deps file came along.
        candidates.Add(Path.Combine(testDir, "zovanteer.dll"));
        foreach (var c in candidates)
            if (File.Exists(c) && File.Exists(Path.ChangeExtension(c, ".deps.json")) && File.Exists(Path.ChangeExtension(c, ".runtimeconfig.json"))) return c;
        throw new FileNotFoundException("The built App (zovanteer.dll with its deps and runtimeconfig files) was not found; looked at: " + string.Join(", ", candidates));
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                // Gone before the next test starts: a window still closing confuses window searches.
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }
}

/// <summary>Runs a command and returns its exit code and output (for xdotool).</summary>
public static class Command
{
    public static (int ExitCode, string Output) Run(string program, IDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment) start.Environment[k] = v;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish within 30 s.");
        }
        return (p.ExitCode, output.Result + error.Result);
    }
}
