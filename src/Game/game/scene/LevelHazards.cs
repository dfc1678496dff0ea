using System.Globalization;
using System.Numerics;

namespace Zovanteer.Game;

// The hazard sections of a level file (see the format in LevelFile.cs):
//
//   "enemies": { "spawn": true, "enemyPool": 16, "enemyRefill": 4,   optional: falling enemies and the pools'
//                "projectilePool": 12, "projectileRefill": 4 },       sizes (spawning is on by default)
//   "obstacles": [                                                   optional, positions relative to the level
//     { "kind": "blade", "position": [0, 20, 0], "size": 1.1,        a spinning saw blade (size = radius)
//       "endPosition": [1.5, 20, 0], "moveDuration": 1.6,            slides to this position (like "position",
//                                                                    relative to the level) and back
//       "rotation": [0, 0, 360], "rotateDuration": 1, "yoyo": false, turns to the Euler angles (on and on)
//       "euler": [0, 0, 0] },                                        starting turn
//     { "kind": "bar", "position": [0, 40, 0], "size": 3 },          a striped bar (size = length)
//     { "kind": "electric", "position": [0, 30, 0], "length": 3.5, "angle": 0 },   an electric pylon pair
//     { "kind": "staticEnemy", "position": [2.4, 50, 0] }            a post with a shooting enemy
//   ],
//   "ropes": [ { "start": [-3, 45, 0], "end": [3, 47, 0], "elements": 16, "slack": 1.08 } ]   cuttable ropes

/// <summary>What a level places against the player: enemy spawning, obstacles and cuttable ropes.</summary>
public sealed class LevelHazards
{
    public static readonly LevelHazards None = new();

    public bool SpawnEnemies { get; init; } = true;
    /// <summary>Most obstacles a level may have (the shipped ones have under 25).</summary>
    public const int MaxObstacles = 500;

    /// <summary>Most ropes a level may have: each is simulated every frame (the shipped ones have 3 at most).</summary>
    public const int MaxRopes = 50;

    public EnemySpawnSettings Pools { get; init; } = new();
    public IReadOnlyList<ObstacleData> Obstacles { get; init; } = Array.Empty<ObstacleData>();
    public IReadOnlyList<RopeData> Ropes { get; init; } = Array.Empty<RopeData>();

    public enum ObstacleKind
    {
        Blade,
        Bar,
        Electric,
        StaticEnemy,
    }

    public sealed record ObstacleData(ObstacleKind Kind, Vector3 Position, MovingObstacleSpec? Moving, float Length, float Angle);

    public readonly record struct RopeData(Vector3 Start, Vector3 End, int Elements, float Slack);

    internal static LevelHazards Read(LevelFile.Fields reader, Dictionary<string, object?> root)
    {
        var enemies = reader.OptionalObject(root, "enemies");
        var defaults = new EnemySpawnSettings();
        return new LevelHazards
        {
            SpawnEnemies = enemies is null || reader.OptionalBool(enemies, "enemies.spawn", "spawn", true),
            Pools = enemies is null ? defaults : new EnemySpawnSettings
            {
                EnemyStartPoolNumber = reader.OptionalInteger(enemies, "enemies.enemyPool", "enemyPool", defaults.EnemyStartPoolNumber, 1, 200),
                EnemyInsertPoolNumber = reader.OptionalInteger(enemies, "enemies.enemyRefill", "enemyRefill", defaults.EnemyInsertPoolNumber, 1, 50),
                ProjectileStartPoolNumber = reader.OptionalInteger(enemies, "enemies.projectilePool", "projectilePool", defaults.ProjectileStartPoolNumber, 1, 200),
                ProjectileInsertPoolNumber = reader.OptionalInteger(enemies, "enemies.projectileRefill", "projectileRefill", defaults.ProjectileInsertPoolNumber, 1, 50),
            },
            Obstacles = ReadObstacles(reader, root),
            Ropes = ReadRopes(reader, root),
        };
    }

