using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>
/// The league table on the reward panel. The player enters a league at its last place, climbs a random number
/// of places at every game-over, and from first place moves on to the next league's last place. League and
/// rank are kept in <see cref="PlayerData"/>.
/// </summary>
/// <remarks>
/// A visit: <see cref="UpdateLeaderboard"/> when the panel opens, <see cref="PlayUpdateAnimation"/> once it has
/// settled, <see cref="Reset"/> when it closes. <see cref="Initialize"/> once, when the panel is built.
/// </remarks>
public sealed class LeaderboardTableElement : Behaviour
{
    public const float PlayerElementMoveMinTime = 0.5f;
    public const float PlayerElementMoveMaxTime = 2f;

    /// <summary>Climbs of this many places or more take the longest time.</summary>
    private const int LongestTimedClimb = 20;

    private const string LeagueSuffix = " LEAGUE";

    private LeaderboardCompetitorsFrame? _competitorsFrame;
    private LeaderboardLeagueIndicatorElement[] _leagueIndicatorElements = Array.Empty<LeaderboardLeagueIndicatorElement>();
    private Label? _leagueIndicatorText;
    private Picture? _leagueBanner;
    private LeagueData[] _leagueData = Array.Empty<LeagueData>();
    private int _playerCurrentPosition;
    private int _progressAmount;
    private int _currentLeagueDataIndex;
    private LeagueData _currentLeagueData;
    private bool _climbPending;

    /// <summary>Raised when the rows have finished reordering after a climb.</summary>
    public event Action? ProgressUpdateCompleted;

    /// <summary>The leagues, lowest first.</summary>
    public IReadOnlyList<LeagueData> LeagueData => _leagueData;

    public LeaderboardCompetitorsFrame CompetitorsFrame =>
        _competitorsFrame ?? throw new InvalidOperationException("The leaderboard table has no rows: build it with LeaderboardBuilder.");

    public IReadOnlyList<LeaderboardLeagueIndicatorElement> LeagueIndicatorElements => _leagueIndicatorElements;

    public string LeagueText => _leagueIndicatorText?.Text ?? "";

    public int PlayerCurrentPosition => _playerCurrentPosition;

    public int ProgressAmount => _progressAmount;

    public int CurrentLeagueDataIndex => _currentLeagueDataIndex;

    public LeagueData CurrentLeagueData => _currentLeagueData;

    internal void Bind(LeaderboardCompetitorsFrame competitorsFrame, LeaderboardLeagueIndicatorElement[] leagueIndicatorElements,
        Label leagueIndicatorText, Picture? leagueBanner, LeagueData[] leagueData)
    {
        ArgumentNullException.ThrowIfNull(competitorsFrame);
        ArgumentNullException.ThrowIfNull(leagueIndicatorElements);
        ArgumentNullException.ThrowIfNull(leagueIndicatorText);
        Validate(leagueData);
        _competitorsFrame = competitorsFrame;
        _leagueIndicatorElements = leagueIndicatorElements;
        _leagueIndicatorText = leagueIndicatorText;
        _leagueBanner = leagueBanner;
        _leagueData = (LeagueData[])leagueData.Clone();
    }

    /// <summary>
    /// On the first visit ever, places the player at the last rank of the first league. A league index below 0
    /// is the stored default, meaning the table has never been shown.
    /// </summary>
    public void Initialize()
    {
        if (_leagueData.Length == 0)
            throw new InvalidOperationException("The leaderboard table has no leagues: build it with LeaderboardBuilder.");
        var data = PlayerData.Instance;
        if (data.LeaderboardLeagueIndex >= 0) return;
        data.LeaderboardLeagueIndex = 0;
        data.LeaderboardPosition = _leagueData[0].PlayerCount;
    }

    /// <summary>Reads the stored league and rank, moves on a league from first place, draws this visit's climb and fills the rows.</summary>
    public void UpdateLeaderboard()
    {
        Initialize();
        var data = PlayerData.Instance;
        _currentLeagueDataIndex = Math.Clamp(data.LeaderboardLeagueIndex, 0, _leagueData.Length - 1);
        if (_currentLeagueDataIndex != data.LeaderboardLeagueIndex) data.LeaderboardLeagueIndex = _currentLeagueDataIndex;
        _playerCurrentPosition = Math.Clamp(data.LeaderboardPosition, 1, _leagueData[_currentLeagueDataIndex].PlayerCount);

        if (_playerCurrentPosition == 1 && !IsLeaderboardCompleted()) SetNextLeague();

        _currentLeagueData = _leagueData[_currentLeagueDataIndex];
        SetLeague();

        int climb = Math.Max(0, World.Random.Range(_currentLeagueData.MINProgressAmount, _currentLeagueData.MAXProgressAmount + 1));
        // The climb stops exactly at first place.
        if (_playerCurrentPosition - climb < 2) climb = _playerCurrentPosition - 1;
        _progressAmount = climb;
        CompetitorsFrame.UpdateProgress(_playerCurrentPosition, GetMovementTime(), climb);
        _climbPending = true;
    }

