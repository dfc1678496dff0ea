namespace Zovanteer.Game;

/// <summary>
/// Small building blocks for sounds made in code: oscillators, noise, a one-pole filter and envelopes. Every
/// voice starts and ends at silence (a short attack and a release to zero), so nothing clicks.
/// </summary>
public sealed class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>Shortest fade at either end of a sound, in seconds.</summary>
    public const float EdgeFade = 0.003f;

    private uint _noiseState;

    public SoundSynth(uint seed = 0x9E3779B9u) => _noiseState = seed == 0 ? 1u : seed;

    public static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * SampleRate)];

    /// <summary>White noise in −1..1 from a fixed seed, so every start makes the same sounds.</summary>
    public float Noise()
    {
        _noiseState ^= _noiseState << 13;
        _noiseState ^= _noiseState >> 17;
        _noiseState ^= _noiseState << 5;
        return (_noiseState / (float)uint.MaxValue) * 2f - 1f;
    }

    /// <summary>Adds a tone whose frequency glides exponentially from <paramref name="startHz"/> to <paramref name="endHz"/>.</summary>
    public static void AddTone(float[] buffer, float start, float length, float startHz, float endHz, float level, Wave wave, float attack, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int from = (int)(start * SampleRate);
        int count = Math.Min((int)(length * SampleRate), buffer.Length - from);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / count;
            float hz = startHz * MathF.Pow(endHz / startHz, t);
            if (vibratoDepth > 0f) hz *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * i / SampleRate);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
            buffer[from + i] += level * Shape(wave, (float)phase) * Envelope(i, count, attack);
        }
    }

    /// <summary>Adds filtered noise; the filter's cut-off glides between the two frequencies, shaped by a bell when asked.</summary>
    public void AddNoise(float[] buffer, float start, float length, float startCutoffHz, float endCutoffHz, float level, float attack, bool bell = false)
    {
        int from = (int)(start * SampleRate);
        int count = Math.Min((int)(length * SampleRate), buffer.Length - from);
        float low = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / count;
            float cutoff = startCutoffHz * MathF.Pow(endCutoffHz / startCutoffHz, t);
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            low += a * (Noise() - low);
            float shape = bell ? MathF.Sin(MathF.PI * t) : Envelope(i, count, attack);
            buffer[from + i] += level * low * shape;
        }
    }

    /// <summary>Scales the buffer to a peak of <paramref name="peak"/> and fades both ends to silence.</summary>
    public static float[] Finish(float[] buffer, float peak = 0.8f)
    {
        float max = 0f;
        for (int i = 0; i < buffer.Length; i++) max = MathF.Max(max, MathF.Abs(buffer[i]));
        float gain = max > 0f ? peak / max : 0f;
        int fade = Math.Min(buffer.Length / 2, (int)(EdgeFade * SampleRate));
        for (int i = 0; i < buffer.Length; i++)
        {
            float edge = 1f;
            if (i < fade) edge = (float)i / fade;
            else if (i >= buffer.Length - fade) edge = (float)(buffer.Length - 1 - i) / fade;
            buffer[i] *= gain * edge;
        }
        return buffer;
    }

    /// <summary>A quick rise, then an exponential decay that reaches zero at the end.</summary>
    private static float Envelope(int i, int count, float attack)
    {
        float t = (float)i / SampleRate;
        float rise = attack <= 0f ? 1f : MathF.Min(1f, t / attack);
        float rest = (float)(count - i) / count;
        return rise * rest * rest;
    }

    private static float Shape(Wave wave, float phase) => wave switch
    {
        Wave.Square => phase < 0.5f ? 0.6f : -0.6f,
        Wave.Saw => (phase * 2f - 1f) * 0.7f,
        Wave.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        _ => MathF.Sin(2f * MathF.PI * phase),
    };

    public enum Wave
    {
        Sine,
        Triangle,
        Square,
        Saw,
    }
}
