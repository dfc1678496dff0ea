using System.Numerics;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>
/// The window of rows around the player. The player's row stays put and counts its rank down while the other
/// rows slide down past it, wrapping from the bottom back to the top as competitors further up the table.
/// </summary>
public sealed class LeaderboardCompetitorsFrame : Behaviour
{
    public const float CompetitorElementScaleAmount = 1.1f;
    public const float CompetitorElementScaleTime = 0.5f;
    public const float CompetitorElementHeight = 47f;
    public const float GapBetweenCompetitorElements = 8.5f;
    public const float OneUnitMovementAmount = CompetitorElementHeight + GapBetweenCompetitorElements;

    /// <summary>Half the window: rows wrap at this distance below its centre and reappear at it above.</summary>
    public const float BottomToTopTransferringGap = 138.75f;

    public const int CompetitorElementCountAboveTheFirstPosition = 1;

    /// <summary>The height of the five-row window the movement is laid out for.</summary>
    private const float FiveRowsHeight = 277.5f;

    private LeaderboardDatabase? _database;
    private RectTransform? _selfRectTransform;
    private LeaderboardCompetitorElement[] _competitorElements = Array.Empty<LeaderboardCompetitorElement>();
    private LeaderboardCompetitorElement? _playerElement;
    private float _reorderingTime;
    private int _progressAmount;
    private int _playerNewPosition;
    private int _playerArrayPosition;
    private Action? _onSequenceCompleted;

    public event Action? OrderingCompleted;

    /// <summary>How far every other row slides for the climb, before its margin.</summary>
    public float MovementAmount => _competitorElements.Length == 0 ? 0f : _progressAmount * FiveRowsHeight / _competitorElements.Length;

    /// <summary>The rows, top to bottom as built.</summary>
    public IReadOnlyList<LeaderboardCompetitorElement> CompetitorElements => _competitorElements;

    public LeaderboardCompetitorElement? PlayerElement => _playerElement;

    public float ReorderingTime => _reorderingTime;

    public int ProgressAmount => _progressAmount;

    public int PlayerNewPosition => _playerNewPosition;

    public int PlayerArrayPosition => _playerArrayPosition;

    public RectTransform SelfRectTransform => _selfRectTransform ??= (RectTransform)Transform;

