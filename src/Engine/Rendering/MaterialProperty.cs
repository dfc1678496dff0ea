namespace Zovanteer.Engine.Rendering;

/// <summary>Stable integer ids for named material properties, so per-frame code avoids string lookups.</summary>
public static class MaterialProperty
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();

    /// <summary>The property that drives a material's start/end colour blend.</summary>
    public const string ProgressValueName = "_ProgressValue";

    public static readonly int ProgressValue = IdOf(ProgressValueName);

    /// <summary>The id of a property name; the same name always gives the same id.</summary>
    public static int IdOf(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Ids)
        {
            if (Ids.TryGetValue(name, out int id)) return id;
            id = Names.Count;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (Ids) return (uint)id < (uint)Names.Count ? Names[id] : throw new ArgumentOutOfRangeException(nameof(id), id, "No material property has this id.");
    }
}
