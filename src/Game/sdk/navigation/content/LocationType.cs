namespace Zovanteer.Sdk;

/// <summary>Screen edges a piece of content can be placed against.</summary>
public enum LocationType : byte
{
    Bottom = 0,
    Left = 1,
    Top = 2,
    Right = 3,
}
