using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>Shows one tutorial at a time on request and reports its completion.</summary>
public sealed class TutorialController : SingletonBehaviour<TutorialController>
{
    public const string AlreadyRunningError = "There is a tutorial which is currently running!";
    public const string MissingTutorialError = "There is not a tutorial with type: ";
    public const string NoActiveTutorialWarning = "There is not an active tutorial!";

    public TutorialDictionary TutorialDictionary { get; set; } = new();

    /// <summary>The running tutorial; none between tutorials.</summary>
    public TutorialBase? ActiveTutorial { get; private set; }

    protected override void OnAwake()
    {
    }

    /// <summary>
    /// Shows the tutorial of <paramref name="type"/>; <paramref name="onComplete"/> runs once it has closed. A
    /// request while another tutorial runs, or for a type without a tutorial, is dropped with an error.
    /// </summary>
    private Action<TutorialBase>? _onTutorialClosed;

    public void Play(TutorialType type, Action? onComplete = null, string text = "", float speedMultiplier = 1f)
    {
        if (ActiveTutorial is not null)
        {
            World.Log.Error(AlreadyRunningError);
            return;
        }
        if (!TutorialDictionary.TryGetValue(type, out var tutorial) || !tutorial.IsAlive)
        {
            World.Log.Error(MissingTutorialError + type);
            return;
        }
        ActiveTutorial = tutorial;
        tutorial.Closed = _onTutorialClosed ??= OnTutorialClosed;
        tutorial.Animate(onComplete, text, speedMultiplier);
    }

    private void OnTutorialClosed(TutorialBase tutorial)
    {
        if (ReferenceEquals(ActiveTutorial, tutorial)) ActiveTutorial = null;
    }

    /// <summary>Ends the running tutorial at the next check, as if the player had made the gesture.</summary>
    public void StopActiveTutorial()
    {
        if (ActiveTutorial is { } tutorial) tutorial.OnFinish();
        else World.Log.Warning(NoActiveTutorialWarning);
    }
}
