using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>Flags by lower-case country code.</summary>
public sealed class CountryFlagsDictionary : SerializableDictionary<string, CountryFlag>
{
}
