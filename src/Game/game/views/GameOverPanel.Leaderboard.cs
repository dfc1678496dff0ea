/*
 * Wraps the optional league table for the panel's life cycle: built on first opening, refreshed on
 * every opening, animated once the top area lands, and reset on close.
 */
using System.Numerics;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

// The league table as the panel's centre piece.
public sealed partial class GameOverPanel
{
    public LeaderboardTableElement? LeaderboardTableElement { get; set; }

    /// <summary>Places, shows and prepares the table; false when the panel has none.</summary>
    private bool BuildLeaderboard()
    {
        // On false, BuildPanel clears IsLeaderboardActive and lays out the emoji area instead.
        if (LeaderboardTableElement is not { } table)
        {
            World.Log.Warning("The reward panel is set to show the league table but has none; it shows the emoji instead.");
            return false;
        }
        if (table.Transform is RectTransform rect) rect.AnchoredPosition = new Vector2(0f, AdsAvailable ? 165f : 50f);
        table.GameObject.SetActive(true);
        table.Initialize();
        return true;
    }

    private void RefreshLeaderboard() => LeaderboardTableElement?.UpdateLeaderboard();

    private void PlayLeaderboardAnimation(Action onComplete)
    {
        if (LeaderboardTableElement is { } table) table.PlayUpdateAnimation(onComplete);
        else onComplete();
    }

    private void CloseLeaderboard()
    {
        if (IsLeaderboardActive) LeaderboardTableElement?.Reset();
    }
}
