/*
 * Supplies the canvas orders and colours for popups and overlays, as fixed values with no logic.
 */
using Zovanteer.Engine.Maths;

namespace Zovanteer.Game;

public static partial class SceneValues
{
    /// <summary>Popups, overlays and the dim behind them.</summary>
    public static class Popups
    {
        public const int PopupCanvasOrder = 60; // above the tutorial hints, below the crossfade
        /// <summary>
        /// Ten above PopupCanvasOrder and twenty above TutorialBuilder.TutorialCanvasOrder (50);
        /// keep the sequence 50, 60, 70 when changing any of them.
        /// </summary>
        public const int OverlayCanvasOrder = 70;
        public static readonly Color Dim = new(0.08f, 0.05f, 0.18f, 0.62f);
        public static readonly Color Card = Color.FromHex("#FFFFFF");
        public static readonly Color CardEdge = Color.FromHex("#E7E1FF");
        public static readonly Color Title = Color.FromHex("#2B2350");
        public static readonly Color Body = Color.FromHex("#5B5480");
        public static readonly Color Positive = Color.FromHex("#3FCB7E");
        public static readonly Color Negative = Color.FromHex("#FF6B6B");
        public static readonly Color Neutral = Color.FromHex("#8E88B8");
        public static readonly Color SwitchOff = Color.FromHex("#D9D4EE");
        public static readonly Color Knob = Color.FromHex("#FFFFFF");
        /// <summary>
        /// Has the same four components as Look.Pill but is a separate value, so a change to one
        /// must be repeated to keep them matching.
        /// </summary>
        public static readonly Color GearBack = new(0.17f, 0.12f, 0.33f, 0.28f);
        public static readonly Color Gear = Color.FromHex("#FFFFFF");
    }
}
