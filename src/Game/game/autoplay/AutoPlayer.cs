using System.Numerics;
using Zovanteer.Engine.Physics;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Timing;
using Zovanteer.Engine.UI;
using Zovanteer.Plugins.VodStats;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// Plays the game through the pointer alone, as a person would: taps the play field to start a level,
/// picks the next node up the course when the way there is clear (waiting for moving obstacles to open a
/// gap, choosing another node when an obstacle blocks the line, leaving before enemies or shots arrive),
/// taps it where it shows on screen, waits for the landing and claims the reward when the level is over.
/// Its own random source (reaction times, where on a node the finger lands) keeps a run repeatable for a
/// given seed.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    public const float ReactionMinSeconds = 0.12f;
    public const float ReactionMaxSeconds = 0.28f;
    public const float StartDelayMinSeconds = 0.4f;
    public const float StartDelayMaxSeconds = 0.8f;
    public const float ClaimDelayMinSeconds = 0.3f;
    public const float ClaimDelayMaxSeconds = 0.7f;
    public const float ClaimRetrySeconds = 1f;

    /// <summary>How long the autoplayer waits for the next node's way to clear before settling for a worse jump.</summary>
    public const float PatienceSeconds = 6f;

    public const float LongestGapWait = 2f;
    public const float GapWaitStep = 0.1f;
    public const int CandidateNodes = 3;
    public const float HazardReach = 16f;

    /// <summary>How far from a node's centre (world units) the finger may land.</summary>
    public const float TapJitter = 0.35f;

    public const float ScreenEdgeMargin = 12f;

    private static readonly Comparison<NodeBehaviour> ByHeight = static (a, b) => a.Transform.Position.Y.CompareTo(b.Transform.Position.Y);
    private static readonly Vector2[] PlayFieldPoints =
    {
        new(0.5f, 0.45f), new(0.5f, 0.6f), new(0.3f, 0.5f), new(0.7f, 0.5f), new(0.5f, 0.35f), new(0.5f, 0.7f),
    };

    private readonly PointerDriver _pointer = new();
    private readonly HazardField _field = new();
    private readonly JumpPlanner _planner;
    private readonly List<NodeBehaviour> _nodes = new();
    private readonly List<AutoPlayResult> _results = new();
    private readonly NodeBehaviour?[] _candidates = new NodeBehaviour?[CandidateNodes];
    private readonly Vector2[] _candidatePoints = new Vector2[CandidateNodes];
    private readonly JumpVerdict[] _tapNowVerdicts = new JumpVerdict[CandidateNodes];
    private readonly Action _onLevelStarted;
    private readonly Action<bool> _onLevelCompleted;
    private readonly Action _onPlayerDied;
    private readonly Action<bool> _onGameEnded;

    private GameRandom _random = new(0);
    private InputState? _input;
    private ZovLevelBehaviour? _level;
    private PlayerBehaviour? _player;
    private PlayerMovementController? _movement;
    private CapsuleShape? _body;
    private double _readyAt;
    private double _claimAt = -1d;
    private double _waitingSince = -1d;
    private float _lastNodeTapTime = float.NegativeInfinity;
    private int _lastHealth;
    private bool _wasFlying;

    private bool _levelRunning;
    private int _levelPlayerLevel;
    private string _levelName = "";
    private long _levelStartFrame;
    private double _levelStartTime;
    private int _levelStartCoins;
    private bool _hasOutcome;
    private AutoPlayResult _outcome;
    private AutoPlayLoss _loss;

    public AutoPlayer()
    {
        _planner = new JumpPlanner(_field);
        _onLevelStarted = OnLevelStarted;
        _onLevelCompleted = OnLevelCompleted;
        _onPlayerDied = OnPlayerDied;
        _onGameEnded = OnGameEnded;
    }

    /// <summary>Seed of the autoplayer's own random source; set before the component is added.</summary>
    public int Seed { get; init; }

    /// <summary>The autoplayer's finger: an input source of the host's input state, fed before each frame.</summary>
    public PointerDriver Pointer => _pointer;

    /// <summary>Off, the autoplayer still starts levels and claims rewards but leaves the node taps to someone else.</summary>
    public bool TapsNodes { get; set; } = true;

    /// <summary>Every level played to its end, in order.</summary>
    public IReadOnlyList<AutoPlayResult> Results => _results;

    /// <summary>Raised once a level's reward has been claimed (the next level is on its way).</summary>
    public event Action<AutoPlayResult>? LevelPlayed;

    /// <summary>True from a level's start until its reward has been claimed.</summary>
    public bool IsLevelRunning => _levelRunning;

    /// <summary>Frames since the current level started (0 between levels).</summary>
    public long LevelFrames => _levelRunning ? World.Time.FrameCount - _levelStartFrame : 0;

    /// <summary>The name of the level being played (or the last one).</summary>
    public string LevelName => _levelName;

    /// <summary>Node jumps the autoplayer started, over the whole run.</summary>
    public int JumpCount { get; private set; }


    /// <summary>Diagnostics: a line for every jump and every death (off unless set; it costs a string each time).</summary>
    public Action<string>? Trace { get; set; }

    protected override void OnCreated()
    {
        _random = new GameRandom(Seed);
        _input = World.Services.TryGet<InputState>(out var input) ? input : null;
        if (_input is null) throw new InvalidOperationException("The autoplayer needs the host's input state to tap.");
        _input.AddSource(_pointer);
    }

    protected override void OnEnabled()
    {
        ZovLevelBehaviour.LevelStarted += _onLevelStarted;
        ZovLevelBehaviour.LevelCompleted += _onLevelCompleted;
        PlayerBehaviour.PlayerDied += _onPlayerDied;
        InGameController.GameEnded += _onGameEnded;
    }

    protected override void OnDisabled()
    {
        ZovLevelBehaviour.LevelStarted -= _onLevelStarted;
        ZovLevelBehaviour.LevelCompleted -= _onLevelCompleted;
        PlayerBehaviour.PlayerDied -= _onPlayerDied;
        InGameController.GameEnded -= _onGameEnded;
    }

    protected override void OnDestroyed()
    {
        _input?.RemoveSource(_pointer);
    }

    protected override void OnLateFrame()
    {
        TrackLevel();
        if (_level is not null) _field.Observe();
        if (Trace is not null && _movement is not null && _movement.IsFly != _wasFlying)
        {
            _wasFlying = _movement.IsFly;
            Trace($"t={World.Time.TimeF:0.00} fly={_wasFlying} at {_player!.Transform.Position} unreliable={_field.UnreliableCount}");
        }
        if (_player is not null) _lastHealth = _player.Health;
        if (_pointer.IsBusy) return;

        if (IsShowing(GameContentTypes.GameOverPanel))
        {
            ClaimReward();
            return;
        }
        _claimAt = -1d;
        if (_level is not { IsCompleted: false } || _movement is null || _player is null || _player.IsDead) return;
        if (!IsShowing(GameContentTypes.InGamePanel)) return;

        double now = World.Time.RealTime;
        if (!_movement.IsGameStarted)
        {
            if (now >= _readyAt) TapToPlay();
            return;
        }
        if (_movement.IsJumping)
        {
            _readyAt = now + _random.Range(ReactionMinSeconds, ReactionMaxSeconds);
            return;
        }
        if (now < _readyAt || !TapsNodes) return;
        ChooseAndTap(now);
    }

    // Level tracking --------------------------------------------------------------------------------------

    private void TrackLevel()
    {
        var level = InGameController.Instance is { IsAlive: true } flow ? flow.CurrentLevel as ZovLevelBehaviour : null;
        if (level is not null && !level.IsAlive) level = null;
        if (ReferenceEquals(level, _level)) return;
        _level = level;
        _nodes.Clear();
        _field.Clear();
        _player = null;
        _movement = null;
        _body = null;
        if (level is null) return;

        _player = level.PlayerBehaviour;
        _movement = _player?.PlayerMovementController;
        _body = _player?.Get<CapsuleShape>();
        level.GameObject.GetAllInChildren(_nodes, includeInactive: true);
        _nodes.Sort(ByHeight);
        _field.Scan(World, level.GameObject);
        _lastNodeTapTime = float.NegativeInfinity;
        _waitingSince = -1d;
        _readyAt = World.Time.RealTime + _random.Range(StartDelayMinSeconds, StartDelayMaxSeconds);
    }

    private void OnLevelStarted()
    {
        _levelRunning = true;
        _hasOutcome = false;
        _loss = AutoPlayLoss.None;
        _levelStartFrame = World.Time.FrameCount;
        _levelStartTime = World.Time.Time;
        _levelStartCoins = PlayerData.Instance.CurrencyAmount;
        _levelPlayerLevel = PlayerData.Instance.PlayerLevel;
        var level = InGameController.Instance?.CurrentLevel;
        _levelName = level is { IsAlive: true } ? level.GameObject.Name : "";
    }

    private void OnPlayerDied()
    {
        if (_body is null) return;
        _loss = TouchesObstacle(_body) || _lastHealth > 1 ? AutoPlayLoss.Obstacle : AutoPlayLoss.Hits;
        Trace?.Invoke($"t={World.Time.TimeF:0.00} died ({_loss}) at {_player!.Transform.Position} flying={_player.IsFly} target={_movement?.TargetNode?.Transform.Position}");
    }

    private void OnLevelCompleted(bool isSuccess)
    {
        if (!_levelRunning || _hasOutcome) return;
        _hasOutcome = true;
        _outcome = new AutoPlayResult(
            _levelPlayerLevel,
            _levelName,
            isSuccess,
            isSuccess ? AutoPlayLoss.None : _loss == AutoPlayLoss.None ? AutoPlayLoss.Hits : _loss,
            _player?.EnemyDeathCount ?? 0,
            0,
            (float)(World.Time.Time - _levelStartTime),
            World.Time.FrameCount - _levelStartFrame,
            _player?.Health ?? 0);
    }

    private void OnGameEnded(bool isSuccess)
    {
        if (!_levelRunning || !_hasOutcome) return;
        _levelRunning = false;
        var result = _outcome with { Coins = PlayerData.Instance.CurrencyAmount - _levelStartCoins };
        _results.Add(result);
        LevelPlayed?.Invoke(result);
    }

    private bool TouchesObstacle(CapsuleShape body)
    {
        var obstacles = _field.Obstacles;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var obstacle = obstacles[i];
            if (!obstacle.IsAlive) continue;
            var collider = obstacle.Get<Collider>();
            if (collider is not null && collider.IsActiveAndEnabled && collider.Overlaps(body)) return true;
        }
        return false;
    }

    // Taps ------------------------------------------------------------------------------------------------

    /// <summary>The first tap of a level: anywhere on the play field that is not a node.</summary>
    private void TapToPlay()
    {
        var camera = World.MainCamera();
        if (camera is null || !TryScreenSize(out var size)) return;
        for (int i = 0; i < PlayFieldPoints.Length; i++)
        {
            var point = PlayFieldPoints[i] * size;
            if (!ReachesPlayField(point)) continue;
            if (World.Physics.CastRay(camera.ScreenRay(point), out var hit, _movement!.TapRayLength) && hit.GameObject.TryGet<NodeBehaviour>(out _)) continue;
            _pointer.Tap(point);
            _readyAt = World.Time.RealTime + _random.Range(ReactionMinSeconds, ReactionMaxSeconds);
            return;
        }
    }

    private void ChooseAndTap(double now)
    {
        var camera = World.MainCamera();
        var player = _player!;
        var movement = _movement!;
        if (camera is null || _body is null) return;

        int count = FindCandidates(camera, player);
        if (count == 0) return;

        // The tap is read before the movement's next combo check, so the hook takes the combo as it stands now.
        _planner.HookSeconds = movement.HookDuration;
        _planner.ComboLapseSeconds = movement.NodeComboCount == 0
            ? float.PositiveInfinity
            : PlayerMovementController.ComboResetSeconds - (World.Time.TimeF - _lastNodeTapTime) + World.Time.FrameDelta;
        _planner.FlightSeconds = movement.FlightDuration;
        _planner.TapDelay = MathF.Max(World.Time.RealDelta, 1f / 240f);
        _planner.FlightEase = World.Tweens.DefaultEase;
        _planner.ReactionSeconds = ReactionMaxSeconds;
        _field.Refresh(player.Transform.Position, HazardReach);
        _planner.Begin(player, _body);

        // The next node up, now if its way is clear.
        var next = _candidates[0]!;
        var now0 = _planner.Evaluate(next, 0f);
        if (now0.IsSafe)
        {
            Tap(next, _candidatePoints[0], now0);
            return;
        }
        if (_waitingSince < 0d) _waitingSince = now;
        bool patient = now - _waitingSince < PatienceSeconds;

        // A moving obstacle or a passing enemy: wait for the gap if one comes soon.
        if (patient)
        {
            // Looked at again every frame: a shot or an enemy may come in the meantime.
            for (float wait = GapWaitStep; wait <= LongestGapWait + 1e-4f; wait += GapWaitStep)
                if (_planner.Evaluate(next, wait).IsSafe) return;
        }

        // Blocked for longer: another node whose way is clear. A tap now on each candidate is judged once
        // this frame; the least bad way out below reuses these verdicts.
        _tapNowVerdicts[0] = now0;
        for (int i = 1; i < count; i++)
        {
            var verdict = _planner.Evaluate(_candidates[i]!, 0f);
            _tapNowVerdicts[i] = verdict;
            if (!verdict.IsSafe) continue;
            Tap(_candidates[i]!, _candidatePoints[i], verdict);
            return;
        }

        // Nothing clear: stay while staying is safe, else take the least bad way out.
        if (patient && _planner.StaySafeFor(_planner.LeaveSeconds + 0.25f)) return;
        int best = -1;
        JumpVerdict bestVerdict = default;
        for (int i = 0; i < count; i++)
        {
            var verdict = _tapNowVerdicts[i];
            if (verdict.Badness == int.MaxValue || (best >= 0 && verdict.Badness >= bestVerdict.Badness)) continue;
            best = i;
            bestVerdict = verdict;
        }
        if (best >= 0) Tap(_candidates[best]!, _candidatePoints[best], bestVerdict);
    }

    /// <summary>The next few nodes above the one the character holds that a finger can reach on screen.</summary>
    private int FindCandidates(Camera camera, PlayerBehaviour player)
    {
        float currentY = CurrentNodeHeight(player);
        int count = 0;
        for (int i = 0; i < _nodes.Count && count < CandidateNodes; i++)
        {
            var node = _nodes[i];
            if (!node.IsAlive || !node.IsActiveAndEnabled || node.Transform.Position.Y <= currentY + 0.5f) continue;
            if (!TryTapPoint(camera, node, out var point))
            {
                // The nodes above one that cannot be reached are higher still: stop here.
                if (count == 0) return 0;
                break;
            }
            _candidates[count] = node;
            _candidatePoints[count] = point;
            count++;
        }
        for (int i = count; i < CandidateNodes; i++) _candidates[i] = null;
        return count;
    }

    private float CurrentNodeHeight(PlayerBehaviour player)
    {
        if (_movement!.TargetNode is { IsAlive: true } held) return held.Transform.Position.Y;
        var position = player.Transform.Position;
        float best = float.PositiveInfinity;
        float y = position.Y;
        for (int i = 0; i < _nodes.Count; i++)
        {
            float d = Vector3.DistanceSquared(_nodes[i].Transform.Position, position);
            if (d >= best) continue;
            best = d;
            y = _nodes[i].Transform.Position.Y;
        }
        return y;
    }

    /// <summary>A screen point over the node that the tap's ray takes to the node: a little off centre, like a finger.</summary>
    private bool TryTapPoint(Camera camera, NodeBehaviour node, out Vector2 point)
    {
        var centre = node.Transform.Position;
        var jitter = new Vector3(_random.Range(-TapJitter, TapJitter), _random.Range(-TapJitter, TapJitter), 0f);
        if (TryScreenPoint(camera, node, centre + jitter, out point)) return true;
        return TryScreenPoint(camera, node, centre, out point);
    }

    private bool TryScreenPoint(Camera camera, NodeBehaviour node, Vector3 world, out Vector2 point)
    {
        point = default;
        if (!TryScreenSize(out var size)) return false;
        var screen = camera.WorldToScreen(world);
        if (screen.Z <= 0f) return false;
        point = new Vector2(screen.X, screen.Y);
        if (point.X < ScreenEdgeMargin || point.Y < ScreenEdgeMargin || point.X > size.X - ScreenEdgeMargin || point.Y > size.Y - ScreenEdgeMargin) return false;
        if (!ReachesPlayField(point)) return false;
        return World.Physics.CastRay(camera.ScreenRay(point), out var hit, _movement!.TapRayLength) && hit.GameObject == node.GameObject;
    }

    private void Tap(NodeBehaviour node, Vector2 point, JumpVerdict verdict)
    {
        if (!_pointer.Tap(point)) return;
        Trace?.Invoke($"t={World.Time.TimeF:0.00} tap {node.Transform.Position} from {_player!.Transform.Position} {verdict} hook={_planner.HookSeconds:0.00} stayHit={_planner.StayFirstHit:0.00} stayDeath={_planner.StayFirstDeath:0.00}");
        _lastNodeTapTime = World.Time.TimeF;
        _waitingSince = -1d;
        JumpCount++;
        _readyAt = World.Time.RealTime + _random.Range(ReactionMinSeconds, ReactionMaxSeconds);
    }

    /// <summary>Whether a tap at the point reaches the game's input catcher (no button or panel above it).</summary>
    private bool ReachesPlayField(Vector2 point)
    {
        var input = SceneSingletons.Existing<InputController>(World);
        if (input is null || !input.IsActive || input.RaycastCatcher is not { } catcher || !catcher.IsActiveAndEnabled) return false;
        var hit = UiSystem.Of(World).Raycast(point);
        return ReferenceEquals(hit, catcher);
    }

    // Reward ----------------------------------------------------------------------------------------------

    private void ClaimReward()
    {
        if (Nav.Panel?.ActiveView is not GameOverPanel { IsInteractive: true } panel || panel.ClaimButton is not { } claim)
        {
            _claimAt = -1d;
            return;
        }
        double now = World.Time.RealTime;
        if (_claimAt < 0d)
        {
            _claimAt = now + _random.Range(ClaimDelayMinSeconds, ClaimDelayMaxSeconds);
            return;
        }
        if (now < _claimAt || claim.Transform is not RectTransform rect) return;
        _pointer.Tap(rect.ScreenRect.Center);
        _claimAt = now + ClaimRetrySeconds;
    }

    private static bool IsShowing(string contentType) => Nav.Panel is { } panels && panels.CompareActiveContentType(contentType);

    private bool TryScreenSize(out Vector2 size)
    {
        if (World.Services.TryGet<ScreenInfo>(out var screen) && screen.Width > 0 && screen.Height > 0)
        {
            size = new Vector2(screen.Width, screen.Height);
            return true;
        }
        size = default;
        return false;
    }
}
