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

    public string GetName(bool isPlayer) => isPlayer ? PlayerName : Names[World.Random.Range(0, Names.Length)];

    public CountryFlag GetFlag(bool isPlayer) =>
        CountryFlagsContainer.GetFlag(isPlayer ? CountryFlagDesigns.RestOfWorldCode : CountryFlagsContainer.GetRandomCountryCode());
}