    /// <summary>
    /// Climbs: stores the new rank and reorders the rows, then calls <paramref name="onUpdateAnimationComplete"/>.
    /// A completed leaderboard (or a visit whose climb has been played already) calls it at once.
    /// </summary>
    public void PlayUpdateAnimation(Action? onUpdateAnimationComplete)
    {
        if (IsLeaderboardCompleted() || !_climbPending)
        {
            onUpdateAnimationComplete?.Invoke();
            return;
        }
        _climbPending = false;
        _playerCurrentPosition -= _progressAmount;
        PlayerData.Instance.LeaderboardPosition = _playerCurrentPosition;
        CompetitorsFrame.OrderingCompleted += OnOrderingCompleted;
        CompetitorsFrame.ReorderCompetitors(onUpdateAnimationComplete);
    }

    /// <summary>The player stands first in the last league: nothing is left to climb.</summary>
    public bool IsLeaderboardCompleted() =>
        PlayerData.Instance.LeaderboardLeagueIndex >= _leagueData.Length - 1 && _playerCurrentPosition == 1;

    /// <summary>Shows the leagues below the current one as passed, the current one highlighted and named, the rest locked.</summary>
    public void SetLeague()
    {
        for (int i = 0; i < _leagueIndicatorElements.Length; i++)
        {
            var indicator = _leagueIndicatorElements[i];
            if (i < _currentLeagueDataIndex)
            {
                indicator.SetState(LeagueIndicatorState.Passed);
            }
            else if (i == _currentLeagueDataIndex)
            {
                indicator.SetState(LeagueIndicatorState.Current);
                SetLeagueName(_currentLeagueData.LeagueName);
                if (_leagueBanner is not null) _leagueBanner.Color = indicator.LeagueColor;
            }
            else
            {
                indicator.SetState(LeagueIndicatorState.Locked);
            }
        }
    }

    public void SetLeagueName(string leagueName)
    {
        if (_leagueIndicatorText is not null) _leagueIndicatorText.Text = leagueName + LeagueSuffix;
    }

    /// <summary>
    /// Enters the next league at its last place. The rank is stored together with the league, so a visit that
    /// ends before its climb resumes in this league rather than skipping the next one.
    /// </summary>
    public void SetNextLeague()
    {
        var data = PlayerData.Instance;
        int next = Math.Min(data.LeaderboardLeagueIndex + 1, _leagueData.Length - 1);
        data.LeaderboardLeagueIndex = next;
        _currentLeagueDataIndex = next;
        _playerCurrentPosition = _leagueData[next].PlayerCount;
        data.LeaderboardPosition = _playerCurrentPosition;
    }

    /// <summary>Seconds the rows take to reorder: 0.5 for a climb of one place, rising evenly to 2 for twenty or more.</summary>
    public float GetMovementTime()
    {
        int places = Math.Clamp(_progressAmount, 1, LongestTimedClimb);
        return PlayerElementMoveMinTime + (places - 1) * (PlayerElementMoveMaxTime - PlayerElementMoveMinTime) / (LongestTimedClimb - 1);
    }

    /// <summary>Stops a climb in progress and returns the rows to their places, ready for the next visit.</summary>
    public void Reset()
    {
        if (_competitorsFrame is null) return;
        _competitorsFrame.OrderingCompleted -= OnOrderingCompleted;
        _competitorsFrame.Reset();
    }

    private void OnOrderingCompleted()
    {
        CompetitorsFrame.OrderingCompleted -= OnOrderingCompleted;
        ProgressUpdateCompleted?.Invoke();
    }

    private static void Validate(LeagueData[] leagues)
    {
        ArgumentNullException.ThrowIfNull(leagues);
        if (leagues.Length == 0) throw new ArgumentException("The leaderboard needs at least one league.", nameof(leagues));
        for (int i = 0; i < leagues.Length; i++)
        {
            var league = leagues[i];
            if (league.PlayerCount < 1)
                throw new ArgumentException($"League {i} ('{league.LeagueName}') has {league.PlayerCount} players; a league needs at least one.", nameof(leagues));
            if (league.MINProgressAmount < 0 || league.MAXProgressAmount < league.MINProgressAmount || league.MAXProgressAmount == int.MaxValue)
                throw new ArgumentException(
                    $"League {i} ('{league.LeagueName}') climbs {league.MINProgressAmount} to {league.MAXProgressAmount} places; " +
                    "the range must start at 0 or more and not end below its start.", nameof(leagues));
        }
    }
}
