using Raylib_cs;
using Zovanteer.Engine.Logging;

namespace Zovanteer.Engine.Desktop.Audio;

/// <summary>The sound device through Raylib. Without a device the game runs silent; that is logged once.</summary>
public sealed class DesktopAudio : IDisposable
{
    private DesktopAudio(bool ready) => IsReady = ready;

    public bool IsReady { get; }

    public float MasterVolume
    {
        get => IsReady ? Raylib.GetMasterVolume() : 0f;
        set
        {
            if (IsReady) Raylib.SetMasterVolume(Math.Clamp(value, 0f, 1f));
        }
    }

    public static DesktopAudio Open(EngineLog log, bool enabled = true)
    {
        if (!enabled)
        {
            log.Info("Sound is off (asked on the command line); the game runs silent.");
            return new DesktopAudio(false);
        }
        // Without a device the sound library and Raylib would each print their own lines; we say it once.
        AlsaErrorSilencer.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) log.Info("No sound device was found; the game runs silent.");
        return new DesktopAudio(ready);
    }

    public void Dispose()
    {
        if (IsReady) Raylib.CloseAudioDevice();
    }
}
