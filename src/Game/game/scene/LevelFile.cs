using Zovanteer.Engine.Platform;
using System.Globalization;
using System.Numerics;
using Zovanteer.Engine.Json;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Game;

// The level file format (content/Resources/Levels/Level_N.json). Positions are [x, y, z] arrays in world
// units (x right, y up, z away from the camera; the course lies in the plane z = 0); colours are "#RRGGBB".
//
// {
//   "name": "Level_1",                          optional; the file name without extension by default
//   "sky": { "top": "#7FCBFF", "bottom": "#FFE3F1" },
//   "start": [0, 0, 0],                          where progress is measured from
//   "finish": [0, 70, 0],                        where progress reaches 1 (usually the finish node)
//   "player": {
//     "position": [-2, 0, 0],                    the player's grip: on the first node, so it starts hanging there
//     "health": 3,                               optional, whole number 1..100 (default 3)
//     "moveDuration": 0.5                        optional, the base flight time in seconds, 0.1..5 (default 0.5)
//   },
//   "nodes": [                                   at least one node, and exactly one of type "Finish"
//     { "type": "LeftNode", "position": [-2, 6, 0],
//       "jumpPoint": [0.45, -0.35, 0],           optional, relative to the node: where the character flies to
//       "characterPoint": [0, -0.15, 0] },       optional, relative to the node: where it settles
//     { "type": "RightNode", "position": [2, 11, 0] },
//     { "type": "Finish", "position": [0, 70, 0] }
//   ],                                           types: "LeftNode", "RightNode", "Finish"; right nodes mirror
//                                                the default points of left ones; the finish node's are centred
//   "finalPlatform": { "fields": 5 },            optional: the number of multiplier fields above the finish
//                                                node (1..10, default 5), labelled 10X, 20X, …
//   "walls": { "innerX": 3.2 },                  optional: x of the walls' inner faces (default 3.2)
//   "enemies": { ... }, "obstacles": [ ... ], "ropes": [ ... ]   optional hazards, see LevelHazards.cs
// }

/// <summary>A level as stored in content/Resources/Levels/Level_*.json (format above).</summary>
public sealed class LevelFile
{
    public const int MaxFields = 10;

    /// <summary>The largest level file read; the shipped ones are under 5 KB.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Most nodes a level may have: a course of more cannot be played through (the shipped ones have under 30).</summary>
    public const int MaxNodes = 500;

    public required string Name { get; init; }
    public required Color SkyTop { get; init; }
    public required Color SkyBottom { get; init; }
    public required Vector3 Start { get; init; }
    public required Vector3 Finish { get; init; }
    public required Vector3 PlayerPosition { get; init; }
    public int PlayerHealth { get; init; } = SceneValues.Player.DefaultHealth;
    public float MoveDuration { get; init; } = SceneValues.Player.DefaultMoveDuration;
    public required IReadOnlyList<NodeData> Nodes { get; init; }
    public int FieldCount { get; init; } = SceneValues.CourseLayout.DefaultFieldCount;
    public float WallInnerX { get; init; } = SceneValues.Course.WallInnerX;

    /// <summary>Enemy spawning, obstacles and ropes (format in LevelHazards.cs).</summary>
    public LevelHazards Hazards { get; init; } = LevelHazards.None;

    /// <summary>The node of type <see cref="NodeType.Finish"/>.</summary>
    public NodeData FinishNode
    {
        get
        {
            for (int i = 0; i < Nodes.Count; i++)
                if (Nodes[i].Type == NodeType.Finish) return Nodes[i];
            throw new InvalidOperationException("A level file always has a finish node.");
        }
    }

    /// <summary>One node: its type, its position, and its two points relative to it.</summary>
    public readonly record struct NodeData(NodeType Type, Vector3 Position, Vector3 JumpPoint, Vector3 CharacterPoint);

