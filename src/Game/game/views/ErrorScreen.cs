using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>
/// A plain screen above everything that says why the game cannot go on (no levels, a broken level file),
/// instead of a crash or an endless loading panel.
/// </summary>
public sealed class ErrorScreen : Behaviour
{
    public const string Title = "Something went wrong";

    public Label? MessageText { get; set; }

    public string? Message { get; private set; }

    /// <summary>Logs the message and shows it on the scene's error screen, if the scene has one.</summary>
    public static void Show(World world, string message)
    {
        world.Log.Error(message);
        var screen = world.Find<ErrorScreen>(includeInactive: true);
        if (screen is null) return;
        screen.Message = message;
        if (screen.MessageText is not null) screen.MessageText.Text = message;
        screen.GameObject.SetActive(true);
        screen.Transform.MoveToLastSibling();
    }
}
