using System.Numerics;
using Zovanteer.Engine.Maths;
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
            string jsonPath = file + FileExtension;
            if (!File.Exists(jsonPath)) return null;
            return FromFile(LevelFile.Load(jsonPath));
        });

    public static Template FromFile(LevelFile level) => new(level.Name, (world, parent) => Build(world, parent, level));

    private static GameObject Build(World world, Transform? parent, LevelFile level)
    {
        var root = world.CreateObject(level.Name, parent);
        var start = Point(world, root, "StartPoint", level.Start);
        var finish = Point(world, root, "FinishPoint", level.Finish);
        var player = PlayerStandIn(world, root, level.PlayerPosition);

        root.Add(new ZovLevelBehaviour { Skybox = new SkyMaterial(level.SkyTop, level.SkyBottom, level.Name + " sky") });
        root.Add(new LevelProgressController { StartPoint = start, FinishPoint = finish, Player = player });
        return root;
    }

    private static Transform Point(World world, GameObject root, string name, Vector3 position)
    {
        var point = world.CreateObject(name, root.Transform).Transform;
        point.LocalPosition = position;
        return point;
    }

    /// <summary>Where the player stands; the character itself is built on this object.</summary>
    private static Transform PlayerStandIn(World world, GameObject root, Vector3 position)
    {
        var player = world.CreateObject("Player", root.Transform);
        player.Tag = "Player";
        player.Transform.LocalPosition = position;
        player.Add(new MeshRenderer(Meshes.Capsule(0.45f, 1.8f), new Material(Color.FromHex("#FF6B3D"))));
        return player.Transform;
    }
}
