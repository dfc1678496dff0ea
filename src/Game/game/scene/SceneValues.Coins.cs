using System.Numerics;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Game;

public static partial class SceneValues
{
    public static class Coins
    {
        /// <summary>Coins per in-flight slice; the credit does not depend on it.</summary>
        public const int CoinSpawnAmount = 6;

        public const int StartPoolNumber = 24;
        public const int InsertPoolNumber = 6;

        /// <summary>
        /// Where the coin icon sits, as a fraction of the screen (origin bottom-left), while the scene has no
        /// coin icon to read: the coin bar's place at the top right.
        /// </summary>
        public static readonly Vector2 FallbackIconViewportPoint = new(0.86f, 0.955f);

        public const float Radius = 0.32f;
        public const float Thickness = 0.09f;

        /// <summary>Degrees per second a coin turns about its vertical axis.</summary>
        public const float SpinSpeed = 360f;

        public static readonly Color Gold = Color.FromHex("#FFC21A");
        public static readonly Color GoldGlow = Color.FromHex("#7A4A00");
        public static readonly Color Rim = Color.FromHex("#FFE98A");
        public static readonly Color RimGlow = Color.FromHex("#B88A10");
        public static readonly Color Face = Color.FromHex("#F2A900");
    }
}
