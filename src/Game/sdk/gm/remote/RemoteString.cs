namespace Zovanteer.Sdk;

/// <summary>A remote text setting; it reads as its text.</summary>
public sealed class RemoteString : RemoteVariable<string>
{
    public RemoteString(string remoteKey, string defaultValue) : base(remoteKey, defaultValue ?? "") => Attach();

    public override string ConvertToString() => Value;

    protected override void UpdateValue(KesRemoteSettingsProvider provider) => Value = provider.GetString(RemoteKey, "") ?? "";
}
