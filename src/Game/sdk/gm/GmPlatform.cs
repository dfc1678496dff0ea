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
        _guarded = null;
        Clock = TimeProvider.System;
    });

    /// <summary>The device's clock; tests put a clock of their own here.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public static DateTime UtcNow => Clock.GetUtcNow().UtcDateTime;

    /// <summary>
    /// The world's preference store; without one, a store that lasts the process. A file store is guarded: a
    /// write it refuses (full disk, another program's lock) is kept in memory instead of failing the caller.
    /// </summary>
    public static IPreferenceStore Preferences
    {
        get
        {
            if (!World.HasCurrent || !World.Current.Services.TryGet<IPreferenceStore>(out var store)) return _fallbackStore ??= new MemoryPreferenceStore();
            if (store is not SqlitePreferenceStore) return store;
            if (_guarded is null || !ReferenceEquals(_guarded.Inner, store)) _guarded = new GuardedPreferenceStore(store, World.Current.Log);
            return _guarded;
        }
    }

    private static GuardedPreferenceStore? _guarded;

    /// <summary>Writes what the guarded store still holds (at quit, before the store closes); true when nothing is left.</summary>
    public static bool FlushPreferences(TimeSpan timeout) => _guarded?.Flush(timeout) ?? true;

    public static AppInfo App => World.HasCurrent && World.Current.Services.TryGet<AppInfo>(out var app) ? app : DefaultApp;

    public static ScreenInfo? Screen => World.HasCurrent && World.Current.Services.TryGet<ScreenInfo>(out var screen) ? screen : null;

    private static readonly AppInfo DefaultApp = new();
}
