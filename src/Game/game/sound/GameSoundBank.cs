using Zovanteer.Engine.Audio;
using static Zovanteer.Game.SoundSynth;

namespace Zovanteer.Game;

/// <summary>
/// The game's sound effects, made in code once per process: no sound files. Each effect has a fixed length;
/// all peak at 0.8 and fade in and out at their edges.
/// </summary>
public static class GameSoundBank
{
    private static readonly Lazy<IReadOnlyDictionary<SoundCue, AudioClip>> Bank = new(Build);

    /// <summary>Every effect's clip, made on first use.</summary>
    public static IReadOnlyDictionary<SoundCue, AudioClip> Clips => Bank.Value;

    /// <summary>The length each effect is made with, in seconds.</summary>
    public static float LengthOf(SoundCue cue) => cue switch
    {
        SoundCue.HookShot => 0.18f,
        SoundCue.RopeWhoosh => 0.35f,
        SoundCue.Slice => 0.16f,
        SoundCue.CoinPickup => 0.22f,
        SoundCue.Hit => 0.25f,
        SoundCue.Death => 0.9f,
        SoundCue.LevelWon => 1.2f,
        SoundCue.ButtonClick => 0.06f,
        SoundCue.GaugeTick => 0.035f,
        SoundCue.CoinsCounting => 0.05f,
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "No such sound."),
    };

    /// <summary>The file name of an effect in a sound dump.</summary>
    public static string FileNameOf(SoundCue cue) => cue + ".wav";

    /// <summary>Writes every effect as a WAV file into the folder (created when missing); returns the paths.</summary>
    public static IReadOnlyList<string> Dump(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Directory.CreateDirectory(folder);
        var paths = new List<string>();
        foreach (var (cue, clip) in Clips)
        {
            string path = Path.Combine(folder, FileNameOf(cue));
            File.WriteAllBytes(path, WavFile.Encode(clip.Samples ?? Array.Empty<float>(), clip.SampleRate));
            paths.Add(path);
        }
        return paths;
    }

    private static IReadOnlyDictionary<SoundCue, AudioClip> Build()
    {
        var synth = new SoundSynth();
        var clips = new Dictionary<SoundCue, AudioClip>();
        foreach (var cue in Enum.GetValues<SoundCue>())
            clips[cue] = new AudioClip("sfx_" + cue, Finish(Make(synth, cue)), SampleRate);
        return clips;
    }

    private static float[] Make(SoundSynth synth, SoundCue cue)
    {
        var b = Buffer(LengthOf(cue));
        switch (cue)
        {
            case SoundCue.HookShot: // a snappy downward zap with a burst of grit
                AddTone(b, 0f, 0.18f, 1100f, 260f, 0.7f, Wave.Saw, 0.002f);
                synth.AddNoise(b, 0f, 0.06f, 6000f, 2000f, 0.5f, 0.001f);
                break;
            case SoundCue.RopeWhoosh: // air: noise whose colour rises and falls
                synth.AddNoise(b, 0f, 0.35f, 500f, 2500f, 1f, 0f, bell: true);
                break;
            case SoundCue.Slice: // a bright "shing"
                AddTone(b, 0f, 0.16f, 1700f, 2900f, 0.5f, Wave.Sine, 0.002f);
                AddTone(b, 0f, 0.12f, 3400f, 5200f, 0.2f, Wave.Sine, 0.002f);
                synth.AddNoise(b, 0f, 0.09f, 9000f, 4000f, 0.45f, 0.001f);
                break;
            case SoundCue.CoinPickup: // two rising notes
                AddTone(b, 0f, 0.08f, 988f, 988f, 0.6f, Wave.Triangle, 0.002f);
                AddTone(b, 0.06f, 0.16f, 1319f, 1319f, 0.7f, Wave.Triangle, 0.002f);
                break;
            case SoundCue.Hit: // a low thud with a crack
                AddTone(b, 0f, 0.25f, 170f, 55f, 1f, Wave.Sine, 0.002f);
                synth.AddNoise(b, 0f, 0.08f, 3000f, 400f, 0.6f, 0.001f);
                break;
            case SoundCue.Death: // a wobbling fall
                AddTone(b, 0f, 0.9f, 440f, 90f, 0.8f, Wave.Square, 0.004f, vibratoHz: 9f, vibratoDepth: 0.04f);
                AddTone(b, 0f, 0.9f, 220f, 45f, 0.4f, Wave.Sine, 0.004f);
                break;
            case SoundCue.LevelWon: // an arpeggio to a held high note
                float[] notes = { 523.25f, 659.25f, 783.99f };
                for (int i = 0; i < notes.Length; i++) AddTone(b, i * 0.11f, 0.3f, notes[i], notes[i], 0.5f, Wave.Triangle, 0.004f);
                AddTone(b, 0.33f, 0.87f, 1046.5f, 1046.5f, 0.6f, Wave.Triangle, 0.004f, vibratoHz: 5.5f, vibratoDepth: 0.006f);
                AddTone(b, 0.33f, 0.87f, 523.25f, 523.25f, 0.3f, Wave.Sine, 0.004f);
                break;
            case SoundCue.ButtonClick: // a soft tick
                AddTone(b, 0f, 0.06f, 1400f, 900f, 0.8f, Wave.Sine, 0.001f);
                break;
            case SoundCue.GaugeTick:
                AddTone(b, 0f, 0.035f, 2600f, 2200f, 0.8f, Wave.Triangle, 0.001f);
                break;
            case SoundCue.CoinsCounting:
                AddTone(b, 0f, 0.05f, 1760f, 1900f, 0.7f, Wave.Triangle, 0.001f);
                break;
        }
        return b;
    }
}
