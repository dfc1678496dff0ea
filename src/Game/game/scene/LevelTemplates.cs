/*
 * Connects level files to the engine's resource store. Register installs a loader that finds the
 * JSON file, has LevelFile parse and check it, and wraps the result in a Template; no scene object
 * is created at that point. Objects appear only when the template's delegate runs Build, which
 * assembles the level under one root object.
 */
using System.Numerics;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>Turns level files into templates whose root carries the level components.</summary>
public static class LevelTemplates
{
    public const string FileExtension = ".json";

    /// <summary>Teaches the resource store to load "Levels/Level_N" from Level_N.json.</summary>
    public static void Register(ResourceStore store) =>
        store.RegisterLoader<Template>((path, file) =>
        {
            // The extension is appended, not swapped, so a file ending in "Level_3" becomes
            // "Level_3.json".
            string jsonPath = file + FileExtension;
            // A missing file yields null instead of the exception LevelFile.Load would throw; a
            // file that exists but is malformed still throws LevelFileException.
            if (!File.Exists(jsonPath)) return null;
            return FromFile(LevelFile.Load(jsonPath));
        });

    /// <summary>
    /// The delegate captures the parsed level, so each run of it reads the same LevelFile instance
    /// and the JSON is not read again.
    /// </summary>
    public static Template FromFile(LevelFile level) => new(level.Name, (world, parent) => Build(world, parent, level));

    private static GameObject Build(World world, Transform? parent, LevelFile level)
    {
        // The pointer reaches the game through the input catcher; make sure the scene has it.
        InputCatcher.Ensure(world);

        // The order below follows the data: the camera needs the player, the walls need the
        // camera, and the hazards need both the player and the progress controller.
        var root = world.CreateObject(level.Name, parent);
        var start = Point(world, root, "StartPoint", level.Start);
        var finish = Point(world, root, "FinishPoint", level.Finish);
        CourseBuilder.BuildNodes(world, root.Transform, level);
        CourseBuilder.BuildFinalPlatform(world, root.Transform, level);
        var player = PlayerBuilder.Build(world, root.Transform, level);
        var camera = CourseBuilder.BuildCamera(world, root.Transform, player.Transform);
        CourseBuilder.BuildWalls(world, root.Transform, level, camera.Transform);

        root.Add(new ZovLevelBehaviour
        {
            Skybox = new SkyMaterial(level.SkyTop, level.SkyBottom, level.Name + " sky"),
            PlayerBehaviour = player,
        });
        // Both points come from the file's "start" and "finish" fields, not from the node of type
        // Finish, so moving that node alone does not move them.
        var progress = root.Add(new LevelProgressController { StartPoint = start, FinishPoint = finish, Player = player.Transform });
        HazardBuilder.Build(world, root.Transform, level.Hazards, player.Transform, progress);
        CoinSetup.AddTo(world, root.Transform);
        return root;
    }

    private static Transform Point(World world, GameObject root, string name, Vector3 position)
    {
        // The position is set as local, so it counts from the level root and the point follows
        // when the root is placed elsewhere.
        var point = world.CreateObject(name, root.Transform).Transform;
        point.LocalPosition = position;
        return point;
    }
}
