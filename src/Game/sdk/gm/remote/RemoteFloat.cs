/*
 * Adapts a float to the remote variable base: Attach comes last in the constructor because it may
 * replace the default at once, and the 0f fallback follows a successful key check.
 */
using System.Globalization;

namespace Zovanteer.Sdk;

/// <summary>A remote number setting; its text follows the device's culture.</summary>
public sealed class RemoteFloat : RemoteVariable<float>
{
    public RemoteFloat(string remoteKey, float defaultValue) : base(remoteKey, defaultValue) => Attach();

    public static implicit operator float(RemoteFloat variable) => variable.Value;

    public override string ConvertToString() => Value.ToString(CultureInfo.CurrentCulture);

    protected override void UpdateValue(KesRemoteSettingsProvider provider) => Value = provider.GetFloat(RemoteKey, 0f);
}
