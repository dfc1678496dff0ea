/*
 * Turns a level's data into the scene objects of its course. The build methods are independent of
 * each other, and each hangs its objects under the given root; all but BuildNodes return the
 * component that the caller goes on to use. BuildWalls takes the transform its controller follows,
 * so that transform must exist before the walls are built. Gameplay components get their
 * references here, mostly as child transforms, rather than looking them up later.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Physics;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>
/// The course of a level under its root: nodes, the final platform above the finish node, the shaft walls
/// and the follow camera, each with its component wired.
/// </summary>
internal static class CourseBuilder
{
    /// <summary>
    /// Negative, so the field labels sort below canvases whose order is zero or higher.
    /// </summary>
    public const int FieldLabelCanvasOrder = -5;

    /// <summary>
    /// Unit boxes shared by all pieces of their kind; each piece gets its real dimensions from its
    /// scale.
    /// </summary>
    private static readonly Mesh FieldMesh = Meshes.Box(1f);
    private static readonly Mesh WallMesh = Meshes.Box(1f);

    /// <summary>
    /// Creates one object per entry of level.Nodes, in list order, so the number in the name is the
    /// node's index in the level.
    /// </summary>
    public static void BuildNodes(World world, Transform root, LevelFile level)
    {
        var course = world.CreateObject("Course", root).Transform;
        for (int i = 0; i < level.Nodes.Count; i++)
        {
            var data = level.Nodes[i];
            var node = world.CreateObject("Node_" + i, course);
            node.Transform.LocalPosition = data.Position;
            // The jump and character points are children of the node, so the level's values for
            // them are offsets from the node and not course positions.
            var jump = world.CreateObject("JumpPoint", node.Transform).Transform;
            jump.LocalPosition = data.JumpPoint;
            var character = world.CreateObject("CharacterPoint", node.Transform).Transform;
            character.LocalPosition = data.CharacterPoint;
            node.Add(new SphereShape { IsTrigger = true, Radius = SceneValues.CourseLayout.NodeRadius });
            node.Add(new NodeBehaviour { NodeType = data.Type, JumpPoint = jump, CharacterPoint = character });
            NodeVisual.Build(world, node.Transform, data.Type);
        }
    }

    /// <summary>The platform's deck just above the finish node, its fields stacked upward, first field lowest.</summary>
    public static FinalPlatformBehaviour BuildFinalPlatform(World world, Transform root, LevelFile level)
    {
        var platform = world.CreateObject("FinalPlatform", root);
        var finish = level.FinishNode.Position;
        // Only the finish node's height is used. X stays 0, so the platform is centred in the
        // shaft even when the finish node sits to one side.
        platform.Transform.LocalPosition = new Vector3(0f, finish.Y, 0f);
        // The player's origin is its grip, so it stands a hold height above a surface.
        var stand = new Vector3(0f, CharacterBuilder.HoldPoint.Y + SceneValues.Course.FieldThickness * 0.5f, 0f);
        // Height of the deck's centre, not of its top. The stand offset adds half the thickness to
        // reach the surface and then the hold height: with a thickness of 0.4 and a hold height of
        // 1, the start point lies 1.2 above deckY.
        float deckY = SceneValues.Course.StartPointHeight;
        var size = new Vector3(SceneValues.Course.FieldWidth, SceneValues.Course.FieldThickness, SceneValues.Course.FieldDepth);

        ShapeParts.Add(world, platform.Transform, "Deck", FieldMesh, ShapeParts.Lit(SceneValues.Course.PlatformDeckColor, "Platform deck"),
            new Vector3(0f, deckY, 0f), scale: size);
        var startPoint = world.CreateObject("StartPoint", platform.Transform).Transform;
        startPoint.LocalPosition = new Vector3(0f, deckY, 0f) + stand;

        var labels = UiFactory.CreateCanvas(world, "FieldLabels", FieldLabelCanvasOrder, parent: platform.Transform);
        var behaviour = new FinalPlatformBehaviour { StartPoint = startPoint, StandOffset = stand };
        // Each field's colour is drawn when the platform wakes (FinalPlatformBehaviour.SetColor).
        for (int k = 0; k < level.FieldCount; k++)
        {
            // Field k sits k + 1 spacings above the deck, so field 0 already clears it by one
            // spacing. Adding the renderers in this order makes a field's index in the behaviour
            // equal to its height in the stack.
            var field = ShapeParts.Add(world, platform.Transform, "Field_" + k, FieldMesh, ShapeParts.Lit(Color.White, "Field " + k, 0.5f),
                new Vector3(0f, deckY + SceneValues.Course.FieldSpacing * (k + 1), 0.6f), scale: size);
            behaviour.Renderers.Add(field);
            var label = UiFactory.CreateLabel(world, "FieldLabel_" + k, labels.Transform, "", SceneValues.Course.FieldLabelFontSize, new Vector2(600f, 160f));
            label.Bold = true;
            label.Color = Color.White;
            label.RaycastTarget = false;
            // The label lives on the canvas and not under its field, so this anchor is its only
            // link to the field it belongs to.
            label.GameObject.Add(new FieldLabelAnchor { Target = field.Transform });
        }
        // Attached only after the loop, so the behaviour already holds every renderer when it
        // starts to colour them.
        return platform.Add(behaviour);
    }

    /// <summary>Wall segments stacked from below the start; the controller moves the lowest to the top as the camera climbs.</summary>
    public static WallController BuildWalls(World world, Transform root, LevelFile level, Transform followCamera)
    {
        var walls = world.CreateObject("Walls", root);
        var controller = new WallController { FollowCam = followCamera };
        // The segment height is the controller's own spacing, and segments are also placed that
        // far apart, so they meet without gaps. A height chosen here alone would break the
        // stacking when the controller moves a segment.
        float height = WallController.SegmentSpacing;
        float thickness = SceneValues.Course.WallThickness;
        // Centre of a wall, placed so that its inner face lies on WallInnerX: with an inner X of 4
        // and a thickness of 1, the centre is 4.5 and the wall spans 4 to 5.
        float x = level.WallInnerX + thickness * 0.5f;
        var size = new Vector3(thickness, height, SceneValues.Course.WallDepth);
        var colours = SceneValues.Course.WallColors;
        for (int k = 0; k < SceneValues.CourseLayout.WallSegmentCount; k++)
        {
            var set = world.CreateObject("WallSet_" + k, walls.Transform);
            // A world position, unlike the local ones used for nodes. The lowest segment is
            // centred 5 below the player's start; for a player at 0 and a height of 10 the centres
            // are -5, 5, 15 and so on.
            set.Transform.Position = new Vector3(0f, level.PlayerPosition.Y - 5f + height * k, 0f);
            // One material serves both sides of a storey, and the colours repeat once the palette
            // runs out.
            var material = ShapeParts.Lit(colours[k % colours.Length], "Wall " + k);
            for (int side = -1; side <= 1; side += 2)
            {
                var wall = ShapeParts.Add(world, set.Transform, side < 0 ? "LeftWall" : "RightWall", WallMesh, material, new Vector3(side * x, 0f, 0f), scale: size);
                wall.GameObject.Layer = CourseLayers.Wall;
                // Size one matches the unit mesh, as the wall's dimensions are carried by the
                // object's scale.
                wall.GameObject.Add(new BoxShape { Size = Vector3.One });
            }
            controller.WallSets.Add(set.Transform);
        }
        return walls.Add(controller);
    }

    /// <summary>The follow camera climbs with the player through an anchor that stays on the centre line.</summary>
    public static VirtualCamera BuildCamera(World world, Transform root, Transform player)
    {
        var anchor = world.CreateObject("CameraAnchor", root);
        // Takes only the player's height; X and Z are zero, so a player starting off centre does
        // not shift the view.
        anchor.Transform.Position = new Vector3(0f, player.Position.Y, 0f);
        anchor.Add(new CameraAnchor { Target = player });

        var controllerObject = world.CreateObject("CameraController", root);
        var cameraObject = world.CreateObject("FollowCamera", controllerObject.Transform);
        var camera = cameraObject.Add(new VirtualCamera
        {
            FollowTarget = anchor.Transform,
            FollowOffset = SceneValues.CourseLayout.CameraOffset,
            PositionDamping = SceneValues.CourseLayout.CameraDamping,
            FieldOfView = SceneValues.CourseLayout.CameraFieldOfView,
            BlendInSeconds = 0f,
        });
        // Puts the camera at its resting place straight away. Otherwise the damping would make it
        // glide in from its creation point when the level opens.
        cameraObject.Transform.Position = anchor.Transform.Position + SceneValues.CourseLayout.CameraOffset;
        var dictionary = new CameraDictionary { { CameraType.Follow, camera } };
        controllerObject.Add(new CameraController { CameraDictionary = dictionary });
        return camera;
    }
}
