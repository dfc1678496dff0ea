using System.Diagnostics;

namespace Zovanteer.App.Tests.Support;

/// <summary>
/// A virtual X server (Xvfb) on a free display number for the window tests; started once for the test
/// class and stopped with it.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public const string ScreenGeometry = "1280x1400x24";

    private readonly Process? _server;

    public VirtualDisplay()
    {
        if (!IsInstalled) return;
        for (int number = 90; number < 190; number++)
        {
            if (IsTaken(number)) continue;
            var start = new ProcessStartInfo("Xvfb")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{number}", "-screen", "0", ScreenGeometry, "-nolisten", "tcp", "-ac" }) start.ArgumentList.Add(a);
            var server = Process.Start(start)!;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !server.HasExited && !IsServing(number, server.Id)) Thread.Sleep(50);
            if (!server.HasExited && IsServing(number, server.Id))
            {
                _server = server;
                Display = $":{number}";
                return;
            }
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("Xvfb is installed but no virtual display could be started on :90 to :189.");
    }

    /// <summary>
    /// A display is taken while the server named in its lock file runs; a lock left by a server that was
    /// killed is stale, and Xvfb replaces it.
    /// </summary>
    private static bool IsTaken(int number)
    {
        string lockFile = $"/tmp/.X{number}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{number}");
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return true;
        }
    }

    /// <summary>The server holds the display: its socket is there and the lock names it (not a stale one).</summary>
    private static bool IsServing(int number, int pid)
    {
        if (!File.Exists($"/tmp/.X11-unix/X{number}")) return false;
        try
        {
            return File.ReadAllText($"/tmp/.X{number}-lock").Trim() == pid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>The DISPLAY value of the running server.</summary>
    public string Display { get; } = "";

    public static bool IsInstalled => OnPath("Xvfb");

    public static bool OnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, program))) return true;
        return false;
    }

    public void Dispose()
    {
        if (_server is null) return;
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        finally
        {
            _server.Dispose();
        }
    }
}

/// <summary>A test that needs a virtual X server; skipped with the reason when Xvfb is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "The window tests run on Linux under Xvfb.";
        else if (!VirtualDisplay.IsInstalled) Skip = "Xvfb is not installed (apt-get install xvfb, or run ./run-tests.sh, which installs it).";
    }

    /// <summary>Also needs xdotool to send real pointer events.</summary>
    public bool NeedsXdotool
    {
        get => false;
        set
        {
            if (value && Skip is null && !VirtualDisplay.OnPath("xdotool"))
                Skip = "xdotool is not installed (apt-get install xdotool, or run ./run-tests.sh, which installs it).";
        }
    }
}

/// <summary>A theory that needs a virtual X server; skipped with the reason when Xvfb is not installed.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "The window tests run on Linux under Xvfb.";
        else if (!VirtualDisplay.IsInstalled) Skip = "Xvfb is not installed (apt-get install xvfb, or run ./run-tests.sh, which installs it).";
    }

    /// <summary>Also needs xdotool to send real pointer and key events.</summary>
    public bool NeedsXdotool
    {
        get => false;
        set
        {
            if (value && Skip is null && !VirtualDisplay.OnPath("xdotool"))
                Skip = "xdotool is not installed (apt-get install xdotool, or run ./run-tests.sh, which installs it).";
        }
    }
}
