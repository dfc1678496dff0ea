using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Audio;

/// <summary>A world's sound: the listener's master volume, clips by name and the backend that plays them.</summary>
public sealed class AudioSystem
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private IAudioBackend _backend = new HeadlessAudioBackend();
    private float _masterVolume = 1f;

    internal AudioSystem() { }

    /// <summary>The audio system of a world, created (silent) on first use.</summary>
    public static AudioSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Services.TryGet<AudioSystem>(out var audio)) return audio;
        audio = new AudioSystem();
        world.Services.Set(audio);
        return audio;
    }

    /// <summary>The host plugs in a real backend; the master volume carries over.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            _backend = value ?? throw new ArgumentNullException(nameof(value), "Use HeadlessAudioBackend for silence.");
            _backend.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>The listener's volume, 0 (muted) to 1; values outside are clamped.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _backend.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>The clip of a name; the same name gives the same clip.</summary>
    public AudioClip Clip(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        clip = new AudioClip(name);
        _clips[name] = clip;
        return clip;
    }
}
