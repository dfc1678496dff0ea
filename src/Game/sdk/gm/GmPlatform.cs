using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Storage;

namespace Zovanteer.Sdk;

/// <summary>What the management client reads from the running host: its store, application, screen and clock.</summary>
internal static class GmPlatform
{
    private static MemoryPreferenceStore? _fallbackStore;

    static GmPlatform() => EngineStatics.RegisterReset(static () =>
    {
        _fallbackStore = null;
        Clock = TimeProvider.System;
    });

    /// <summary>The device's clock; tests put a clock of their own here.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public static DateTime UtcNow => Clock.GetUtcNow().UtcDateTime;

    /// <summary>The world's preference store; without one, a store that lasts the process.</summary>
    public static IPreferenceStore Preferences =>
        World.HasCurrent && World.Current.Services.TryGet<IPreferenceStore>(out var store) ? store : _fallbackStore ??= new MemoryPreferenceStore();

    public static AppInfo App => World.HasCurrent && World.Current.Services.TryGet<AppInfo>(out var app) ? app : DefaultApp;

    public static ScreenInfo? Screen => World.HasCurrent && World.Current.Services.TryGet<ScreenInfo>(out var screen) ? screen : null;

    private static readonly AppInfo DefaultApp = new();
}
