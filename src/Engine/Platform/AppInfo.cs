using System.Globalization;
using System.Runtime.InteropServices;

namespace Zovanteer.Engine.Platform;

public enum PlatformKind
{
    Desktop,
    Android,
    IPhone,
}

/// <summary>What the game may ask of the application and the device.</summary>
public sealed class AppInfo
{
    public PlatformKind Platform { get; init; } = PlatformKind.Desktop;
    public bool IsAndroid => Platform == PlatformKind.Android;
    public bool IsIPhone => Platform == PlatformKind.IPhone;
    public bool IsDesktop => Platform == PlatformKind.Desktop;

    public string Identifier { get; init; } = "com.zovanteer.game";
    public string Version { get; init; } = "1.0.0";

    /// <summary>The system language as an English name ("English", "German"), as stored settings expect.</summary>
    public string SystemLanguage { get; init; } = LanguageOf(CultureInfo.CurrentUICulture);

    public string DeviceModel { get; init; } = Environment.MachineName;
    public string OperatingSystem { get; init; } = RuntimeInformation.OSDescription;

    /// <summary>A stable identifier of this installation, kept by the host in the user's data folder.</summary>
    public string DeviceId { get; set; } = "";

    /// <summary>
    /// How the platform reads reachability; read on the main thread, so it must be quick. Without one set
    /// (a headless host) the device counts as on a local network.
    /// </summary>
    public Func<NetworkReachability>? ReachabilityReader { get; set; }

    /// <summary>The current reachability reading.</summary>
    public NetworkReachability InternetReachability => ReachabilityReader?.Invoke() ?? NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The graphics quality level, 0 lowest; hosts apply it to what they draw.</summary>
    public int QualityLevel
    {
        get => _qualityLevel;
        set
        {
            if (value < 0 || value >= QualityLevelNames.Count)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Quality levels are 0 to {QualityLevelNames.Count - 1}.");
            _qualityLevel = value;
        }
    }

    public IReadOnlyList<string> QualityLevelNames { get; init; } = new[] { "Low", "Medium", "High" };

    public bool IsQuitRequested { get; private set; }

    /// <summary>Set by the host: how it opens addresses (the desktop starts the system browser).</summary>
    public Action<string>? UrlOpener { get; set; }

    public event Action? QuitRequested;

    private int _qualityLevel = 2;

    private static string LanguageOf(CultureInfo culture)
    {
        var neutral = culture.IsNeutralCulture ? culture : culture.Parent;
        return string.IsNullOrEmpty(neutral.Name) ? "English" : neutral.EnglishName;
    }

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"\"{url}\" is not a web address that can be opened.", nameof(url));
        UrlOpener?.Invoke(uri.AbsoluteUri);
    }

    public void Quit()
    {
        IsQuitRequested = true;
        QuitRequested?.Invoke();
    }
}
