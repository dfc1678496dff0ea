using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>
/// One league's badge in the row above the table. Its pictures are hidden and shown by their objects, so a
/// picture built of several shapes (a cup with handles and a base) hides as a whole.
/// </summary>
public sealed class LeaderboardLeagueIndicatorElement : Behaviour
{
    private Picture? _background;
    private Picture? _outerFrame;
    private Picture? _disabledCupImage;
    private Picture? _enabledCupImage;

    public string LeagueName { get; set; } = "";

    /// <summary>The league's colour; the table paints its league banner with the current league's.</summary>
    public Color LeagueColor { get; set; } = Color.White;

    public LeagueIndicatorState State { get; private set; }

    internal void Bind(Picture background, Picture outerFrame, Picture disabledCupImage, Picture enabledCupImage)
    {
        _background = background;
        _outerFrame = outerFrame;
        _disabledCupImage = disabledCupImage;
        _enabledCupImage = enabledCupImage;
    }

    public void SetState(LeagueIndicatorState state)
    {
        State = state;
        DisableAllImages();
        switch (state)
        {
            case LeagueIndicatorState.Passed:
                Show(_enabledCupImage);
                break;
            case LeagueIndicatorState.Current:
                Show(_background);
                Show(_enabledCupImage);
                Show(_outerFrame);
                break;
            default:
                Show(_disabledCupImage);
                break;
        }
    }

    public void DisableAllImages()
    {
        Hide(_background);
        Hide(_outerFrame);
        Hide(_disabledCupImage);
        Hide(_enabledCupImage);
    }

    private static void Show(Picture? picture) => picture?.GameObject.SetActive(true);

    private static void Hide(Picture? picture) => picture?.GameObject.SetActive(false);
}
