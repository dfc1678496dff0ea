namespace Zovanteer.Engine.UI;

public enum HorizontalAlign
{
    Left,
    Center,
    Right,
}

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>What happens to lines below the bottom of the rectangle.</summary>
public enum TextOverflow
{
    /// <summary>They are drawn past the edge.</summary>
    Overflow,

    /// <summary>Lines that do not fit whole are dropped.</summary>
    Truncate,
}
