using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Audio;

/// <summary>Plays a clip through the world's audio backend: one main voice, plus fire-and-forget extras.</summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private int _voice;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_voice != 0) Backend.SetVoiceLevels(_voice, _volume, _pitch);
        }
    }

    /// <summary>Playback speed (1 normal); kept within 0.05..4.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.05f, 4f);
            if (_voice != 0) Backend.SetVoiceLevels(_voice, _volume, _pitch);
        }
    }

    /// <summary>True while the main voice plays (never in a headless world, where nothing sounds).</summary>
    public bool IsPlaying => _voice != 0 && Backend.IsVoicePlaying(_voice);

    private IAudioBackend Backend => AudioSystem.Of(World).Backend;

    /// <summary>Plays <see cref="Clip"/> from the start, replacing what the main voice played.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null) return;
        _voice = Backend.Start(Clip, _volume, _pitch, Loop);
    }

    public void Stop()
    {
        if (_voice == 0) return;
        Backend.StopVoice(_voice);
        _voice = 0;
    }

    /// <summary>Plays a clip once on its own voice, leaving the main voice alone.</summary>
    public void PlayOnce(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Backend.Start(clip, Math.Clamp(_volume * volumeScale, 0f, 1f), _pitch, loop: false);
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled() => Stop();
}
