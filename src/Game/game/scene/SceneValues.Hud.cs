using System.Numerics;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Game;

public static partial class SceneValues
{
    public static class Hud
    {
        /// <summary>
        /// The HUD band along the top of the screen: the settings button at the left, the level pill with the
        /// health hearts in the centre and the coin bar at the right, all centred this far below the top (canvas
        /// units).
        /// </summary>
        public const float BandCentreY = -190f;

        /// <summary>The level pill, top centre: "LEVEL 12" over the health hearts.</summary>
        public static readonly Vector2 LevelPillSize = new(400f, 170f);
        public const float LevelFontSize = 64f;
        public const float LevelTextRise = 26f;

        /// <summary>
        /// The coin bar, anchored at the top right corner between the level pill and the edge. Its amount box holds
        /// the longest amount ("999.9K") at the largest size; the text shrinks to fit should a face run wider.
        /// </summary>
        public static readonly Vector2 CoinBarSize = new(320f, 120f);
        public static readonly Vector2 CoinBarPosition = new(-182f, BandCentreY);
        public const float CoinBarIconSize = 92f;
        public const float CoinBarFontSize = 60f;
        public const float CoinBarMinFontSize = 36f;
        public const float CoinBarIconMargin = 8f;
        public const float CoinBarTextMargin = 16f;

        /// <summary>The settings button at the top left corner.</summary>
        public static readonly Vector2 SettingsButtonPosition = new(112f, BandCentreY);
        public const float SettingsButtonSize = 130f;
        public static readonly Color CoinBarBack = new(0.17f, 0.12f, 0.33f, 0.42f);

        /// <summary>Health hearts, in a row in the level pill under the level number.</summary>
        public const int MaxHearts = 5;
        public const float HeartSize = 46f;
        public const float HeartGap = 8f;
        public const float HeartsDrop = -46f;
        public static readonly Color HeartFull = Color.FromHex("#FF3B5C");
        public static readonly Color HeartEmpty = new(0.36f, 0.3f, 0.55f, 1f);
        public static readonly Color HitFlash = Color.FromHex("#FF2440");

        public static readonly Color CoinGold = Color.FromHex("#FFC61A");
        public static readonly Color CoinRing = Color.FromHex("#D98A00");
        public static readonly Color CoinInner = Color.FromHex("#FFB000");
        public static readonly Color CoinHighlight = new(1f, 1f, 1f, 0.55f);

        public static readonly string[] SuccessWords = { "GREAT!", "EXCELLENT!", "PERFECT!", "AMAZING!", "VERY GOOD!" };
        public const float SuccessWordFontSize = 130f;
        public static readonly Color SuccessWordColor = Color.FromHex("#FFE45C");

        public const float FloatingTextFontSize = 80f;
        public static readonly Vector3 FloatingTextPunch = new(0.35f, 0.35f, 0f);
        public const float FloatingTextPunchDuration = 0.3f;
        public const float FloatingTextFadeIn = 0.15f;
        public static readonly Vector3 FloatingTextRise = new(0f, 90f, 0f);
        public const float FloatingTextRiseDuration = 0.8f;
        public const float FloatingTextFadeOut = 0.8f;
    }
}
