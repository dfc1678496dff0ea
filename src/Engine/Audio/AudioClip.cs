namespace Zovanteer.Engine.Audio;

/// <summary>
/// A named sound: either a file the backend finds by name and loads on first use, or samples made in code
/// (mono, −1..1) that the backend plays as they are.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    /// <summary>A clip made in code: mono samples in −1..1 at <paramref name="sampleRate"/>.</summary>
    public AudioClip(string name, float[] samples, int sampleRate) : this(name)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>The clip's own samples, or null for a clip loaded from a file.</summary>
    public float[]? Samples { get; }

    public int SampleRate { get; }

    /// <summary>The length of a clip made in code, in seconds (0 for a file clip).</summary>
    public float Length => Samples is null ? 0f : (float)Samples.Length / SampleRate;

    public override string ToString() => $"AudioClip({Name})";
}
