namespace Zovanteer.Engine.Audio;

/// <summary>
/// What plays sound. Voices are handles the backend hands out; 0 means "nothing is playing". A backend
/// that cannot load a clip reports it once and returns 0 rather than failing the game.
/// </summary>
public interface IAudioBackend
{
    /// <summary>The listener's volume, 0..1, applied on top of every voice.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Starts a voice and returns its handle (0 when it could not start).</summary>
    int Start(AudioClip clip, float volume, float pitch, bool loop);

    void StopVoice(int voice);

    void SetVoiceLevels(int voice, float volume, float pitch);

    bool IsVoicePlaying(int voice);

    /// <summary>Called once per frame (streaming backends refill buffers here).</summary>
    void Update();
}
