using Zovanteer.Engine.Hosting;

namespace Zovanteer.Sdk;

/// <summary>
/// The provider remote variables read from. None until the management client installs one: variables then
/// keep their defaults. Install it before the variables are created, since they subscribe when they are.
/// </summary>
public static class RemoteSettings
{
    static RemoteSettings() => EngineStatics.RegisterReset(static () => Provider = null);

    public static KesRemoteSettingsProvider? Provider { get; set; }
}
