using System.Globalization;
using System.Numerics;
using Zovanteer.Engine.Json;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Game;

/// <summary>
/// A level as stored in content/Resources/Levels/Level_*.json. Positions are [x, y, z] arrays in world
/// units; colours are "#RRGGBB" texts.
/// </summary>
public sealed class LevelFile
{
    public required string Name { get; init; }
    public required Color SkyTop { get; init; }
    public required Color SkyBottom { get; init; }
    public required Vector3 Start { get; init; }
    public required Vector3 Finish { get; init; }
    public required Vector3 PlayerPosition { get; init; }

    /// <summary>Reads and checks a level file; every problem names the file and the field.</summary>
    public static LevelFile Load(string path)
    {
        string fileName = Path.GetFileName(path);
        if (!File.Exists(path)) throw new LevelFileException(fileName, "", $"does not exist (looked for {path}).");
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (IOException e)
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
        var player = reader.Object(root, "player");
        return new LevelFile
        {
            Name = reader.OptionalText(root, "name") ?? Path.GetFileNameWithoutExtension(fileName),
            SkyTop = reader.Colour(sky, "sky.top", "top"),
            SkyBottom = reader.Colour(sky, "sky.bottom", "bottom"),
            Start = reader.Vector(root, "start", "start"),
            Finish = reader.Vector(root, "finish", "finish"),
            PlayerPosition = reader.Vector(player, "player.position", "position"),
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

        public string? OptionalText(Dictionary<string, object?> parent, string name) =>
            parent.TryGetValue(name, out var value) ? value as string ?? throw Problem(name, "must be a text.") : null;

        public float Number(Dictionary<string, object?> parent, string path, string name)
        {
            if (!parent.TryGetValue(name, out var value)) throw Problem(path, "is missing.");
            return ToFloat(value, path);
        }

        public float OptionalNumber(Dictionary<string, object?> parent, string path, string name, float fallback) =>
            parent.ContainsKey(name) ? Number(parent, path, name) : fallback;

        public Vector3 Vector(Dictionary<string, object?> parent, string path, string name)
        {
            if (!parent.TryGetValue(name, out var value)) throw Problem(path, "is missing.");
            if (value is not List<object?> list || list.Count != 3) throw Problem(path, "must be an array of three numbers [x, y, z].");
            return new Vector3(ToFloat(list[0], path + "[0]"), ToFloat(list[1], path + "[1]"), ToFloat(list[2], path + "[2]"));
        }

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
