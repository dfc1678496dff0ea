namespace Zovanteer.Sdk;

/// <summary>A panel with entrance animations: waiting popups open only once they have finished.</summary>
public interface IPanelAnimationsHandler
{
    event Action<bool>? AllAnimationsFinished;

    bool IsAnimationsFinished();
}
