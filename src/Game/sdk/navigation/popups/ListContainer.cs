namespace Zovanteer.Sdk;

/// <summary>A list of content types, as the scene stores it.</summary>
public sealed class ListContainer
{
    public ListContainer()
    {
    }

    public ListContainer(params string[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        List.AddRange(items);
    }

    public List<string> List { get; set; } = new();
}
