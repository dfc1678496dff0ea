namespace Zovanteer.Sdk;

/// <summary>A remote on/off setting; its text is "True" or "False".</summary>
public sealed class RemoteBool : RemoteVariable<bool>
{
    public RemoteBool(string remoteKey, bool defaultValue) : base(remoteKey, defaultValue) => Attach();

    public static implicit operator bool(RemoteBool variable) => variable.Value;

    public override string ConvertToString() => Value ? "True" : "False";

    protected override void UpdateValue(KesRemoteSettingsProvider provider) => Value = provider.GetBool(RemoteKey, false);
}
