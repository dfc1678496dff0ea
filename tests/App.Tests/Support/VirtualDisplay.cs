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
            if (IsHeldByLiveServer(number)) continue;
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
            // The display is ours only when the lock names our server: another test class may have started one on
            // the same number a moment earlier, and its socket would make a failing start look like a success.
            while (DateTime.UtcNow < deadline && !server.HasExited && !IsOwnedBy(number, server.Id)) Thread.Sleep(50);
            if (!server.HasExited && IsOwnedBy(number, server.Id))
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
    /// A display is taken while its lock file names a running process. A lock left by a killed server is stale:
    /// it and its socket are removed, so such a number is used again rather than lost for good.
    /// </summary>
    private static bool IsHeldByLiveServer(int number)
    {
        if (!File.Exists(LockFile(number))) return File.Exists(Socket(number));
        if (LockHolder(number) is not { } pid) return true; // unreadable or half written: leave it alone
        if (Directory.Exists($"/proc/{pid}")) return true;
        try
        {
            File.Delete(LockFile(number));
            File.Delete(Socket(number));
            return false;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    private static bool IsOwnedBy(int number, int pid) => File.Exists(Socket(number)) && LockHolder(number) == pid;

    /// <summary>The process id in the display's lock file; null when there is none or it cannot be read.</summary>
    private static int? LockHolder(int number)
    {
        try
        {
            return int.TryParse(File.ReadAllText(LockFile(number)).Trim(), out int pid) ? pid : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    private static string LockFile(int number) => $"/tmp/.X{number}-lock";

    private static string Socket(int number) => $"/tmp/.X11-unix/X{number}";

    /// <summary>The DISPLAY value of the running server.</summary>
    public string Display { get; } = "";

    public static bool IsInstalled => OnPath("Xvfb");

    /// <summary>Why a window test cannot run here; null when it can.</summary>
    public static string? MissingReason =>
        !OperatingSystem.IsLinux() ? "The window tests run on Linux under Xvfb."
        : !IsInstalled ? "Xvfb is not installed (apt-get install xvfb, or run ./run-tests.sh, which installs it)."
        : null;

    /// <summary>Why a test that sends real pointer and key events cannot run here; null when it can.</summary>
    public static string? XdotoolMissingReason =>
        OnPath("xdotool") ? null : "xdotool is not installed (apt-get install xdotool, or run ./run-tests.sh, which installs it).";

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private const int SigTerm = 15;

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
            // Asked to stop, the server removes its lock file and socket; killed outright it leaves them behind,
            // and a hundred runs later no display number looks free.
            if (!_server.HasExited && (SendSignal(_server.Id, SigTerm) != 0 || !_server.WaitForExit(5000))) _server.Kill();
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
        Skip = VirtualDisplay.MissingReason;
    }

    /// <summary>Also needs xdotool to send real pointer events.</summary>
    public bool NeedsXdotool
    {
        get => false;
        set
        {
            if (value && Skip is null) Skip = VirtualDisplay.XdotoolMissingReason;
        }
    }
}

/// <summary>A theory that needs a virtual X server; skipped with the reason when Xvfb is not installed.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = VirtualDisplay.MissingReason;
    }

    /// <summary>Also needs xdotool to send real pointer and key events.</summary>
    public bool NeedsXdotool
    {
        get => false;
        set
        {
            if (value && Skip is null) Skip = VirtualDisplay.XdotoolMissingReason;
        }
    }
}
