namespace Zovanteer.Engine.Audio;

/// <summary>A named sound. The backend resolves the name to a file and loads it on first use.</summary>
public sealed class AudioClip
{
    public AudioClip(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }

    public override string ToString() => $"AudioClip({Name})";
}
