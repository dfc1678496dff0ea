namespace Zovanteer.Game;

/// <summary>What the build server recorded about this build, as the debug options panel shows it.</summary>
public static class JenkinsBuffer
{
    public const string ItemName = "ZovanteerAndroid";
    public const string BuildNumber = "64";

    /// <summary>Comma-separated; the panel shows each part on its own line.</summary>
    public const string BuildParameters = "Is Debug Mode: false,Is Log Mode: false,Is Local Mode: false,Is App Bundle: True";
}
