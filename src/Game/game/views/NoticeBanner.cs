using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>
/// A short line about the player's saved progress along the bottom of the screen, above everything else: it
/// stays while nothing is being saved, and fades after a while when the game only started fresh.
/// </summary>
public sealed class NoticeBanner : Behaviour
{
    public const int CanvasOrder = 300;

    /// <summary>Real seconds a notice that needs no lasting reminder stays up.</summary>
    public const float ShortNoticeSeconds = 12f;

    public Label? Text { get; set; }

    /// <summary>Whether the notice stays for the whole session.</summary>
    public bool Stays { get; set; }

    public string Message => Text?.Text ?? "";

    protected override void OnFrame()
    {
        if (!Stays && World.Time.RealTime > ShortNoticeSeconds) GameObject.SetActive(false);
    }

    /// <summary>Builds the banner on its own canvas with the message shown.</summary>
    public static NoticeBanner Build(World world, string message, bool stays)
    {
        var canvas = UiFactory.CreateCanvas(world, "NoticeCanvas", CanvasOrder);
        var box = new Vector2(1040f, 130f);
        var root = UiFactory.CreatePicture(world, "NoticeBanner", canvas.Transform, new Color(0.08f, 0.08f, 0.12f, 0.85f), box, PictureShape.RoundedRectangle);
        root.RaycastTarget = false;
        root.RectTransform.SetAnchor(new Vector2(0.5f, 0f), box, new Vector2(0f, 110f));
        var label = UiFactory.CreateLabel(world, "NoticeText", root.Transform, message, 34f, box - new Vector2(40f, 20f));
        label.WordWrap = true;
        label.Color = new Color(1f, 0.86f, 0.45f, 1f);
        label.RaycastTarget = false;
        label.RectTransform.SetAnchor(new Vector2(0.5f, 0.5f), box - new Vector2(40f, 20f));
        return root.GameObject.Add(new NoticeBanner { Text = label, Stays = stays });
    }
}
