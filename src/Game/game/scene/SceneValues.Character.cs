using System.Numerics;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Game;

public static partial class SceneValues
{
    /// <summary>The player's character: colours, the hold point and the poses its rigs reach for.</summary>
    public static class Character
    {
        /// <summary>The suit at full health ("_ProgressValue" 1).</summary>
        public static readonly Color BodyColor = Color.FromHex("#FF7A1F");

        /// <summary>The suit at no health left ("_ProgressValue" 0).</summary>
        public static readonly Color HurtColor = Color.FromHex("#7B6F86");

        public static readonly Color TrimColor = Color.FromHex("#2F3A78");
        public static readonly Color SkinColor = Color.FromHex("#FFD2B0");
        public static readonly Color CheekColor = Color.FromHex("#FF9A9A");
        public static readonly Color EyeColor = Color.FromHex("#1F1A3A");
        public static readonly Color AccentColor = Color.FromHex("#FFC93C");
        public static readonly Color MetalColor = Color.FromHex("#C9D3E6");
        public static readonly Color GunColor = Color.FromHex("#3B4A8C");
        public static readonly Color GunGlowColor = Color.FromHex("#38E1FF");
        public static readonly Color BladeColor = Color.FromHex("#EAF4FF");
        public static readonly Color GripColor = Color.FromHex("#7A4A2A");
        public static readonly Color RopeColor = Color.FromHex("#2B2350");
        public const float RopeWidth = 0.06f;

        /// <summary>Where the holding hand grips the node, in the character's space: the node sits here.</summary>
        public static readonly Vector3 HoldPoint = new(0f, 2.05f, 0f);

        /// <summary>Rest places of the hook-rig targets: the gun arm held out and down at the side while hanging.</summary>
        public static readonly Vector3 LeftHookRestTarget = new(-0.58f, 1.18f, 0.15f);
        public static readonly Vector3 RightHookRestTarget = new(0.58f, 1.18f, 0.15f);

        /// <summary>The sword hand held out and down at the side in flight, clear of the gun arm.</summary>
        public static readonly Vector3 LeftSwordTarget = new(-0.6f, 1.12f, 0.1f);
        public static readonly Vector3 RightSwordTarget = new(0.6f, 1.12f, 0.1f);

        /// <summary>The raised foot of the hanging side (a climber's tucked knee).</summary>
        public static readonly Vector3 LeftFootHoldTarget = new(-0.17f, 0.42f, 0.26f);
        public static readonly Vector3 RightFootHoldTarget = new(0.17f, 0.42f, 0.26f);
    }
}
