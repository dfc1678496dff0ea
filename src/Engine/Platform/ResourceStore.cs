namespace Zovanteer.Engine.Platform;

/// <summary>
/// Loads named resources ("Levels/Level_3") from the content folder's Resources tree, through loaders
/// registered per kind. Paths never leave the Resources folder.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<Type, Func<string, string, object?>> _loaders = new();
    private readonly Dictionary<(Type, string), object> _cache = new();

    public ResourceStore(string contentRoot)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        ResourcesRoot = Path.Combine(ContentRoot, "Resources");
        StreamingAssetsPath = Path.Combine(ContentRoot, "StreamingAssets");
    }

    public string ContentRoot { get; }
    public string ResourcesRoot { get; }

    /// <summary>The folder of data files read as files (through web requests of their path).</summary>
    public string StreamingAssetsPath { get; }

    /// <summary>
    /// Registers how to load a kind: the loader gets the resource path and the full file path without
    /// extension, and returns null when there is nothing there.
    /// </summary>
    public void RegisterLoader<T>(Func<string, string, T?> loader) where T : class =>
        _loaders[typeof(T)] = (path, file) => loader(path, file);

    /// <summary>The resource, or null when none exists at the path. Loaded resources are cached.</summary>
    public T? Load<T>(string path) where T : class
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (_cache.TryGetValue((typeof(T), path), out var cached)) return (T)cached;
        if (!_loaders.TryGetValue(typeof(T), out var loader))
            throw new InvalidOperationException($"No loader is registered for resources of kind {typeof(T).Name}.");
        var loaded = loader(path, ResolveFile(path));
        if (loaded is T typed)
        {
            _cache[(typeof(T), path)] = typed;
            return typed;
        }
        return null;
    }

    public void ClearCache() => _cache.Clear();

    /// <summary>The file path of a resource without extension; rejects paths that climb out of the folder.</summary>
    public string ResolveFile(string path)
    {
        var full = Path.GetFullPath(Path.Combine(ResourcesRoot, path.Replace('\\', '/')));
        var root = ResourcesRoot.EndsWith(Path.DirectorySeparatorChar) ? ResourcesRoot : ResourcesRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"Resource path \"{path}\" leaves the resources folder.", nameof(path));
        return full;
    }
}
