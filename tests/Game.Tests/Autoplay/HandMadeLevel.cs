namespace Zovanteer.Game.Tests.Autoplay;

/// <summary>A content folder holding one level file, "Levels/Level_1", removed again on dispose.</summary>
internal sealed class HandMadeLevel : IDisposable
{
    public HandMadeLevel(string json)
    {
        Root = Directory.CreateTempSubdirectory("zov-autoplay").FullName;
        var folder = Path.Combine(Root, "Resources", "Levels");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Level_1.json"), json);
    }

    public string Root { get; }

    /// <summary>
    /// A short course: start on the left, one node on each side, the finish on the centre line at
    /// <paramref name="finishY"/> (enemies stop falling within 20 units of it).
    /// </summary>
    public static string Course(string hazards, int finishY = 15) => $$"""
        { "name": "Level_1", "sky": { "top": "#7FCBFF", "bottom": "#FFE3F1" },
          "start": [-2, 0, 0], "finish": [0, {{finishY}}, 0],
          "player": { "position": [-2, -0.15, 0], "health": 3, "moveDuration": 0.5 },
          "nodes": [
            { "type": "LeftNode", "position": [-2, 0, 0] },
            { "type": "RightNode", "position": [2, 5, 0] },
            { "type": "LeftNode", "position": [-2, 9, 0] },
            { "type": "Finish", "position": [0, {{finishY}}, 0] } ],
          {{hazards}} }
        """;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
