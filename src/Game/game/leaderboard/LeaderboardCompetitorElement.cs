using System.Globalization;
using System.Numerics;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>
/// One row of the league table: rank, flag, name and score. Rows other than the player's slide down the window
/// during a climb and wrap from its bottom edge back to its top, telling the frame so it can give them a new
/// competitor.
/// </summary>
public sealed class LeaderboardCompetitorElement : Behaviour
{
    private Label? _playerNameText;
    private Label? _playerPositionText;
    private Label? _scoreText;
    private Picture? _background;
    private Picture? _outerFrame;
    private CountryFlagPicture? _countryFlag;
    private RectTransform? _selfRectTransform;
    private Picture? _outerFrameForFirstPosition;
    private Picture? _outerFrameForNonFirstPosition;
    private CompetitorElementParts? _parts;
    private Vector2 _initialAnchorPosition;
    private bool _isMoving;
    private float _lowerBoundYAxisPosition;
    private float _upperBoundYAxisPosition;
    private float _moveSpeed;
    private float _targetedMoveTime;
    private float _totalMoveTime;
    private int _shownRank = int.MinValue;

    /// <summary>Raised each time the row wraps from the bottom of the window to its top.</summary>
    public event Action<LeaderboardCompetitorElement>? SentToTop;

    /// <summary>The rank the row stands for.</summary>
    public int Position { get; private set; }

    public bool IsPlayer { get; private set; }

    /// <summary>Whether the window's clip applies to the row; the raised player row draws outside it.</summary>
    public bool IsMasked { get; private set; } = true;

    public bool IsMoving => _isMoving;

    public string PlayerName => _playerNameText?.Text ?? "";

    public string PositionText => _playerPositionText?.Text ?? "";

    public CountryFlag? Flag => _countryFlag?.Flag;

    /// <summary>Whether the first-place frame (rather than the ordinary one) is the frame shown.</summary>
    public bool ShowsFirstPositionFrame =>
        _outerFrame is { GameObject.ActiveSelf: true } && _outerFrameForFirstPosition is { GameObject.ActiveSelf: true };

    public bool ShowsOuterFrame => _outerFrame is { GameObject.ActiveSelf: true };

    public RectTransform RectTransform => _selfRectTransform ??= (RectTransform)Transform;

    /// <summary>Wires the row's parts; call once the row stands at its resting place, which <see cref="Reset"/> returns it to.</summary>
    internal void Bind(CompetitorElementParts parts)
    {
        _parts = parts;
        _playerNameText = parts.PlayerNameText;
        _playerPositionText = parts.PlayerPositionText;
        _scoreText = parts.ScoreText;
        _background = parts.Background;
        _outerFrame = parts.OuterFrame;
        _outerFrameForFirstPosition = parts.OuterFrameForFirstPosition;
        _outerFrameForNonFirstPosition = parts.OuterFrameForNonFirstPosition;
        _countryFlag = parts.CountryFlag;
        _selfRectTransform = (RectTransform)Transform;
        _initialAnchorPosition = _selfRectTransform.AnchoredPosition;
        SetIsPlayer(false);
    }

    public void SetData(string competitorName, int competitorPosition, CountryFlag competitorFlag)
    {
        if (_playerNameText is not null) _playerNameText.Text = competitorName;
        _countryFlag?.Show(competitorFlag);
        ShowPosition(competitorPosition);
    }

    public void SetIsPlayer(bool isPlayer)
    {
        SetElementMask(!isPlayer);
        IsPlayer = isPlayer;
        if (_parts is null) return;
        _parts.Background.Color = isPlayer ? _parts.PlayerBackground : _parts.CompetitorBackground;
        _parts.PlayerNameText.Color = isPlayer ? _parts.PlayerText : _parts.CompetitorText;
        _parts.ScoreText.Color = isPlayer ? _parts.PlayerText : _parts.CompetitorText;
        _parts.PlayerPositionText.Color = isPlayer ? _parts.PlayerText : _parts.CompetitorRankText;
    }

    /// <summary>Shows the frame on the player's row only: the gold one when the player is heading for first place.</summary>
    public void SetOuterFrame(bool isFirstPosition)
    {
        _outerFrame?.GameObject.SetActive(IsPlayer);
        _outerFrameForFirstPosition?.GameObject.SetActive(isFirstPosition);
        _outerFrameForNonFirstPosition?.GameObject.SetActive(!isFirstPosition);
    }

