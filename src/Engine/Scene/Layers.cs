namespace Zovanteer.Engine.Scene;

/// <summary>
/// The 32 layers by name. A few are fixed; the rest are named by the game at start-up.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>Colliders on this layer are skipped by ray casts.</summary>
    public const int IgnoreRaycasts = 2;
    public const int UI = 5;

    private static readonly string?[] Names = new string?[32];

    static Layers() => Reset();

    public static void Reset()
    {
        Array.Clear(Names);
        Names[Default] = "Default";
        Names[IgnoreRaycasts] = "IgnoreRaycasts";
        Names[UI] = "UI";
    }

    /// <summary>Names a free layer slot; naming an existing name again returns its number.</summary>
    public static int Define(string name, int index)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (index < 0 || index >= 32) throw new ArgumentOutOfRangeException(nameof(index), index, "Layers are numbered 0 to 31.");
        int existing = IndexOf(name);
        if (existing >= 0 && existing != index) throw new InvalidOperationException($"Layer '{name}' is already layer {existing}.");
        if (Names[index] is { } other && other != name) throw new InvalidOperationException($"Layer {index} is already named '{other}'.");
        Names[index] = name;
        return index;
    }

    /// <summary>The layer number of a name, or −1 when no layer has it.</summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    public static string? NameOf(int index) => index is >= 0 and < 32 ? Names[index] : null;

    /// <summary>A mask of the named layers; unknown names are an error rather than a silent empty mask.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int index = IndexOf(name);
            if (index < 0) throw new ArgumentException($"No layer is named '{name}'.", nameof(names));
            mask |= 1 << index;
        }
        return mask;
    }

    public const int All = ~0;
}
