namespace Zovanteer.Engine.Scene;

/// <summary>
/// A recipe that builds a fresh hierarchy each time it is instantiated (a "prefab").
/// The build runs inside a creation batch, so behaviours see all their siblings when they are created.
/// </summary>
public sealed class Template
{
    private readonly Func<World, Transform?, GameObject> _build;

    public Template(string name, Func<World, Transform?, GameObject> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    internal GameObject Build(World world, Transform? parent) => _build(world, parent);

    public override string ToString() => $"Template({Name})";
}
