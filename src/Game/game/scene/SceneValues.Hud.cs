using System.Numerics;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Game;

public static partial class SceneValues
{
    public static class Hud
    {
        /// <summary>The coin bar, anchored at the top right corner.</summary>
        public static readonly Vector2 CoinBarSize = new(280f, 120f);
        public static readonly Vector2 CoinBarPosition = new(-162f, -190f);
        public static readonly Vector2 SettingsButtonPosition = new(112f, -190f);
        public const float SettingsButtonSize = 130f;
        public const float CoinBarIconSize = 104f;
        public const float CoinBarFontSize = 72f;
        public static readonly Color CoinBarBack = new(0.17f, 0.12f, 0.33f, 0.42f);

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
