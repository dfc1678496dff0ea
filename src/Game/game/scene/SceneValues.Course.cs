using Zovanteer.Engine.Maths;

namespace Zovanteer.Game;

public static partial class SceneValues
{
    /// <summary>The look of the course: nodes, shaft walls and the final platform.</summary>
    public static class Course
    {
        public static readonly Color NodeRingColor = Color.FromHex("#8F5BFF");
        public static readonly Color NodeGlowColor = Color.FromHex("#D9C6FF");
        public static readonly Color NodeHubColor = Color.FromHex("#FFFFFF");
        public static readonly Color NodeBracketColor = Color.FromHex("#5B4B8A");
        public static readonly Color FinishRingColor = Color.FromHex("#FFC21A");
        public static readonly Color FinishGlowColor = Color.FromHex("#FFE68A");

        /// <summary>How far a side node's bracket reaches toward its wall (nodes at x ≈ ±2, walls at ±3.2).</summary>
        public const float NodeBracketLength = 1.25f;

        /// <summary>The walls' inner faces stand at ± this x.</summary>
        public const float WallInnerX = 3.2f;

        public const float WallThickness = 2f;
        public const float WallDepth = 6f;

        /// <summary>Wall colours by segment variant; neighbouring segments differ.</summary>
        public static readonly Color[] WallColors =
        {
            Color.FromHex("#B49CF2"), Color.FromHex("#FFB39A"), Color.FromHex("#8EDDBF"), Color.FromHex("#FFA6CB"),
        };

        /// <summary>Final platform: fields stacked upward above the start point.</summary>
        public const float StartPointHeight = 1.5f;
        public const float FieldSpacing = 2.4f;
        public const float FieldWidth = 4.2f;
        public const float FieldDepth = 2.6f;
        public const float FieldThickness = 0.58f;
        public const float FieldLabelFontSize = 110f;

        public static readonly Color PlatformDeckColor = Color.FromHex("#6C5BD9");
    }
}
