/*
 * Starts tweens on UI objects by handing the world's tweener a target, a property object, an end
 * value and a duration. The nested property classes do the reading and writing; they hold no state
 * and receive the target with each call, so one instance can serve many tweens at once. Properties
 * that cover one component of a colour or position read the current value on each write and put
 * the other components back.
 */
using System.Numerics;
using Zovanteer.Engine.Tweening;
using Color = Zovanteer.Engine.Maths.Color;

namespace Zovanteer.Engine.UI;

/// <summary>Tweens of UI values; each uses a shared property object, so making one allocates nothing.</summary>
public static class UiTweens
{
    /// <summary>The graphic's colour (pictures, raw pictures and labels alike).</summary>
    public static Tween TweenColor(this UiGraphic graphic, Color end, float duration) =>
        graphic.World.Tweens.ColorTo(graphic, GraphicColor.Instance, end, duration);

    /// <summary>Only the alpha of the graphic's colour.</summary>
    public static Tween TweenAlpha(this UiGraphic graphic, float end, float duration) =>
        graphic.World.Tweens.FloatTo(graphic, GraphicAlpha.Instance, end, duration);

    /// <summary>
    /// The end value is passed on as given; nothing here limits it to a range.
    /// </summary>
    public static Tween TweenFillAmount(this Picture picture, float end, float duration) =>
        picture.World.Tweens.FloatTo(picture, PictureFill.Instance, end, duration);

    /// <summary>
    /// Drives both axes, so running it together with a one-axis tween on the same rect makes them
    /// overwrite each other.
    /// </summary>
    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration) =>
        rect.GameObject.World.Tweens.Vector2To(rect, AnchoredPosition.Instance, end, duration);

    /// <summary>
    /// Leaves Y alone, so it can run beside TweenAnchoredPositionY with another duration.
    /// </summary>
    public static Tween TweenAnchoredPositionX(this RectTransform rect, float end, float duration) =>
        rect.GameObject.World.Tweens.FloatTo(rect, AnchoredX.Instance, end, duration);

    public static Tween TweenAnchoredPositionY(this RectTransform rect, float end, float duration) =>
        rect.GameObject.World.Tweens.FloatTo(rect, AnchoredY.Instance, end, duration);

    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 end, float duration) =>
        rect.GameObject.World.Tweens.Vector2To(rect, SizeDelta.Instance, end, duration);

    /// <summary>
    /// Changes the group's own Alpha and leaves the colours of the graphics untouched. The
    /// receiver's type decides between this overload and the one for graphics.
    /// </summary>
    public static Tween TweenAlpha(this CanvasGroup group, float end, float duration) =>
        group.World.Tweens.FloatTo(group, GroupAlpha.Instance, end, duration);

    /// <summary>
    /// Writes all of the colour including its alpha, so it competes with GraphicAlpha on the same
    /// graphic.
    /// </summary>
    private sealed class GraphicColor : TweenProperty<UiGraphic, Color>
    {
        public static readonly GraphicColor Instance = new();
        public override Color Read(UiGraphic g) => g.Color;
        public override void Write(UiGraphic g, Color value) => g.Color = value;
    }

    private sealed class GraphicAlpha : TweenProperty<UiGraphic, float>
    {
        public static readonly GraphicAlpha Instance = new();
        public override float Read(UiGraphic g) => g.Color.A;
        /// <summary>
        /// Starts from the colour the graphic has now, so a change of its red, green or blue made
        /// during a fade is kept.
        /// </summary>
        public override void Write(UiGraphic g, float value) => g.Color = g.Color.WithAlpha(value);
    }

    private sealed class PictureFill : TweenProperty<Picture, float>
    {
        public static readonly PictureFill Instance = new();
        public override float Read(Picture p) => p.FillAmount;
        public override void Write(Picture p, float value) => p.FillAmount = value;
    }

    private sealed class AnchoredPosition : TweenProperty<RectTransform, Vector2>
    {
        public static readonly AnchoredPosition Instance = new();
        public override Vector2 Read(RectTransform r) => r.AnchoredPosition;
        public override void Write(RectTransform r, Vector2 value) => r.AnchoredPosition = value;
    }

    private sealed class AnchoredX : TweenProperty<RectTransform, float>
    {
        public static readonly AnchoredX Instance = new();
        public override float Read(RectTransform r) => r.AnchoredPosition.X;
        /// <summary>
        /// Y is taken from the rect at the time of writing: at (10, 20), writing 50 gives (50, 20),
        /// and a Y moved by other code survives.
        /// </summary>
        public override void Write(RectTransform r, float value) => r.AnchoredPosition = new Vector2(value, r.AnchoredPosition.Y);
    }

    private sealed class AnchoredY : TweenProperty<RectTransform, float>
    {
        public static readonly AnchoredY Instance = new();
        public override float Read(RectTransform r) => r.AnchoredPosition.Y;
        /// <summary>
        /// The mirror case: X is read back on each write, so the two one-axis properties do not
        /// undo each other.
        /// </summary>
        public override void Write(RectTransform r, float value) => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, value);
    }

    private sealed class SizeDelta : TweenProperty<RectTransform, Vector2>
    {
        public static readonly SizeDelta Instance = new();
        public override Vector2 Read(RectTransform r) => r.SizeDelta;
        public override void Write(RectTransform r, Vector2 value) => r.SizeDelta = value;
    }

    private sealed class GroupAlpha : TweenProperty<CanvasGroup, float>
    {
        public static readonly GroupAlpha Instance = new();
        public override float Read(CanvasGroup g) => g.Alpha;
        public override void Write(CanvasGroup g, float value) => g.Alpha = value;
    }
}