    /// <summary>
    /// Puts the row under the window's clip (open) or above it. The clip belongs to a layer, so the row changes
    /// layer; both layers cover the same rectangle, so its anchored position stays as it is.
    /// </summary>
    public void SetElementMask(bool isOpen)
    {
        IsMasked = isOpen;
        var layer = isOpen ? _parts?.MaskedLayer : _parts?.UnmaskedLayer;
        if (layer is null || ReferenceEquals(Transform.Parent, layer)) return;
        Transform.SetParent(layer, keepWorld: false);
    }

    /// <summary>Counts the rank from <see cref="Position"/> to the new one, linearly, showing each step.</summary>
    public void UpdatePosition(int newPosition, float duration)
    {
        World.Tweens.KillAll(this);
        if (duration <= 0f)
        {
            ShowPosition(newPosition);
            return;
        }
        World.Tweens.IntTo(this, RankProperty.Instance, newPosition, duration).WithEase(Ease.Linear);
    }

    /// <summary>Starts sliding down by <paramref name="moveAmount"/> over <paramref name="duration"/> seconds of game time, wrapping between the bounds.</summary>
    public void StartMoving(float moveAmount, float duration, float lowerBoundYAxisPosition, float upperBoundYAxisPosition)
    {
        _lowerBoundYAxisPosition = lowerBoundYAxisPosition;
        _upperBoundYAxisPosition = upperBoundYAxisPosition;
        _targetedMoveTime = duration;
        _totalMoveTime = 0f;
        if (duration <= 0f)
        {
            MoveDown(moveAmount);
            SetElementMask(true);
            return;
        }
        _moveSpeed = moveAmount / duration;
        _isMoving = true;
    }

    /// <summary>Stops any motion and count and puts the row back where it was built.</summary>
    public void Reset()
    {
        World.Tweens.KillAll(this);
        Transform.KillTweens();
        _isMoving = false;
        _totalMoveTime = 0f;
        Transform.LocalScale = Vector3.One;
        RectTransform.AnchoredPosition = _initialAnchorPosition;
    }

    protected override void OnFrame()
    {
        if (!_isMoving) return;
        if (_totalMoveTime < _targetedMoveTime)
        {
            float delta = World.Time.Delta;
            _totalMoveTime += delta;
            // The last step stops at the duration, so the whole distance is covered exactly.
            float step = delta - MathF.Max(0f, _totalMoveTime - _targetedMoveTime);
            MoveDown(_moveSpeed * step);
        }
        if (_totalMoveTime >= _targetedMoveTime)
        {
            _isMoving = false;
            _totalMoveTime = 0f;
            SetElementMask(true);
        }
    }

    private void MoveDown(float distance)
    {
        var rect = RectTransform;
        var position = new Vector2(0f, rect.AnchoredPosition.Y - distance);
        float span = _upperBoundYAxisPosition - _lowerBoundYAxisPosition;
        // A long step may cross the window more than once; each crossing is a wrap the frame must hear of.
        while (span > 0f && position.Y <= _lowerBoundYAxisPosition)
        {
            position.Y = _upperBoundYAxisPosition - (_lowerBoundYAxisPosition - position.Y);
            rect.AnchoredPosition = position;
            SentToTop?.Invoke(this);
        }
        rect.AnchoredPosition = position;
    }

    /// <summary>Changes the rank the row stands for and shows it at once.</summary>
    internal void SetPosition(int rank) => ShowPosition(rank);

    /// <summary>Shows a rank: "#" and the number, its score, and the row only when the rank is a real place.</summary>
    private void ShowPosition(int rank)
    {
        Position = rank;
        if (rank == _shownRank) return;
        _shownRank = rank;
        if (_playerPositionText is not null) _playerPositionText.Text = "#" + rank.ToString(CultureInfo.InvariantCulture);
        if (_scoreText is not null) _scoreText.Text = LeaderboardScore.ForRank(rank).ToString("N0", CultureInfo.InvariantCulture);
        if (_parts is not null) _parts.Group.Alpha = rank >= 1 ? 1f : 0f;
    }

    private sealed class RankProperty : TweenProperty<LeaderboardCompetitorElement, int>
    {
        public static readonly RankProperty Instance = new();
        public override int Read(LeaderboardCompetitorElement element) => element.Position;
        public override void Write(LeaderboardCompetitorElement element, int value) => element.ShowPosition(value);
    }
}
