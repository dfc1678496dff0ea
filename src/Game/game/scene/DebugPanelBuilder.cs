/*
 * Builds the debug page on its own canvas, wires its three buttons to the DebugOptionsPanel
 * component and returns that component with its object inactive. The component receives the
 * content area and two text labels, which start empty, so filling them is its job. Nothing is
 * visible until the caller has the panel shown.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>Builds the debug options panel: a dark page above the game with a heading, pages and a close button.</summary>
public static class DebugPanelBuilder
{
    public const int CanvasOrder = 150;

    public static DebugOptionsPanel Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = UiFactory.CreateCanvas(world, "DebugCanvas", CanvasOrder);
        var back = UiFactory.CreatePicture(world, "DebugOptionsPanel", canvas.Transform, new Color(0.08f, 0.06f, 0.16f, 0.94f));
        back.RectTransform.Stretch();
        var root = back.RectTransform;
        var title = UiFactory.CreateLabel(world, "Title", root, "DEBUG OPTIONS", 72f, new Vector2(800f, 120f));
        title.Bold = true;
        title.Color = Color.White;
        title.RaycastTarget = false;
        title.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(800f, 120f), new Vector2(0f, -170f));
        var page = UiFactory.CreateLabel(world, "Page", root, "", 44f, new Vector2(300f, 90f));
        page.Color = Color.White.WithAlpha(0.7f);
        page.RaycastTarget = false;
        page.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(300f, 90f), new Vector2(0f, 170f));
        var message = UiFactory.CreateLabel(world, "Message", root, "", 40f, new Vector2(1000f, 80f));
        message.Color = SceneValues.Look.LoadingAccent;
        message.RaycastTarget = false;
        message.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(1000f, 80f), new Vector2(0f, 270f));
        // Covers the whole page and is created before the buttons, so they come after it in the
        // hierarchy.
        var content = UiFactory.CreateStretched(world, "Content", root);

        // Has to exist before the buttons, because their click handlers are bound to methods of
        // this instance.
        var panel = back.GameObject.Add(new DebugOptionsPanel { Content = content, PageText = page, MessageText = message });
        // Created at zero and then anchored to the bottom centre, level with the page text. The
        // button spans -460 to -200 and the text -150 to 150, which leaves 50 units between them;
        // the next button mirrors this.
        var previous = PopupBuilder.Button(world, "Previous", root, SceneValues.Popups.Neutral, new Vector2(260f, 110f), "PREV", Vector2.Zero);
        ((RectTransform)previous.Transform).SetAnchor(new Vector2(0.5f, 0f), new Vector2(260f, 110f), new Vector2(-330f, 170f));
        previous.Clicked.Add(panel.PreviousPage);
        var next = PopupBuilder.Button(world, "Next", root, SceneValues.Popups.Neutral, new Vector2(260f, 110f), "NEXT", Vector2.Zero);
        ((RectTransform)next.Transform).SetAnchor(new Vector2(0.5f, 0f), new Vector2(260f, 110f), new Vector2(330f, 170f));
        next.Clicked.Add(panel.NextPage);
        // Anchored to the top right corner, at the same 170 below the top edge as the title.
        var close = PopupBuilder.Button(world, "Close", root, SceneValues.Popups.Negative, new Vector2(120f, 120f), "X", Vector2.Zero);
        ((RectTransform)close.Transform).SetAnchor(new Vector2(1f, 1f), new Vector2(120f, 120f), new Vector2(-100f, -170f));
        close.Clicked.Add(panel.Hide);
        back.GameObject.SetActive(false);
        return panel;
    }
}
