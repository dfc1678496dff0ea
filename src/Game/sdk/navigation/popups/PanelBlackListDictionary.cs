namespace Zovanteer.Sdk;

/// <summary>Per panel content type, the popup content types that must not open over that panel.</summary>
public sealed class PanelBlackListDictionary : SerializableDictionary<string, ListContainer>
{
}
