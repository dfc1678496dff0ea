using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>The flags the leaderboard draws competitors with, and the flag shown for codes it does not know.</summary>
public sealed class CountryFlagsContainer
{
    public const string MissingCodeError = "Country Code is NULL or EMPTY!!!";

    private readonly CountryFlag _defaultFlag;
    private readonly CountryFlagsDictionary _flags;

    public CountryFlagsContainer(CountryFlag defaultFlag, CountryFlagsDictionary flags)
    {
        ArgumentNullException.ThrowIfNull(defaultFlag);
        ArgumentNullException.ThrowIfNull(flags);
        _defaultFlag = defaultFlag;
        _flags = flags;
    }

    public CountryFlagsDictionary Flags => _flags;

    public CountryFlag DefaultFlag => _defaultFlag;

    /// <summary>The flag of a country code, in any letter case; unknown codes get the default flag.</summary>
    public CountryFlag GetFlag(string? countryCode)
    {
        if (string.IsNullOrEmpty(countryCode))
        {
            if (World.HasCurrent) World.Current.Log.Error(MissingCodeError);
            countryCode = "NaN";
        }
        return _flags.TryGetValue(countryCode.ToLowerInvariant(), out var flag) ? flag : _defaultFlag;
    }

    /// <summary>A uniformly drawn key of the dictionary (in its enumeration order), or "" when it is empty.</summary>
    public string GetRandomCountryCode()
    {
        int count = _flags.Count;
        if (count == 0) return "";
        int pick = World.Current.Random.Range(0, count);
        foreach (var code in _flags.Keys)
        {
            if (pick == 0) return code;
            pick--;
        }
        return "";
    }
}
