namespace Zovanteer.Game;

/// <summary>The version of this build, as the debug options panel shows it.</summary>
public static class ProjectSettingsBuffer
{
    public const string BundleVersion = "1.0";
    public const string BundleVersionCode = "1";
}
