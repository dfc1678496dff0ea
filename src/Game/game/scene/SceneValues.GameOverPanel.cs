using Zovanteer.Engine.Maths;

namespace Zovanteer.Game;

public static partial class SceneValues
{
    public static class GameOverPanel
    {
        /// <summary>The layout with the multiplier gauge, a video claim and a "no, thanks".</summary>
        public static readonly bool AdsAvailable = true;

        /// <summary>The league table instead of the emoji.</summary>
        public static readonly bool IsLeaderboardActive = true;

        /// <summary>The gauge's fields, left to right.</summary>
        public static readonly int[] MultiplierValues = { 2, 3, 5, 3, 2 };

        public static readonly Color[] FieldColors =
        {
            Color.FromHex("#45B7FF"), Color.FromHex("#4CD37A"), Color.FromHex("#FF8A3D"),
            Color.FromHex("#4CD37A"), Color.FromHex("#45B7FF"),
        };

        public const float FieldWidth = 176f;
        public const float FieldHeight = 124f;

        /// <summary>How far either side of the centre the needle sweeps.</summary>
        public const float GaugeReach = 430f;

        /// <summary>The league table's scale on the panel, so it fits between the title and the reward.</summary>
        public const float TableScale = 0.75f;

        /// <summary>Coins that fly to the coin bar; the reward does not depend on how many.</summary>
        public const int FlyingCoinCount = 12;

        public static readonly Color Backdrop = new(0.10f, 0.06f, 0.24f, 0.66f);
        public static readonly Color Glow = new(1f, 0.93f, 0.62f, 0.045f);
        public static readonly Color SuccessTitle = Color.FromHex("#FFE45C");
        public static readonly Color FailureTitle = Color.FromHex("#FF9DB0");
        public static readonly Color ClaimFace = Color.FromHex("#3DDC84");
        public static readonly Color ClaimShadow = Color.FromHex("#1E9A57");
        public static readonly Color GaugeFrame = new(0.10f, 0.07f, 0.25f, 0.72f);
        public static readonly Color Needle = Color.White;
        public static readonly Color RejectText = new(1f, 1f, 1f, 0.78f);

        public static readonly Color Sunburst = new(1f, 0.86f, 0.35f, 0.32f);
        public static readonly Color Face = Color.FromHex("#FFD23F");
        public static readonly Color FaceRing = Color.FromHex("#F29E0C");
        public static readonly Color FaceHighlight = new(1f, 1f, 1f, 0.35f);
        public static readonly Color FaceFeatures = Color.FromHex("#3A2A4F");
        public static readonly Color Cheek = new(1f, 0.45f, 0.5f, 0.45f);
        public static readonly Color Tear = Color.FromHex("#5EC8FF");
    }
}
