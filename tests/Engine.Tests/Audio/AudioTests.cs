/*
 * Checks the audio layer from outside by plugging a backend that writes each call down as text.
 * AudioSystem.Of finds the system of a world, its Backend is swapped for the recorder, and an
 * AudioSource then drives it. The tests compare the whole call list, so order, count and exact
 * numbers matter. The last test leaves the default headless backend in place and checks that
 * nothing sounds.
 */
using Zovanteer.Engine.Audio;
using Zovanteer.Engine.Hosting;

namespace Zovanteer.Engine.Tests.Audio;

public class AudioTests
{
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        private int _next;
        private readonly HashSet<int> _playing = new();

        public void SetMasterVolume(float volume) => Calls.Add($"master {volume}");

        public int Start(AudioClip clip, float volume, float pitch, bool loop)
        {
            // Floats are formatted with the current culture, so the expected texts such as "0.5"
            // need one that uses a decimal point.
            Calls.Add($"start {clip.Name} {volume} {pitch} {loop}");
            // The counter rises before use, so the first voice is 1, as in "levels 1" and "stop 1"
            // below.
            _playing.Add(++_next);
            return _next;
        }

        public void StopVoice(int voice)
        {
            Calls.Add($"stop {voice}");
            _playing.Remove(voice);
        }

        public void SetVoiceLevels(int voice, float volume, float pitch) => Calls.Add($"levels {voice} {volume} {pitch}");
        public bool IsVoicePlaying(int voice) => _playing.Contains(voice);
        public void Update() { }
    }

    [Fact]
    public void Master_volume_is_clamped_and_reaches_a_backend_plugged_in_later()
    {
        using var host = new HeadlessHost();
        var audio = AudioSystem.Of(host.World);
        Assert.IsType<HeadlessAudioBackend>(audio.Backend);
        audio.MasterVolume = 3f;
        Assert.Equal(1f, audio.MasterVolume);
        audio.MasterVolume = 0f;

        var backend = new RecordingBackend();
        audio.Backend = backend;
        // Assigning the backend pushes the volume held at that moment, so neither the earlier 1
        // (clamped from 3) nor the default shows up.
        Assert.Equal(new[] { "master 0" }, backend.Calls);
        Assert.Same(audio.Clip("Tap"), audio.Clip("Tap"));
    }

    [Fact]
    public void A_source_plays_stops_and_fires_one_shots_through_the_backend()
    {
        using var host = new HeadlessHost();
        var backend = new RecordingBackend();
        AudioSystem.Of(host.World).Backend = backend;
        var source = host.World.CreateObject("Speaker").Add(new AudioSource { Loop = true, Volume = 0.5f });
        source.Play(); // no clip yet: nothing
        Assert.False(source.IsPlaying);

        source.Clip = AudioSystem.Of(host.World).Clip("Music");
        source.Play();
        Assert.True(source.IsPlaying);
        source.Pitch = 1.5f;
        source.PlayOnce(AudioSystem.Of(host.World).Clip("Hit"), 0.5f);
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        // The one-shot starts at 0.5 × 0.5 = 0.25 with the source's pitch, and without looping
        // although the source loops. Playing without a clip left no entry, and deactivation stops
        // voice 1 only.
        Assert.Equal(new[] { "master 1", "start Music 0.5 1 True", "levels 1 0.5 1.5", "start Hit 0.25 1.5 False", "stop 1" }, backend.Calls);
    }

    [Fact]
    public void Headless_sources_accept_every_call_and_never_sound()
    {
        using var host = new HeadlessHost();
        var source = host.World.CreateObject("Speaker").Add(new AudioSource { Clip = new AudioClip("Music"), PlayOnEnable = true });
        source.GameObject.SetActive(false);
        source.GameObject.SetActive(true);
        host.Step();
        Assert.False(source.IsPlaying);
        source.Stop();
    }
}
