/*
 * Adapts an int to the remote variable base, which checks the key before UpdateValue runs; its
 * text uses the invariant culture, unlike the culture-dependent parsing in GetInt.
 */
using System.Globalization;

namespace Zovanteer.Sdk;

/// <summary>A remote whole-number setting.</summary>
public sealed class RemoteInt : RemoteVariable<int>
{
    public RemoteInt(string remoteKey, int defaultValue) : base(remoteKey, defaultValue) => Attach();

    public static implicit operator int(RemoteInt variable) => variable.Value;

    public override string ConvertToString() => Value.ToString(CultureInfo.InvariantCulture);

    protected override void UpdateValue(KesRemoteSettingsProvider provider) => Value = provider.GetInt(RemoteKey, 0);
}
