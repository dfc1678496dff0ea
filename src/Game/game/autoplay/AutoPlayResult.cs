namespace Zovanteer.Game;

/// <summary>Why an autoplayed level was lost.</summary>
public enum AutoPlayLoss
{
    None,

    /// <summary>The character touched an obstacle.</summary>
    Obstacle,

    /// <summary>Enemies or shots used up the character's health.</summary>
    Hits,
}

/// <summary>One level as the autoplayer played it, from its start to the reward claimed.</summary>
public readonly record struct AutoPlayResult(
    int PlayerLevel,
    string LevelName,
    bool IsSuccess,
    AutoPlayLoss Loss,
    int EnemiesSliced,
    int Coins,
    float GameSeconds,
    long Frames,
    int HealthLeft);
