using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Sdk;

/// <summary>The device as the platform reports it.</summary>
public static class DeviceUtility
{
    public static string GetDeviceOs() => App?.OperatingSystem ?? "";

    public static string GetDeviceModel() => App?.DeviceModel ?? "";

    /// <summary>The host's stable per-install id; empty when the host has none.</summary>
    public static string GetDeviceUniqueId() => App?.DeviceId ?? "";

    private static AppInfo? App => World.HasCurrent && World.Current.Services.TryGet<AppInfo>(out var app) ? app : null;
}
