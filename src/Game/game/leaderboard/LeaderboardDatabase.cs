using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>Names and flags for the generated competitors; the player is always "YOU" under the rest-of-the-world flag.</summary>
public sealed class LeaderboardDatabase : Behaviour
{
    public const string PlayerName = "YOU";

    private static readonly string[] Names =
    {
        "Luke", "Marianna", "Wilson", "Annabel", "Marshall", "Dawson", "Anderson", "Jake", "Ainsley", "Jacqueline",
        "Pierre", "Princess", "Ireland", "Sam", "Maximo", "David", "Hannah", "Kristin", "Lia", "Christine",
    };

    private CountryFlagsContainer? _countryFlagsContainer;

    public static IReadOnlyList<string> CompetitorNames => Names;

    public CountryFlagsContainer CountryFlagsContainer =>
        _countryFlagsContainer ??= CountryFlagDesigns.CreateContainer();

    internal void Bind(CountryFlagsContainer countryFlagsContainer) => _countryFlagsContainer = countryFlagsContainer;

    public string GetName(bool isPlayer) => GetName(isPlayer, null);

    /// <summary>
    /// A random competitor name other than <paramref name="neighbour"/> (the name on the next row), so two
    /// neighbouring rows never show the same name; one draw either way.
    /// </summary>
    public string GetName(bool isPlayer, string? neighbour)
    {
        if (isPlayer) return PlayerName;
        int skip = neighbour is null ? -1 : Array.IndexOf(Names, neighbour);
        if (skip < 0) return Names[World.Random.Range(0, Names.Length)];
        int index = World.Random.Range(0, Names.Length - 1);
        return Names[index >= skip ? index + 1 : index];
    }

    public CountryFlag GetFlag(bool isPlayer) =>
        CountryFlagsContainer.GetFlag(isPlayer ? CountryFlagDesigns.RestOfWorldCode : CountryFlagsContainer.GetRandomCountryCode());
}
