using Raylib_cs;
using Zovanteer.Engine.Logging;

namespace Zovanteer.Engine.Desktop.Ui;

/// <summary>
/// Textures by the name a picture gives: a file path, or a path under the content folders. Loaded on first
/// use and kept; a name that resolves to nothing is reported once and drawn as nothing.
/// </summary>
public sealed class TextureStore : IDisposable
{
    private static readonly string[] Extensions = { "", ".png", ".jpg", ".jpeg", ".bmp" };
    private readonly Dictionary<string, Texture2D> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly List<string> _roots = new();
    private readonly EngineLog _log;

    public TextureStore(EngineLog log, params string[] searchRoots)
    {
        _log = log;
        _roots.AddRange(searchRoots);
    }

    /// <summary>Registers a texture made in code under a name.</summary>
    public void Add(string name, Texture2D texture) => _loaded[name] = texture;

    public bool TryGet(string name, out Texture2D texture)
    {
        if (_loaded.TryGetValue(name, out texture)) return true;
        if (_missing.Contains(name)) return false;
        string? file = Resolve(name);
        if (file is not null)
        {
            texture = Raylib.LoadTexture(file);
            if (texture.Id != 0)
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                _loaded[name] = texture;
                return true;
            }
        }
        _missing.Add(name);
        _log.Warning($"The texture \"{name}\" was not found (looked in {string.Join(", ", _roots)}); it is not drawn.");
        return false;
    }

    private string? Resolve(string name)
    {
        foreach (var ext in Extensions)
        {
            if (Path.IsPathRooted(name) && File.Exists(name + ext)) return name + ext;
            foreach (var root in _roots)
            {
                string candidate = Path.Combine(root, name + ext);
                if (File.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    public void Dispose()
    {
        foreach (var t in _loaded.Values) Raylib.UnloadTexture(t);
        _loaded.Clear();
    }
}
