namespace Zovanteer.Sdk;

/// <summary>The views of one UI variation by content type, filled in the scene.</summary>
public sealed class ContentDefinitionDictionary : SerializableDictionary<string, ContentBase>
{
}
