namespace Zovanteer.Sdk;

/// <summary>Common root of the serializable dictionaries, so data code can recognise any of them.</summary>
public abstract class SerializableDictionaryBase
{
}
