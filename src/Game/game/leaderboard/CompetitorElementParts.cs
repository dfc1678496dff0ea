using Zovanteer.Engine.Maths;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>What a leaderboard row is made of, handed over by the builder that made it.</summary>
internal sealed class CompetitorElementParts
{
    public required Label PlayerNameText { get; init; }
    public required Label PlayerPositionText { get; init; }
    public required Label ScoreText { get; init; }
    public required Picture Background { get; init; }
    public required Picture OuterFrame { get; init; }
    public required Picture OuterFrameForFirstPosition { get; init; }
    public required Picture OuterFrameForNonFirstPosition { get; init; }
    public required CountryFlagPicture CountryFlag { get; init; }

    /// <summary>Fades the row out while it stands for a rank above first place.</summary>
    public required CanvasGroup Group { get; init; }

    /// <summary>The clipped layer of the window, where rows normally live.</summary>
    public required RectTransform MaskedLayer { get; init; }

    /// <summary>The layer above the window's clip, for the player's row while it is raised.</summary>
    public required RectTransform UnmaskedLayer { get; init; }

    public required Color CompetitorBackground { get; init; }
    public required Color CompetitorText { get; init; }
    public required Color CompetitorRankText { get; init; }
    public required Color PlayerBackground { get; init; }
    public required Color PlayerText { get; init; }
}