    /// <summary>Reads and checks a level file; every problem names the file and the field.</summary>
    public static LevelFile Load(string path)
    {
        string fileName = Path.GetFileName(path);
        if (!File.Exists(path)) throw new LevelFileException(fileName, "", $"does not exist (looked for {path}).");
        string text;
        try
        {
            text = BoundedFile.ReadText(path, MaxFileBytes);
        }
        catch (FileTooLargeException)
        {
            throw new LevelFileException(fileName, "", string.Format(CultureInfo.InvariantCulture, "is larger than {0:N0} bytes, the most a level file may hold.", MaxFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(fileName, "", "cannot be read: " + e.Message);
        }
        return Parse(text, fileName);
    }

    public static LevelFile Parse(string text, string fileName)
    {
        Dictionary<string, object?> root;
        try
        {
            root = JsonValues.ParseObject(text);
        }
        catch (JsonFormatException e)
        {
            throw new LevelFileException(fileName, "", "is not valid JSON: " + e.Message);
        }
        var reader = new Fields(fileName);
        var sky = reader.Object(root, "sky");
        var start = reader.Vector(root, "start", "start");
        var finish = reader.Vector(root, "finish", "finish");
        var player = reader.Object(root, "player");
        var platform = reader.OptionalObject(root, "finalPlatform");
        var walls = reader.OptionalObject(root, "walls");
        return new LevelFile
        {
            Name = reader.OptionalText(root, "name") ?? Path.GetFileNameWithoutExtension(fileName),
            SkyTop = reader.Colour(sky, "sky.top", "top"),
            SkyBottom = reader.Colour(sky, "sky.bottom", "bottom"),
            Start = start,
            Finish = finish,
            PlayerPosition = reader.Vector(player, "player.position", "position"),
            PlayerHealth = reader.OptionalInteger(player, "player.health", "health", SceneValues.Player.DefaultHealth, 1, 100),
            MoveDuration = reader.OptionalNumber(player, "player.moveDuration", "moveDuration", SceneValues.Player.DefaultMoveDuration, 0.1f, 5f),
            Nodes = ReadNodes(reader, root),
            FieldCount = platform is null ? SceneValues.CourseLayout.DefaultFieldCount
                : reader.OptionalInteger(platform, "finalPlatform.fields", "fields", SceneValues.CourseLayout.DefaultFieldCount, 1, MaxFields),
            WallInnerX = walls is null ? SceneValues.Course.WallInnerX
                : reader.OptionalNumber(walls, "walls.innerX", "innerX", SceneValues.Course.WallInnerX, 0.5f, 50f),
            Hazards = LevelHazards.Read(reader, root),
        };
    }

    private static List<NodeData> ReadNodes(Fields reader, Dictionary<string, object?> root)
    {
        var list = reader.Array(root, "nodes");
        if (list.Count == 0) throw reader.Problem("nodes", "must hold at least one node.");
        if (list.Count > MaxNodes) throw reader.Problem("nodes", string.Format(CultureInfo.InvariantCulture, "holds {0} nodes; a level may have at most {1}.", list.Count, MaxNodes));
        var nodes = new List<NodeData>(list.Count);
        int finishes = 0;
        for (int i = 0; i < list.Count; i++)
        {
            string path = "nodes[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (list[i] is not Dictionary<string, object?> node) throw reader.Problem(path, "must be an object.");
            var type = reader.NodeKind(node, path + ".type");
            if (type == NodeType.Finish) finishes++;
            var (defaultJump, defaultCharacter) = DefaultPoints(type);
            nodes.Add(new NodeData(
                type,
                reader.Vector(node, path + ".position", "position"),
                reader.OptionalVector(node, path + ".jumpPoint", "jumpPoint", defaultJump),
                reader.OptionalVector(node, path + ".characterPoint", "characterPoint", defaultCharacter)));
        }
        if (finishes != 1) throw reader.Problem("nodes", $"must hold exactly one node of type \"Finish\", not {finishes}.");
        return nodes;
    }

    /// <summary>Left nodes lean toward the centre line (+x), right ones mirror them, the finish is centred.</summary>
    public static (Vector3 JumpPoint, Vector3 CharacterPoint) DefaultPoints(NodeType type)
    {
        var jump = SceneValues.CourseLayout.LeftJumpPoint;
        var character = SceneValues.CourseLayout.LeftCharacterPoint;
        return type switch
        {
            NodeType.RightNode => (new Vector3(-jump.X, jump.Y, jump.Z), new Vector3(-character.X, character.Y, character.Z)),
            NodeType.Finish => (new Vector3(0f, jump.Y, jump.Z), new Vector3(0f, character.Y, character.Z)),
            _ => (jump, character),
        };
    }

    /// <summary>Typed reads of JSON members with messages that say which field is wrong and how.</summary>
    internal readonly struct Fields(string fileName)
    {
        public LevelFileException Problem(string field, string problem) => new(fileName, field, problem);

        public Dictionary<string, object?> Object(Dictionary<string, object?> parent, string name, string? path = null)
        {
            if (!parent.TryGetValue(name, out var value)) throw Problem(path ?? name, "is missing.");
            return value as Dictionary<string, object?> ?? throw Problem(path ?? name, "must be an object.");
        }

        public Dictionary<string, object?>? OptionalObject(Dictionary<string, object?> parent, string name) =>
            parent.ContainsKey(name) ? Object(parent, name) : null;

        public List<object?> Array(Dictionary<string, object?> parent, string name)
        {
            if (!parent.TryGetValue(name, out var value)) throw Problem(name, "is missing.");
            return value as List<object?> ?? throw Problem(name, "must be an array.");
        }

        public string RequiredText(Dictionary<string, object?> parent, string path, string name)
        {
            if (!parent.TryGetValue(name, out var value)) throw Problem(path, "is missing.");
            return value as string ?? throw Problem(path, "must be a text.");
        }

        public bool OptionalBool(Dictionary<string, object?> parent, string path, string name, bool fallback)
        {
            if (!parent.TryGetValue(name, out var value)) return fallback;
            return value as bool? ?? throw Problem(path, "must be true or false.");
        }

        public string? OptionalText(Dictionary<string, object?> parent, string name) =>
            parent.TryGetValue(name, out var value) ? value as string ?? throw Problem(name, "must be a text.") : null;

        public NodeType NodeKind(Dictionary<string, object?> parent, string path)
        {
            if (!parent.TryGetValue("type", out var value)) throw Problem(path, "is missing.");
            return value switch
            {
                "LeftNode" => NodeType.LeftNode,
                "RightNode" => NodeType.RightNode,
                "Finish" => NodeType.Finish,
                _ => throw Problem(path, "must be \"LeftNode\", \"RightNode\" or \"Finish\"."),
            };
        }

        public float Number(Dictionary<string, object?> parent, string path, string name)
        {
            if (!parent.TryGetValue(name, out var value)) throw Problem(path, "is missing.");
            return ToFloat(value, path);
        }

        public float OptionalNumber(Dictionary<string, object?> parent, string path, string name, float fallback) =>
            parent.ContainsKey(name) ? Number(parent, path, name) : fallback;

        public float OptionalNumber(Dictionary<string, object?> parent, string path, string name, float fallback, float min, float max)
        {
            float number = OptionalNumber(parent, path, name, fallback);
            if (number < min || number > max)
                throw Problem(path, $"must lie between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}.");
            return number;
        }

        public int OptionalInteger(Dictionary<string, object?> parent, string path, string name, int fallback, int min, int max)
        {
            if (!parent.TryGetValue(name, out var value)) return fallback;
            if (value is not long whole) throw Problem(path, "must be a whole number.");
            if (whole < min || whole > max) throw Problem(path, $"must lie between {min} and {max}.");
            return (int)whole;
        }

        public Vector3 Vector(Dictionary<string, object?> parent, string path, string name)
        {
            if (!parent.TryGetValue(name, out var value)) throw Problem(path, "is missing.");
            if (value is not List<object?> list || list.Count != 3) throw Problem(path, "must be an array of three numbers [x, y, z].");
            return new Vector3(ToFloat(list[0], path + "[0]"), ToFloat(list[1], path + "[1]"), ToFloat(list[2], path + "[2]"));
        }

        public Vector3 OptionalVector(Dictionary<string, object?> parent, string path, string name, Vector3 fallback) =>
            parent.ContainsKey(name) ? Vector(parent, path, name) : fallback;

        public Color Colour(Dictionary<string, object?> parent, string path, string name)
        {
            if (!parent.TryGetValue(name, out var value)) throw Problem(path, "is missing.");
            if (value is not string text || !Color.TryParseHex(text, out var colour))
                throw Problem(path, "must be a colour text such as \"#8FD3FF\".");
            return colour;
        }

        private float ToFloat(object? value, string path)
        {
            double number = value switch
            {
                long l => l,
                double d => d,
                _ => throw Problem(path, "must be a number."),
            };
            if (double.IsNaN(number) || double.IsInfinity(number) || Math.Abs(number) > 1e6)
                throw Problem(path, $"must be a finite number of reasonable size, not {number.ToString(CultureInfo.InvariantCulture)}.");
            return (float)number;
        }
    }
}
