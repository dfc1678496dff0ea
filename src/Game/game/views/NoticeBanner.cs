using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;
using Zovanteer.Plugins.VodStats;

namespace Zovanteer.Game;

/// <summary>
/// A short line about the player's saved progress along the bottom of the screen, above everything else: the
/// notice of how the store opened (it stays while nothing is being saved, and goes after a while when the game
/// only started fresh), and, while saves fail (a full disk), that progress is not being saved.
/// </summary>
public sealed class NoticeBanner : Behaviour
{
    public const int CanvasOrder = 300;

    /// <summary>Real seconds a notice that needs no lasting reminder stays up.</summary>
    public const float ShortNoticeSeconds = 12f;

    public const string SaveFailingText = "Progress cannot be saved right now (the disk may be full). The game keeps trying.";

    private GameObject? _panel;
    private bool _showingSaveProblem;

    public Label? Text { get; set; }

    /// <summary>What the store's opening told the player; null for nothing.</summary>
    public string? StartNotice { get; set; }

    /// <summary>Whether the start notice stays for the whole session.</summary>
    public bool Stays { get; set; }

    public string Message => Text?.Text ?? "";

    public bool IsShown => _panel is { ActiveSelf: true };

    protected override void OnFrame()
    {
        bool saveProblem = PlayerStats.IsSaveFailing;
        if (saveProblem != _showingSaveProblem)
        {
            _showingSaveProblem = saveProblem;
            if (Text is not null) Text.Text = saveProblem ? SaveFailingText : StartNotice ?? "";
        }
        bool startNoticeUp = StartNotice is not null && (Stays || World.Time.RealTime <= ShortNoticeSeconds);
        bool show = saveProblem || startNoticeUp;
        if (_panel is not null && _panel.ActiveSelf != show) _panel.SetActive(show);
    }

    /// <summary>Builds the banner on its own canvas, showing the start notice when there is one.</summary>
    public static NoticeBanner Build(World world, string? startNotice, bool stays)
    {
        var canvas = UiFactory.CreateCanvas(world, "NoticeCanvas", CanvasOrder);
        var box = new Vector2(1040f, 130f);
        var panel = UiFactory.CreatePicture(world, "NoticeBanner", canvas.Transform, new Color(0.08f, 0.08f, 0.12f, 0.85f), box, PictureShape.RoundedRectangle);
        panel.RaycastTarget = false;
        panel.RectTransform.SetAnchor(new Vector2(0.5f, 0f), box, new Vector2(0f, 110f));
        var label = UiFactory.CreateLabel(world, "NoticeText", panel.Transform, startNotice ?? "", 34f, box - new Vector2(40f, 20f));
        label.WordWrap = true;
        label.Color = new Color(1f, 0.86f, 0.45f, 1f);
        label.RaycastTarget = false;
        label.RectTransform.SetAnchor(new Vector2(0.5f, 0.5f), box - new Vector2(40f, 20f));
        panel.GameObject.SetActive(startNotice is not null);
        var banner = canvas.GameObject.Add(new NoticeBanner { Text = label, StartNotice = startNotice, Stays = stays });
        banner._panel = panel.GameObject;
        return banner;
    }
}
