using System.Numerics;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Game;

public static partial class SceneValues
{
    public static class Input
    {
        /// <summary>The game's handlers use pointer-down and drag-begin only, which do not depend on the type.</summary>
        public const InputType InputType = Game.InputType.LocalJoystick;
        public const bool MultiTouchEnabled = false;
    }

    public static class Player
    {
        public const int DefaultHealth = 3;
        public const float DefaultMoveDuration = 0.5f;

        /// <summary>The trigger capsule enemies and obstacles touch, around the body below the grip.</summary>
        public const float BodyRadius = 0.45f;
        public const float BodyHeight = 1.9f;
    }

    /// <summary>Where things of the course stand (the look of them is in <see cref="Course"/>).</summary>
    public static class CourseLayout
    {
        /// <summary>Node triggers are generous so a tap near a node still hits it.</summary>
        public const float NodeRadius = 1.2f;

        /// <summary>Default points of a node, for a node on the left (mirrored on the right): toward the centre line.</summary>
        public static readonly Vector3 LeftJumpPoint = new(0.45f, -0.35f, 0f);
        public static readonly Vector3 LeftCharacterPoint = new(0f, -0.15f, 0f);

        public const int DefaultFieldCount = 5;
        public const int WallSegmentCount = 3;

        /// <summary>
        /// Camera: where it stands relative to the climbing character, and how softly it follows. From this height
        /// and distance the character stands above the upgrade cards at the bottom and the node two steps ahead
        /// (10 up) below the HUD band at the top.
        /// </summary>
        public static readonly Vector3 CameraOffset = new(0f, 3.8f, -19f);
        public static readonly Vector3 CameraDamping = new(0f, 0.6f, 0f);
        public const float CameraFieldOfView = 55f;
    }
}
