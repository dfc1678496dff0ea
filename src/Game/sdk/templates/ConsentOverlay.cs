using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Sdk;

/// <summary>A piece of the consent text that opens its address when clicked.</summary>
public sealed class ConsentLink : Behaviour, IPointerClickReceiver
{
    public string Url { get; set; } = "";

    public void OnPointerClick(PointerEvent e)
    {
        if (e.Button != PointerButton.Primary || Url.Length == 0) return;
        if (World.Services.TryGet<AppInfo>(out var app)) app.OpenUrl(Url);
    }
}

/// <summary>A consent overlay whose text carries links; a click on a link opens it, the OK button does nothing.</summary>
public sealed class ConsentOverlay : OverlayView
{
    /// <summary>The consent text; its links are <see cref="ConsentLink"/> pieces laid over it.</summary>
    public Label? LinkText { get; set; }

    public void OnOkButtonClicked()
    {
    }
}
