namespace Zovanteer.Game;

/// <summary>The trophy score shown beside a rank: it falls smoothly with the rank, so a climb also counts the score up.</summary>
public static class LeaderboardScore
{
    public const int TopScore = 10000;

    public static int ForRank(int rank) => rank < 1 ? TopScore : (int)MathF.Round(TopScore / (1f + (rank - 1) * 0.04f));
}
