using System.Numerics;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Game;

public static partial class SceneValues
{
    public static class Upgrades
    {
        /// <summary>One card per key, left to right.</summary>
        public static readonly string[] ButtonKeys = { UpgradeKeys.Income, UpgradeKeys.JumpSpeed };

        /// <summary>The buttons' parent starts tucked away; it grows in when a level opens with more than 100 coins.</summary>
        public static readonly Vector3 InitialParentScale = Vector3.Zero;

        public static readonly Vector2 CardSize = new(440f, 390f);
        public const float CardGap = 52f;

        /// <summary>Height of the cards' centre above the bottom edge of the screen.</summary>
        public const float CardsCentreAboveBottom = 250f;

        public const float CornerRadius = 64f;

        public static readonly Color CardShadow = new(0.17f, 0.12f, 0.33f, 0.30f);
        public static readonly Color Title = Color.White;
        public static readonly Color LevelLine = new(1f, 1f, 1f, 0.9f);
        public static readonly Color PricePill = Color.White;
        public static readonly Color PriceText = Color.FromHex("#2B2350");
        public static readonly Color Badge = Color.White;
        public static readonly Color CoinFill = Color.FromHex("#FFC93C");
        public static readonly Color CoinRing = Color.FromHex("#D98C12");
        public static readonly Color CoinShine = new(1f, 1f, 1f, 0.55f);

        public static string TitleOf(string key) => key switch
        {
            UpgradeKeys.Income => "INCOME",
            UpgradeKeys.JumpSpeed => "JUMP SPEED",
            _ => key.ToUpperInvariant(),
        };

        public static Color AccentOf(string key) => key switch
        {
            UpgradeKeys.Income => Color.FromHex("#2FC98B"),
            UpgradeKeys.JumpSpeed => Color.FromHex("#3D9BFF"),
            _ => Color.FromHex("#B57BFF"),
        };
    }
}
