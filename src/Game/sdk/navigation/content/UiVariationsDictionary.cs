namespace Zovanteer.Sdk;

/// <summary>The definition tables of a manager by UI variation name, filled in the scene.</summary>
public sealed class UiVariationsDictionary : SerializableDictionary<string, ContentDefinitionDictionary>
{
}
