/*
 * Checks the list of items that the UI hands over for drawing: their order, what is left out, and
 * the pixels, colours and clips they carry. Each test places boxes or pictures on a fixture's
 * canvas, builds the draw list and compares the items with hand-computed values. Nothing is
 * rendered, so a wrong order or rectangle shows up directly in the data. The list is built anew
 * after a change in the hierarchy, since it describes the moment at which it was built.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.UI;

namespace Zovanteer.Engine.Tests.UI;

public class DrawListTests
{
    private static string[] Names(UiDrawList list) => list.Items.ToArray().Select(i => i.Source.Name).ToArray();

    [Fact]
    public void Items_come_in_canvas_sort_order_then_hierarchy_order()
    {
        using var ui = new UiFixture();
        var a = ui.Box("A", 0, 0, 10, 10);
        ui.Box("A1", 0, 0, 10, 10, a.Transform);
        ui.Box("B", 0, 0, 10, 10);
        var top = UiFactory.CreateCanvas(ui.World, "Top", sortOrder: 2);
        ui.Box("T", 0, 0, 10, 10, top.Transform);
        var bottom = UiFactory.CreateCanvas(ui.World, "Bottom", sortOrder: -1);
        ui.Box("Z", 0, 0, 10, 10, bottom.Transform);
        // A nested canvas that overrides sorting leaves its parent's layer.
        var popup = UiFactory.CreateRect(ui.World, "Popup", ui.Root);
        popup.GameObject.Add(new Canvas { OverrideSorting = true, SortOrder = 5 });
        ui.Box("P", 0, 0, 10, 10, popup);

        // Layers run by sort order, -1, 0, 2, 5, whatever the order of creation. Within a layer a
        // parent comes before its children, and the fixture's own canvas counts three items
        // because P went to the popup's layer.
        var list = ui.Ui.BuildDrawList();
        Assert.Equal(new[] { "Z", "A", "A1", "B", "T", "P" }, Names(list));
        Assert.Equal(new[] { -1, 0, 2, 5 }, list.Canvases.ToArray().Select(l => l.SortOrder));
        Assert.Equal(3, list.Canvases[1].ItemCount);

        // Moves A behind B among its siblings and takes A1 along, since children follow their
        // parent in the order.
        a.Transform.MoveToLastSibling();
        Assert.Equal(new[] { "Z", "B", "A", "A1", "T", "P" }, Names(ui.Ui.BuildDrawList()));
    }

    [Fact]
    public void Group_alphas_multiply_and_hidden_things_are_left_out()
    {
        using var ui = new UiFixture();
        var outer = ui.Box("Outer", 0, 0, 100, 100);
        // The colour's alpha counts for this box alone: 0.8 × 0.5 = 0.4. Children inherit the
        // group's 0.5 but not the 0.8, so the inner box gets 0.5 × 0.5 = 0.25.
        outer.Color = new Color(1, 0, 0, 0.8f);
        outer.GameObject.Add(new CanvasGroup { Alpha = 0.5f });
        var inner = ui.Box("Inner", 0, 0, 50, 50, outer.Transform);
        inner.GameObject.Add(new CanvasGroup { Alpha = 0.5f });
        var fresh = ui.Box("Fresh", 0, 0, 50, 50, inner.Transform);
        // Ignoring the parents cuts the chain of groups here, so the result is 0.9 and not 0.9 ×
        // 0.25.
        fresh.GameObject.Add(new CanvasGroup { Alpha = 0.9f, IgnoreParentGroups = true });
        // This and the next boxes each have a different reason to be missing: an inactive object,
        // a fully clear colour, a disabled component and a fill amount of zero.
        ui.Box("Off", 0, 0, 50, 50).GameObject.SetActive(false);
        ui.Box("Clear", 0, 0, 50, 50).Color = Color.Clear;
        ui.Box("Disabled", 0, 0, 50, 50).Enabled = false;
        ui.Box("Empty", 0, 0, 50, 50).FillMethod = FillMethod.Horizontal;
        ui.World.FindObject("Empty")!.Get<Picture>()!.FillAmount = 0f;

        var items = ui.Ui.BuildDrawList().Items.ToArray();
        Assert.Equal(new[] { "Outer", "Inner", "Fresh" }, items.Select(i => i.Source.Name));
        Approx.Equal(0.4f, items[0].Color.A);
        Approx.Equal(0.25f, items[1].Color.A);
        Approx.Equal(0.9f, items[2].Color.A);
    }

    [Fact]
    public void Masks_clip_their_children_and_nested_masks_intersect()
    {
        // At this size one canvas unit is one pixel, so the boxes' numbers can be compared with
        // screen rectangles directly.
        using var ui = new UiFixture(1125, 2436);
        var outer = ui.Box("Outer", 100, 100, 400, 400);
        outer.GameObject.Add(new Mask());
        var inner = ui.Box("Inner", 200, 200, 400, 400, outer.Transform); // 300..700, half outside
        // Hiding the mask's graphic removes it from the list but keeps its clipping: the leaf is
        // cut to 300..500 on both axes, where the outer 100..500 and the inner 300..700 overlap.
        inner.GameObject.Add(new Mask { ShowGraphic = false });
        ui.Box("Leaf", 0, 0, 50, 50, inner.Transform);

        var items = ui.Ui.BuildDrawList().Items.ToArray();
        Assert.Equal(new[] { "Outer", "Leaf" }, items.Select(i => i.Source.Name));
        // A mask clips what is below it in the hierarchy, not its own graphic.
        Assert.False(items[0].HasClip);
        Assert.True(items[1].HasClip);
        Approx.Equal(new Rect(300, 300, 200, 200), items[1].ClipRect);
    }

    [Fact]
    public void Shape_items_carry_pixels_rotation_and_parameters()
    {
        using var ui = new UiFixture(540, 1170); // scale 0.48
        var star = UiFactory.CreatePicture(ui.World, "Star", ui.Root, Color.Yellow, new Vector2(200, 100), PictureShape.RoundedRectangle);
        star.CornerRadius = 30;
        star.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var ring = UiFactory.CreatePicture(ui.World, "Ring", ui.Root, Color.Blue, new Vector2(100, 100), PictureShape.Ring);
        var texture = UiFactory.CreateRawPicture(ui.World, "Flag", ui.Root, "flags/fr.png", new Vector2(50, 50));
        texture.UvRect = new Rect(0.5f, 0, 0.5f, 1);

        var items = ui.Ui.BuildDrawList().Items.ToArray();
        var centre = new Vector2(270, 585);
        // The rectangle is the unrotated one, 200 × 100 units times 0.48 around the centre. The
        // turn travels separately as an angle and a pivot, so whoever draws the item has to apply
        // it.
        Approx.Equal(new Rect(270 - 48, 585 - 24, 96, 48), items[0].ScreenRect, 0.01f);
        Approx.Equal(centre, items[0].PivotPoint, 0.01f);
        Approx.Equal(30f, items[0].Rotation, 0.01f);
        // Lengths inside a shape are scaled like its size: 30 × 0.48 = 14.4 for the radius, and
        // 100 / 10 × 0.48 = 4.8 for the ring below.
        Approx.Equal(14.4f, items[0].CornerRadius, 0.01f);
        Assert.Equal((UiDrawKind.Shape, PictureShape.Ring), (items[1].Kind, items[1].Shape));
        Approx.Equal(4.8f, items[1].Thickness, 0.01f); // a tenth of the side by default
        Assert.Equal((UiDrawKind.Texture, "flags/fr.png"), (items[2].Kind, items[2].Texture));
        // Texture coordinates are fractions of the picture, here its right half, so the canvas
        // scale must not touch them.
        Assert.Equal(new Rect(0.5f, 0, 0.5f, 1), items[2].Uv);
    }
}
