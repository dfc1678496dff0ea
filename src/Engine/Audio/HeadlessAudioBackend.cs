/*
 * Remembers only the master volume: every Start returns 0, the handle for no voice, so a caller
 * that tests its handle for 0 skips later voice calls.
 */
namespace Zovanteer.Engine.Audio;

/// <summary>No sound: every call is accepted and nothing plays.</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    public float MasterVolume { get; private set; } = 1f;

    public void SetMasterVolume(float volume) => MasterVolume = volume;
    public int Start(AudioClip clip, float volume, float pitch, bool loop) => 0;
    public void StopVoice(int voice) { }
    public void SetVoiceLevels(int voice, float volume, float pitch) { }
    public bool IsVoicePlaying(int voice) => false;
    public void Update() { }
}