    private static List<ObstacleData> ReadObstacles(LevelFile.Fields reader, Dictionary<string, object?> root)
    {
        var result = new List<ObstacleData>();
        if (!root.ContainsKey("obstacles")) return result;
        var list = reader.Array(root, "obstacles");
        if (list.Count > MaxObstacles)
            throw reader.Problem("obstacles", string.Format(CultureInfo.InvariantCulture, "holds {0} obstacles; a level may have at most {1}.", list.Count, MaxObstacles));
        for (int i = 0; i < list.Count; i++)
        {
            string path = "obstacles[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (list[i] is not Dictionary<string, object?> item) throw reader.Problem(path, "must be an object.");
            var position = reader.Vector(item, path + ".position", "position");
            string kind = reader.RequiredText(item, path + ".kind", "kind");
            result.Add(kind switch
            {
                "blade" => new ObstacleData(ObstacleKind.Blade, position, ReadMoving(reader, item, path, position, MovingObstacleLook.Blade, 1.1f), 0f, 0f),
                "bar" => new ObstacleData(ObstacleKind.Bar, position, ReadMoving(reader, item, path, position, MovingObstacleLook.Bar, 3f), 0f, 0f),
                "electric" => new ObstacleData(ObstacleKind.Electric, position, null,
                    reader.OptionalNumber(item, path + ".length", "length", 3.5f, 0.5f, 20f),
                    reader.OptionalNumber(item, path + ".angle", "angle", 0f, -360f, 360f)),
                "staticEnemy" => new ObstacleData(ObstacleKind.StaticEnemy, position, null, 0f, 0f),
                _ => throw reader.Problem(path + ".kind", "must be \"blade\", \"bar\", \"electric\" or \"staticEnemy\"."),
            });
        }
        return result;
    }

    private static MovingObstacleSpec ReadMoving(LevelFile.Fields reader, Dictionary<string, object?> item, string path, Vector3 position, MovingObstacleLook look, float size) => new()
    {
        Position = position,
        Look = look,
        Size = reader.OptionalNumber(item, path + ".size", "size", size, 0.2f, 20f),
        EulerAngles = reader.OptionalVector(item, path + ".euler", "euler", Vector3.Zero),
        LocalEndPos = reader.OptionalVector(item, path + ".endPosition", "endPosition", Vector3.Zero),
        MoveDuration = reader.OptionalNumber(item, path + ".moveDuration", "moveDuration", 1.5f, 0.1f, 30f),
        LocalRotation = reader.OptionalVector(item, path + ".rotation", "rotation", Vector3.Zero),
        RotateDuration = reader.OptionalNumber(item, path + ".rotateDuration", "rotateDuration", 1f, 0.1f, 30f),
        ShouldYoyo = reader.OptionalBool(item, path + ".yoyo", "yoyo", false),
    };

    private static List<RopeData> ReadRopes(LevelFile.Fields reader, Dictionary<string, object?> root)
    {
        var result = new List<RopeData>();
        if (!root.ContainsKey("ropes")) return result;
        var list = reader.Array(root, "ropes");
        if (list.Count > MaxRopes)
            throw reader.Problem("ropes", string.Format(CultureInfo.InvariantCulture, "holds {0} ropes; a level may have at most {1}.", list.Count, MaxRopes));
        for (int i = 0; i < list.Count; i++)
        {
            string path = "ropes[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (list[i] is not Dictionary<string, object?> item) throw reader.Problem(path, "must be an object.");
            result.Add(new RopeData(
                reader.Vector(item, path + ".start", "start"),
                reader.Vector(item, path + ".end", "end"),
                reader.OptionalInteger(item, path + ".elements", "elements", SceneValues.Obstacles.RopeElements, 2, 64),
                reader.OptionalNumber(item, path + ".slack", "slack", SceneValues.Obstacles.RopeSlack, 1f, 2f)));
        }
        return result;
    }
}
