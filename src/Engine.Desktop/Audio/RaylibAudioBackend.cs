/*
 * Turns clips into playing voices that callers handle by number. Start resolves the clip's name
 * through TryLoad, which loads a sound once and keeps it for later starts, then plays a fresh
 * alias and files it under a new id. The other voice methods look that id up and quietly ignore
 * one they don't know. Update has to run regularly, as the host's frame loop does, because loops
 * restart and ended voices are released only there. The tables have no lock, and Dispose must come
 * before the sound device closes.
 */
using Raylib_cs;
using Zovanteer.Engine.Audio;
using Zovanteer.Engine.Logging;

namespace Zovanteer.Engine.Desktop.Audio;

/// <summary>
/// Plays clips through Raylib's sound device. A clip's name is looked up as a sound file (.wav, .ogg, .mp3,
/// .flac) under the search folders; each voice is an alias of the loaded sound, so one clip can overlap itself.
/// A clip that cannot be found is reported once and stays silent.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// The empty entry comes first, so a name that already has its extension is tried as written:
    /// "hit.wav" before "hit.wav.wav".
    /// </summary>
    private static readonly string[] Extensions = { "", ".wav", ".ogg", ".mp3", ".flac" };

    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Scratch list for Update, kept to avoid an allocation per call; empty between calls.
    /// </summary>
    private readonly List<int> _finished = new();
    private readonly string[] _roots;
    private readonly EngineLog _log;
    /// <summary>
    /// Ids count up from 1, leaving 0 for Start to return when the clip has no sound.
    /// </summary>
    private int _nextVoice = 1;

    private readonly record struct Voice(Sound Alias, bool Loop);

    public RaylibAudioBackend(EngineLog log, params string[] searchRoots)
    {
        _log = log;
        _roots = searchRoots;
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));

    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!TryLoad(clip, out var sound)) return 0;
        Sound alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        // A pitch of zero or below becomes 0.01.
        Raylib.SetSoundPitch(alias, MathF.Max(0.01f, pitch));
        Raylib.PlaySound(alias);
        int id = _nextVoice++;
        _voices[id] = new Voice(alias, loop);
        return id;
    }

    public void StopVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    public void SetVoiceLevels(int voice, float volume, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(v.Alias, MathF.Max(0.01f, pitch));
    }

    public bool IsVoicePlaying(int voice) => _voices.TryGetValue(voice, out var v) && Raylib.IsSoundPlaying(v.Alias);

    /// <summary>Restarts looping voices that reached their end and releases finished ones.</summary>
    public void Update()
    {
        foreach (var (id, voice) in _voices)
        {
            if (Raylib.IsSoundPlaying(voice.Alias)) continue;
            if (voice.Loop) Raylib.PlaySound(voice.Alias);
            else _finished.Add(id);
        }
        // StopVoice removes entries from _voices, so releasing waits until the loop over it has
        // ended.
        for (int i = 0; i < _finished.Count; i++) StopVoice(_finished[i]);
        _finished.Clear();
    }

    private bool TryLoad(AudioClip clip, out Sound sound)
    {
        string name = clip.Name;
        // The name alone is the key: a second clip with the same name gets the first one's sound,
        // even if its samples differ.
        if (_sounds.TryGetValue(name, out sound)) return true;
        if (_missing.Contains(name)) return false;
        if (clip.Samples is { } samples) return TryLoadSamples(name, samples, clip.SampleRate, out sound);
        // Folder order outranks extension order: with roots A and B, A/x.flac wins over B/x.wav.
        foreach (var root in _roots)
            foreach (var ext in Extensions)
            {
                string file = Path.Combine(root, name + ext);
                if (!File.Exists(file)) continue;
                sound = Raylib.LoadSound(file);
                // A file that exists but yields no frames doesn't end the search; the next
                // candidate may still load.
                if (sound.FrameCount == 0) continue;
                _sounds[name] = sound;
                return true;
            }
        _missing.Add(name);
        _log.Warning($"The sound \"{name}\" was not found (looked in {string.Join(", ", _roots)}); it stays silent.");
        return false;
    }

    /// <summary>A clip made in code goes to the device through an in-memory WAV.</summary>
    private bool TryLoadSamples(string name, float[] samples, int sampleRate, out Sound sound)
    {
        Wave wave = Raylib.LoadWaveFromMemory(".wav", WavFile.Encode(samples, sampleRate));
        sound = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy of the data by now, so the wave can go.
        Raylib.UnloadWave(wave);
        if (sound.FrameCount == 0)
        {
            _missing.Add(name);
            _log.Warning($"The sound \"{name}\" could not be prepared for the sound device; it stays silent.");
            return false;
        }
        _sounds[name] = sound;
        return true;
    }

    public void Dispose()
    {
        // Aliases share their source sound's sample data, so they are unloaded before the sounds.
        foreach (var v in _voices.Values) Raylib.UnloadSoundAlias(v.Alias);
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
    }
}