    internal void Bind(LeaderboardDatabase database, LeaderboardCompetitorElement[] competitorElements)
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(competitorElements);
        if (competitorElements.Length < 3)
            throw new ArgumentException("The leaderboard window needs at least three rows: one above the player, the player and one below.", nameof(competitorElements));
        foreach (var element in _competitorElements) element.SentToTop -= OnCompetitorSentToTop;
        _database = database;
        _selfRectTransform = (RectTransform)Transform;
        _competitorElements = competitorElements;
        foreach (var element in _competitorElements) element.SentToTop += OnCompetitorSentToTop;
    }

    /// <summary>Fills the window for a player at <paramref name="playerCurrentPosition"/> about to climb <paramref name="progressAmount"/> places.</summary>
    public void SetCompetitors(int playerCurrentPosition, int progressAmount)
    {
        var database = Database;
        _playerNewPosition = playerCurrentPosition - progressAmount;
        // Heading for first or second place the player's row is the second, so one rival stays above it.
        int middleRow = _competitorElements.Length / 2;
        _playerArrayPosition = Math.Clamp(_playerNewPosition, CompetitorElementCountAboveTheFirstPosition + 1, middleRow + 1) - 1;
        bool headingForFirst = _playerNewPosition == 1;

        string? above = null;
        for (int j = 0; j < _competitorElements.Length; j++)
        {
            var element = _competitorElements[j];
            bool isPlayer = j == _playerArrayPosition;
            if (isPlayer)
            {
                _playerElement = element;
                element.Transform.MoveToLastSibling();
            }
            element.SetIsPlayer(isPlayer);
            element.SetOuterFrame(headingForFirst);
            // The rows on either side of the player's become neighbours as they slide past it: skip its row.
            string name = database.GetName(isPlayer, above);
            element.SetData(name, playerCurrentPosition + j - _playerArrayPosition, database.GetFlag(isPlayer));
            if (!isPlayer) above = name;
        }
    }

    public void UpdateProgress(int playerCurrentPosition, float movementTime, int progressAmount)
    {
        _reorderingTime = movementTime;
        _progressAmount = progressAmount;
        SetCompetitors(playerCurrentPosition, progressAmount);
    }

    /// <summary>
    /// Raises the player's row, counts its rank down while the others slide past it, lowers it again and raises
    /// <see cref="OrderingCompleted"/>; <paramref name="onSequenceCompleted"/> runs when all of it has ended.
    /// </summary>
    public void ReorderCompetitors(Action? onSequenceCompleted)
    {
        var player = _playerElement ?? throw new InvalidOperationException("The leaderboard rows are not filled yet: call SetCompetitors or UpdateProgress first.");
        World.Tweens.KillAll(this);
        _onSequenceCompleted = onSequenceCompleted;
        World.Tweens.NewSequence(this)
            .Append(player.Transform.TweenScale(Vector3.One * CompetitorElementScaleAmount, CompetitorElementScaleTime)
                .WithEase(Ease.Linear).WhenDone(OnPlayerRaised))
            .AppendInterval(_reorderingTime)
            .Append(player.Transform.TweenScale(Vector3.One, CompetitorElementScaleTime)
                .WithEase(Ease.Linear).WhenDone(OnPlayerLowered))
            .WhenDone(OnSequenceDone);
    }

    /// <summary>1 for the rows the player overtakes inside the window: they go one row further to pass the player's fixed row.</summary>
    public int GetCompetitorCycleMarginToPlayer(int givenElementIndex)
    {
        int count = _competitorElements.Length;
        if (count == 0) return 0;
        int remainder = _progressAmount % count;
        int distance = _playerArrayPosition - givenElementIndex;
        if (distance < 0) distance += count;
        return distance <= remainder ? 1 : 0;
    }

    /// <summary>Stops the climb and puts every row back where it was built.</summary>
    public void Reset()
    {
        World.Tweens.KillAll(this);
        _onSequenceCompleted = null;
        foreach (var element in _competitorElements) element.Reset();
    }

    protected override void OnDestroyed()
    {
        foreach (var element in _competitorElements) element.SentToTop -= OnCompetitorSentToTop;
    }

    private LeaderboardDatabase Database =>
        _database ?? throw new InvalidOperationException("The leaderboard window has no database: build it with LeaderboardBuilder.");

    private void OnPlayerRaised()
    {
        var player = _playerElement!;
        player.UpdatePosition(_playerNewPosition, _reorderingTime);
        for (int j = 0; j < _competitorElements.Length; j++)
        {
            var element = _competitorElements[j];
            if (ReferenceEquals(element, player)) continue;
            int margin = GetCompetitorCycleMarginToPlayer(j);
            element.SetPosition(element.Position + margin);
            element.StartMoving(MovementAmount + margin * OneUnitMovementAmount, _reorderingTime,
                -BottomToTopTransferringGap, BottomToTopTransferringGap);
        }
    }

    private void OnPlayerLowered()
    {
        OrderingCompleted?.Invoke();
        _playerElement?.SetElementMask(true);
    }

    private void OnSequenceDone()
    {
        var callback = _onSequenceCompleted;
        _onSequenceCompleted = null;
        callback?.Invoke();
    }

    // The row has wrapped to the top of the window; its new neighbour is the highest of the other rows.
    private void OnCompetitorSentToTop(LeaderboardCompetitorElement element)
    {
        LeaderboardCompetitorElement? below = null;
        for (int i = 0; i < _competitorElements.Length; i++)
        {
            var other = _competitorElements[i];
            if (ReferenceEquals(other, element)) continue;
            if (below is null || other.RectTransform.AnchoredPosition.Y > below.RectTransform.AnchoredPosition.Y) below = other;
        }
        element.SetData(Database.GetName(false, below?.PlayerName), element.Position - _competitorElements.Length, Database.GetFlag(false));
    }
}
