namespace Zovanteer.Engine.Json;

/// <summary>
/// Stores a non-public field (or property) of a record as JSON, like its public members; <see cref="Name"/>
/// gives the member another name in the text. On a public member it only renames.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class StoredAttribute : Attribute
{
    public StoredAttribute() { }

    public StoredAttribute(string name) => Name = name;

    public string? Name { get; }
}

/// <summary>Keeps a public field or property out of a record's JSON.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class NotStoredAttribute : Attribute
{
}
