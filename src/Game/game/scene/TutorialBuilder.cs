/*
 * Creates one canvas and, under it, a stretched root object for each tutorial, then hands the
 * finished set to a controller keyed by TutorialType. Build is the entry point; Tap serves three
 * of the hints with different settings, while Hold and Drag build their own kinds. These builders
 * share Ring and Text for the common pieces and take positions from the Placement values in
 * SceneValues.Tutorials. Each builder fills its root first and deactivates it last, so every
 * tutorial starts hidden until something else activates it.
 */
using System.Numerics;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;
using Values = Zovanteer.Game.SceneValues.Tutorials;

namespace Zovanteer.Game;

/// <summary>
/// Builds the tutorial canvas above the panels with one hidden tutorial per hint, and the tutorial controller
/// that maps the tutorial types to them.
/// </summary>
public static class TutorialBuilder
{
    /// <summary>Above the panels, below the crossfade and the error screen.</summary>
    public const int TutorialCanvasOrder = 50;

    public static TutorialController Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Stays open until the method returns, so creating the canvas, the tutorials and the
        // controller falls within one batch, which is disposed even if a step throws.
        using var batch = world.Batch();
        var canvas = UiFactory.CreateCanvas(world, "TutorialCanvas", TutorialCanvasOrder);
        var root = canvas.RectTransform;

        var tap = Tap(world, root, "TapTutorial", Values.TapText, Values.Tap);
        // Entries are evaluated from top to bottom, so this order is also the order in which the
        // roots are created under the canvas.
        var dictionary = new TutorialDictionary
        {
            [TutorialType.Tap] = tap,
            [TutorialType.TapNode] = Tap(world, root, "TapNodeTutorial", Values.TapNodeText, Values.TapNode),
            [TutorialType.Info] = Tap(world, root, "InfoTutorial", Values.InfoText, Values.Info, withRing: false, handScale: Values.InfoHandScale, textSize: Values.InfoTextSize),
            [TutorialType.Hold] = Hold(world, root),
            [TutorialType.Drag] = Drag(world, root),
        };
        // The dictionary is assigned in the initialiser, before Add receives the controller, so
        // the component is never attached without its tutorials.
        return world.CreateObject("TutorialController").Add(new TutorialController { TutorialDictionary = dictionary });
    }

    private static TapTutorial Tap(World world, RectTransform canvas, string name, string text, Values.Placement placement,
        bool withRing = true, float handScale = 1f, float textSize = Values.TextSize)
    {
        var root = UiFactory.CreateStretched(world, name, canvas);
        // The ring shares the hand's anchor and position, so it marks the spot the fingertip
        // points at. Info turns it off because that hint names no place to tap.
        if (withRing) Ring(world, root, placement, Values.Ring).GameObject.Add<TapRingPulse>();
        var hand = TutorialHand.Build(world, root, placement.HandAnchor, placement.HandPosition, placement.HandTilt);
        // The scale is passed on as InitialScale and not applied to the hand here; Info's 0.6
        // becomes (0.6, 0.6, 1), leaving depth unscaled.
        var tutorial = root.GameObject.Add(new TapTutorial
        {
            HandImage = hand,
            InitialScale = new Vector3(handScale, handScale, 1f),
            Text = Text(world, root, text, placement, textSize),
        });
        root.GameObject.SetActive(false);
        return tutorial;
    }

    private static HoldTutorial Hold(World world, RectTransform canvas)
    {
        var placement = Values.Hold;
        var root = UiFactory.CreateStretched(world, "HoldTutorial", canvas);
        // Unlike in Tap, the ring gets no TapRingPulse; its transform is handed to the tutorial as
        // HoldPoint instead.
        var holdPoint = Ring(world, root, placement, Values.HoldRing);
        var hand = TutorialHand.Build(world, root, placement.HandAnchor, placement.HandPosition, placement.HandTilt);
        var tutorial = root.GameObject.Add(new HoldTutorial { HandImage = hand, HoldPoint = holdPoint.RectTransform, Text = Text(world, root, Values.HoldText, placement) });
        root.GameObject.SetActive(false);
        return tutorial;
    }

    private static DragTutorial Drag(World world, RectTransform canvas)
    {
        var placement = Values.Drag;
        var root = UiFactory.CreateStretched(world, "DragTutorial", canvas);
        var path = new Transform[Values.DragPath.Length];
        for (int i = 0; i < path.Length; i++)
        {
            var point = UiFactory.CreateRect(world, "PathPoint" + i, root);
            // Path points have zero size and serve only as positions. They use the hand's anchor,
            // so with the centre anchor the path runs from (-300, -260) to (300, -260). The first
            // point equals the hand's own placement; move both together or the hand will no longer
            // start on its path.
            point.SetAnchor(placement.HandAnchor, Vector2.Zero, Values.DragPath[i]);
            path[i] = point;
        }
        var hand = TutorialHand.Build(world, root, placement.HandAnchor, placement.HandPosition, placement.HandTilt);
        var tutorial = root.GameObject.Add(new DragTutorial { HandImage = hand, PathTransforms = path, Text = Text(world, root, Values.DragText, placement) });
        root.GameObject.SetActive(false);
        return tutorial;
    }

    private static Picture Ring(World world, RectTransform root, Values.Placement placement, Engine.Maths.Color colour)
    {
        var ring = UiFactory.CreatePicture(world, "TapRing", root, colour, Values.RingSize, PictureShape.Ring);
        ring.Thickness = Values.RingThickness;
        // Keeps the ring out of pointer hit tests, so it does not take the tap it is asking for.
        ring.RaycastTarget = false;
        ring.RectTransform.SetAnchor(placement.HandAnchor, Values.RingSize, placement.HandPosition);
        return ring;
    }

    /// <summary>Big bold white type over a soft shadow, readable over any sky.</summary>
    private static Label Text(World world, RectTransform root, string text, Values.Placement placement, float size = Values.TextSize)
    {
        var shadow = UiFactory.CreateLabel(world, "TextShadow", root, text, size, Values.TextBox);
        shadow.Bold = true;
        shadow.Color = Values.TextShadow;
        shadow.RaycastTarget = false;
        // Same anchor and box as the label, moved by the shadow offset: the Tap text at (0, 385)
        // gets its shadow at (0, 375).
        shadow.RectTransform.SetAnchor(placement.TextAnchor, Values.TextBox, placement.TextPosition + Values.TextShadowOffset);
        var label = UiFactory.CreateLabel(world, "Text", root, text, size, Values.TextBox);
        label.Bold = true;
        label.Color = Values.TextColor;
        label.RaycastTarget = false;
        label.RectTransform.SetAnchor(placement.TextAnchor, Values.TextBox, placement.TextPosition);
        // Only the label is returned, so the tutorial holds no reference to the shadow; this
        // component is what ties the two together.
        label.GameObject.Add(new ShadowFollower { Shadow = shadow });
        return label;
    }
}
