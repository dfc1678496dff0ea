namespace Zovanteer.Game;

/// <summary>One league: its size (the rank the player enters at) and the places gained per game-over, both ends inclusive.</summary>
public readonly record struct LeagueData(string LeagueName, int PlayerCount, int MINProgressAmount, int MAXProgressAmount);
