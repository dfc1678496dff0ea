using Zovanteer.Engine.Scene;

namespace Zovanteer.Sdk;

/// <summary>An element lifted above the dim while one of its content types is shown (for example the coin bar).</summary>
public sealed class NonBlockedObjectInfo
{
    public Transform? Object { get; set; }

    /// <summary>The element's parent when the dimming was created; it returns there.</summary>
    public Transform? OriginalParent { get; set; }

    public List<string> ContentTypes { get; set; } = new();
}
