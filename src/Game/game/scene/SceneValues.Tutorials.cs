using System.Numerics;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Game;

public static partial class SceneValues
{
    public static class Tutorials
    {
        public const float TextSize = 112f;
        public static readonly Vector2 TextBox = new(1050f, 300f);

        public static readonly Color TextColor = Color.White;

        /// <summary>A firm drop shadow: the white type sits over pale skies.</summary>
        public static readonly Color TextShadow = new(0.17f, 0.12f, 0.33f, 0.6f);
        public static readonly Vector2 TextShadowOffset = new(0f, -10f);

        /// <summary>The hint shown after the first jump of the first level; the scene's own label text.</summary>
        public const string InfoText = "SLICE ENEMIES\nWHILE YOU FLY!";

        public const string TapText = "TAP TO PLAY";
        public const string TapNodeText = "TAP TO NODE";
        public const string HoldText = "HOLD TO AIM";
        public const string DragText = "DRAG TO MOVE";

        /// <summary>
        /// Anchors (fractions of the screen) and offsets (canvas units) of each tutorial's hand and text. The tap
        /// hint's text sits in the gap between a level's second and third nodes, clear of both.
        /// </summary>
        public static readonly Placement Tap = new(new Vector2(0.5f, 0.5f), new Vector2(40f, -210f), new Vector2(0.5f, 0.5f), new Vector2(0f, 385f));

        /// <summary>
        /// The first level's first node, to the right above the hanging character; the hand leans the other way
        /// so it stays on screen.
        /// </summary>
        public static readonly Placement TapNode = new(new Vector2(0.76f, 0.57f), new Vector2(-30f, -70f), new Vector2(0.5f, 0.72f), Vector2.Zero, HandTilt: -24f);

        /// <summary>The hint stays clear of the climb: text high, a small hand just under it.</summary>
        public static readonly Placement Info = new(new Vector2(0.5f, 0.66f), new Vector2(60f, -250f), new Vector2(0.5f, 0.66f), Vector2.Zero);
        public const float InfoTextSize = 96f;
        public const float InfoHandScale = 0.6f;
        public static readonly Placement Hold = new(new Vector2(0.5f, 0.5f), new Vector2(40f, -210f), new Vector2(0.5f, 0.5f), new Vector2(0f, 190f));
        public static readonly Placement Drag = new(new Vector2(0.5f, 0.5f), new Vector2(-300f, -260f), new Vector2(0.5f, 0.5f), new Vector2(0f, 190f));

        /// <summary>The drag hand's path, canvas units from the screen centre.</summary>
        public static readonly Vector2[] DragPath = { new(-300f, -260f), new(300f, -260f) };

        public static readonly Vector2 RingSize = new(220f, 220f);
        public const float RingThickness = 14f;
        public static readonly Color Ring = new(1f, 1f, 1f, 0.9f);
        public static readonly Color HoldRing = new(1f, 0.82f, 0.35f, 0.85f);

        public static class Hand
        {
            public static readonly Color Skin = Color.FromHex("#FFFFFF");
            public static readonly Color Outline = Color.FromHex("#2B2350");
            public static readonly Color Shade = new(0.55f, 0.5f, 0.85f, 0.16f);
            public static readonly Color Nail = Color.FromHex("#FFE4EC");
            public static readonly Color Cuff = Color.FromHex("#5AB8FF");
            public static readonly Color CuffBand = Color.FromHex("#3D8FE0");
        }

        /// <summary>Where a tutorial puts its hand (fingertip) and its text.</summary>
        public readonly record struct Placement(Vector2 HandAnchor, Vector2 HandPosition, Vector2 TextAnchor, Vector2 TextPosition, float HandTilt = 18f);
    }
}
