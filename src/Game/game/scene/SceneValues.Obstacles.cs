/*
 * Holds the fixed colours and the arc and rope dimensions for obstacles, as plain values with no
 * logic. Colours are parsed from hex once, when the nested class is initialised, while the numbers
 * are compile-time constants.
 */
using Zovanteer.Engine.Maths;

namespace Zovanteer.Game;

public static partial class SceneValues
{
    public static class Obstacles
    {
        public static readonly Color Steel = Color.FromHex("#8E9AB2");
        public static readonly Color SteelDark = Color.FromHex("#4A5068");
        public static readonly Color HazardRed = Color.FromHex("#FF3B4E");
        public static readonly Color HazardWhite = Color.FromHex("#FFF6F0");
        /// <summary>
        /// Same hex as Upgrades.CoinFill and Leaderboard.ScoreIcon, but held separately, so
        /// recolouring hazards leaves those two unchanged.
        /// </summary>
        public static readonly Color HazardYellow = Color.FromHex("#FFC93C");

        public static readonly Color ArcCore = Color.FromHex("#CFF4FF");
        public static readonly Color ArcGlow = Color.FromHex("#2FB8FF");
        public static readonly Color PylonCapGlow = Color.FromHex("#1E90FF");

        /// <summary>Zig-zag pieces of an electric arc and how far the arc jitters off its line.</summary>
        public const int ArcSegments = 12;
        public const float ArcJitter = 0.16f;
        public const float ArcFlickerInterval = 0.05f;

        public static readonly Color Rope = Color.FromHex("#C99A5B");
        public const float RopeWidth = 0.08f;
        public const int RopeElements = 16;
        public const float RopeSlack = 1.08f;
    }
}
