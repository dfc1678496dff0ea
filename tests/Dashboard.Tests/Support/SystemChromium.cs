using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.Playwright;

namespace Zovanteer.Dashboard.Tests.Support;

/// <summary>
/// Debian's Chromium, driven through Playwright, headless, with a fresh profile per browser. It trusts exactly the
/// tracker's server key (pinned by its SPKI hash), never "any certificate".
/// </summary>
public sealed class SystemChromium : IAsyncDisposable
{
    public const string ExecutablePath = "/usr/bin/chromium";

    private readonly IPlaywright _playwright;
    private readonly string _profile;

    private SystemChromium(IPlaywright playwright, IBrowserContext context, string profile)
    {
        _playwright = playwright;
        Context = context;
        _profile = profile;
    }

    public IBrowserContext Context { get; }

    public static async Task<SystemChromium> LaunchAsync(X509Certificate2 serverCertificate)
    {
        if (!File.Exists(ExecutablePath))
            throw new InvalidOperationException($"{ExecutablePath} is missing: install Debian's chromium package (./run-tests.sh does).");
        var profile = Directory.CreateTempSubdirectory("dashboard-chromium-").FullName;
        var playwright = await Playwright.CreateAsync();
        var pin = Convert.ToBase64String(SHA256.HashData(serverCertificate.PublicKey.ExportSubjectPublicKeyInfo()));
        var context = await playwright.Chromium.LaunchPersistentContextAsync(profile, new BrowserTypeLaunchPersistentContextOptions
        {
            ExecutablePath = ExecutablePath,
            Headless = true,
            // Chromium's sandbox cannot run as root (CI runs as root); everywhere else it stays on.
            ChromiumSandbox = Environment.UserName != "root",
            Args =
            [
                "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
                "--disable-component-update", "--disable-sync", $"--ignore-certificate-errors-spki-list={pin}",
            ],
            ViewportSize = new ViewportSize { Width = 1280, Height = 900 },
            Timeout = 30_000,
        });
        context.SetDefaultTimeout(15_000);
        return new SystemChromium(playwright, context, profile);
    }

    public async Task<IPage> NewPageAsync() => await Context.NewPageAsync();

    public async ValueTask DisposeAsync()
    {
        await Context.CloseAsync();
        _playwright.Dispose();
        try
        {
            Directory.Delete(_profile, recursive: true);
        }
        catch (IOException)
        {
            // Chromium may still be letting go of its profile; the temp folder is cleaned by the system.
        }
    }

    /// <summary>Where the tests put their screenshots (beside the test assembly).</summary>
    public static string ScreenshotPath(string name) =>
        Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName, name + ".png");
}
