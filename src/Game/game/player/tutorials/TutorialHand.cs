using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;
using Look = Zovanteer.Game.SceneValues.Tutorials.Hand;

namespace Zovanteer.Game;

/// <summary>
/// The tutorials' pointing hand, drawn from shapes: a white glove-like hand with a dark outline, the index
/// finger up, three fingers curled over the palm, the thumb to the side and a coloured cuff.
/// </summary>
public static class TutorialHand
{
    private const float Outline = 13f;

    // A part of the silhouette: its centre relative to the fingertip, size, rotation and shape.
    private readonly record struct Part(string Name, Vector2 Centre, Vector2 Size, float Degrees, PictureShape Shape, bool Cuff = false);

    private static readonly Part[] Parts =
    {
        new("Thumb", new Vector2(-58f, -300f), new Vector2(70f, 176f), 48f, PictureShape.Capsule),
        new("Palm", new Vector2(92f, -306f), new Vector2(258f, 224f), 0f, PictureShape.RoundedRectangle),
        new("IndexFinger", new Vector2(0f, -122f), new Vector2(76f, 244f), 0f, PictureShape.Capsule),
        new("MiddleFinger", new Vector2(74f, -222f), new Vector2(70f, 124f), 0f, PictureShape.Capsule),
        new("RingFinger", new Vector2(140f, -232f), new Vector2(68f, 116f), 0f, PictureShape.Capsule),
        new("LittleFinger", new Vector2(200f, -252f), new Vector2(60f, 100f), 0f, PictureShape.Capsule),
        new("Cuff", new Vector2(100f, -452f), new Vector2(232f, 96f), 0f, PictureShape.RoundedRectangle, Cuff: true),
    };

    // Where fingers meet, drawn as short ink strokes over the fill.
    private static readonly (Vector2 Centre, Vector2 Size)[] Creases =
    {
        (new Vector2(38f, -232f), new Vector2(9f, 92f)),
        (new Vector2(107f, -246f), new Vector2(9f, 84f)),
        (new Vector2(171f, -262f), new Vector2(9f, 70f)),
    };

    /// <summary>
    /// Builds the hand under <paramref name="parent"/>, its fingertip at <paramref name="anchoredPosition"/>
    /// from <paramref name="anchor"/>. The returned rectangle's pivot is the fingertip, so scaling it presses
    /// the hand towards the point it shows.
    /// </summary>
    public static RectTransform Build(World world, Transform parent, Vector2 anchor, Vector2 anchoredPosition, float tiltDegrees = 18f)
    {
        var hand = UiFactory.CreateRect(world, "Hand", parent);
        hand.Pivot = new Vector2(0.5f, 1f);
        hand.SetAnchor(anchor, new Vector2(120f, 120f), anchoredPosition);

        // The tilt sits below the pulsing rectangle, so the pulse keeps scaling about the fingertip.
        var pose = UiFactory.CreateRect(world, "Pose", hand);
        pose.Pivot = new Vector2(0.5f, 1f);
        pose.SetAnchor(new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        pose.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tiltDegrees * Euler.Deg2Rad);

        for (int i = 0; i < Parts.Length; i++) Piece(world, pose, Parts[i], Parts[i].Name + "Outline", Look.Outline, Outline);
        for (int i = 0; i < Parts.Length; i++) Piece(world, pose, Parts[i], Parts[i].Name, Parts[i].Cuff ? Look.Cuff : Look.Skin, 0f);

        // A soft shade along the palm's outer side gives the flat shape some volume.
        var shade = Picture(world, pose, "PalmShade", new Vector2(150f, -330f), new Vector2(120f, 170f), Look.Shade, PictureShape.Ellipse);
        shade.RectTransform.SetSiblingAfter(FindChild(pose, "LittleFinger"));
        var nail = Picture(world, pose, "Nail", new Vector2(0f, -40f), new Vector2(44f, 54f), Look.Nail, PictureShape.Capsule);
        nail.RectTransform.MoveToLastSibling();
        for (int i = 0; i < Creases.Length; i++)
            Picture(world, pose, "Crease", Creases[i].Centre, Creases[i].Size, Look.Outline, PictureShape.Capsule);
        var cuffBand = Picture(world, pose, "CuffBand", new Vector2(100f, -420f), new Vector2(232f, 16f), Look.CuffBand, PictureShape.Rectangle);
        cuffBand.RectTransform.MoveToLastSibling();
        return hand;
    }

    private static void Piece(World world, RectTransform pose, in Part part, string name, Color colour, float grow)
    {
        var picture = Picture(world, pose, name, part.Centre, part.Size + new Vector2(grow * 2f), colour, part.Shape);
        if (part.Shape == PictureShape.RoundedRectangle) picture.CornerRadius = 70f + grow;
        if (part.Degrees != 0f) picture.RectTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, part.Degrees * Euler.Deg2Rad);
    }

    private static Picture Picture(World world, RectTransform pose, string name, Vector2 centre, Vector2 size, Color colour, PictureShape shape)
    {
        var picture = UiFactory.CreatePicture(world, name, pose, colour, size, shape);
        picture.RaycastTarget = false;
        picture.RectTransform.SetAnchor(new Vector2(0.5f, 1f), size, centre);
        return picture;
    }

    private static Transform FindChild(Transform parent, string name) =>
        parent.Find(name) ?? throw new InvalidOperationException($"The hand has no part named {name}.");

    private static void SetSiblingAfter(this RectTransform rect, Transform other) => rect.SiblingIndex = other.SiblingIndex + 1;
}
