using System.Numerics;
using Zovanteer.Engine.Physics;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Game;

/// <summary>
/// Looks ahead at one jump as the movement will play it: hanging while the hook flies, the eased flight to
/// the node's jump point with the sword out, the settle onto its character point and the time needed to get
/// away again. Each phase is sampled against the hazards' forecast positions: an obstacle anywhere is a
/// death; an enemy or shot touching the hanging character is a hit, touching it in flight a slice.
/// </summary>
internal sealed class JumpPlanner
{
    public const float ObstacleMargin = 0.15f;
    public const float EnemyMargin = 0.08f;
    public const float HangStep = 1f / 30f;
    public const float FlightStep = 1f / 60f;
    public const float SettleSeconds = 0.2f;
    public const float TiltDegrees = 20f;

    /// <summary>The furthest the planner looks at staying put (the longest wait plus a jump's hook time).</summary>
    public const float StayHorizon = 3.2f;

    private readonly HazardField _field;
    private CapsuleShape? _body;
    private Vector3 _start;
    private Quaternion _startRotation;
    private Vector3 _scale;
    private float _stayFirstHit;
    private float _stayFirstDeath;

    /// <summary>Slack for rounding in the pre-test that leaves out hazards far from the character's whole path.</summary>
    private const float PreTestSlack = 0.05f;

    // The character's capsule as the hazard tests see it: its radius, half its core, and how far its centre
    // can lie from the transform's position in any turn.
    private float _bodyRadius;
    private float _bodyHalfCore;
    private float _bodyTurnReach;
    private bool[] _mayTouch = new bool[64];

    public JumpPlanner(HazardField field) => _field = field;

    /// <summary>Game seconds from the decision to the tap's frame.</summary>
    public float TapDelay { get; set; } = 1f / 60f;

    /// <summary>Seconds of hook flight before the character leaves (set from the movement's combo).</summary>
    public float HookSeconds { get; set; } = PlayerMovementController.HookBaseDuration;

    /// <summary>Seconds from now until the combo lapses and the hook is slow again (infinity: no combo to lose).</summary>
    public float ComboLapseSeconds { get; set; } = float.PositiveInfinity;

    public float FlightSeconds { get; set; } = 0.5f;

    /// <summary>How long after landing the autoplayer may wait before its next tap.</summary>
    public float ReactionSeconds { get; set; } = 0.3f;

    public Ease FlightEase { get; set; } = Ease.OutQuad;

    /// <summary>Seconds until an enemy or shot touches the character if it stays where it hangs (infinity: none within the horizon).</summary>
    public float StayFirstHit => _stayFirstHit;

    /// <summary>Seconds until an obstacle touches the character if it stays.</summary>
    public float StayFirstDeath => _stayFirstDeath;

    /// <summary>Seconds from a tap now to the moment the character leaves its node.</summary>
    public float LeaveSeconds => TapDelay + PlayerMovementController.HookDelay + HookSeconds;

    /// <summary>What a tap on <paramref name="node"/> after waiting <paramref name="wait"/> seconds would meet.</summary>
    public JumpVerdict Evaluate(NodeBehaviour node, float wait)
    {
        // Near the moment the combo lapses either hook time may apply; the jump has to be safe with both.
        float tapAt = wait + TapDelay;
        if (tapAt < ComboLapseSeconds - 0.06f) return Evaluate(node, wait, HookSeconds);
        if (tapAt > ComboLapseSeconds + 0.06f) return Evaluate(node, wait, PlayerMovementController.HookBaseDuration);
        var quick = Evaluate(node, wait, HookSeconds);
        var slow = Evaluate(node, wait, PlayerMovementController.HookBaseDuration);
        return quick.Badness >= slow.Badness ? quick : slow;
    }

    /// <summary>Takes the character's pose and works out what staying put would meet.</summary>
    public void Begin(PlayerBehaviour player, CapsuleShape body)
    {
        _body = body;
        var t = player.Transform;
        _start = t.Position;
        _startRotation = t.Rotation;
        _scale = t.LossyScale;
        _stayFirstHit = float.PositiveInfinity;
        _stayFirstDeath = float.PositiveInfinity;
        var near = _field.Near;
        HazardShape.TryFrom(body, _start, _startRotation, _scale, out var shape);
        _bodyRadius = shape.Radius;
        _bodyHalfCore = Vector3.Distance(shape.SegmentA, shape.SegmentB) * 0.5f;
        _bodyTurnReach = (body.Center * _scale).Length();
        if (_mayTouch.Length < near.Count) _mayTouch = new bool[Math.Max(near.Count, _mayTouch.Length * 2)];
        MarkReachable(near, near.Count, _start, _start, StayHorizon + HangStep);
        // A same-side jump straightens the character at once, so both turns count while hanging.
        var pose = new Body(this, _start, _startRotation, Quaternion.Identity);
        for (float time = 0f; time <= StayHorizon; time += HangStep)
        {
            for (int i = 0; i < near.Count; i++)
            {
                if (!_mayTouch[i]) continue;
                var hazard = near[i];
                bool isObstacle = hazard.Kind == HazardKind.Obstacle;
                if (isObstacle ? time >= _stayFirstDeath : time >= _stayFirstHit) continue;
                if (!pose.Touches(hazard, time)) continue;
                if (isObstacle) _stayFirstDeath = time;
                else _stayFirstHit = time;
            }
            if (time > _stayFirstHit && time > _stayFirstDeath) break;
        }
    }

    /// <summary>Whether staying put is safe for the next <paramref name="seconds"/>.</summary>
    public bool StaySafeFor(float seconds) => _stayFirstHit > seconds && _stayFirstDeath > seconds;

    private JumpVerdict Evaluate(NodeBehaviour node, float wait, float hookSeconds)
    {
        float leave = wait + TapDelay + PlayerMovementController.HookDelay + hookSeconds;
        bool deadly = _stayFirstDeath <= leave + 0.05f;
        int hits = _stayFirstHit <= leave + 0.05f ? 1 : 0;
        if (deadly) return new JumpVerdict(true, hits, 0);

        var jump = node.GetJumpPoint().Position;
        var settle = node.GetCharacterPoint().Position;
        bool sameSide = _start.X * node.Transform.Position.X > 0f;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (node.Transform.Position.X > _start.X ? TiltDegrees : -TiltDegrees) * (MathF.PI / 180f));
        var flightRotation = sameSide ? Quaternion.Identity : tilt;
        var near = _field.Near;
        int count = Math.Min(near.Count, 64);
        ulong touched = 0;
        int slices = 0;

        // The flight: obstacles kill, enemies are sliced.
        float flightEnd = leave + FlightSeconds;
        bool isFinish = node.NodeType == NodeType.Finish;
        float exposedEnd = flightEnd + SettleSeconds + (isFinish ? 0.1f : ReactionSeconds + PlayerMovementController.HookDelay + PlayerMovementController.HookBaseDuration + 0.1f);
        PathBounds(leave, flightEnd, exposedEnd, jump, settle, out var pathMin, out var pathMax);
        MarkReachable(near, count, pathMin, pathMax, exposedEnd + HangStep);
        for (float time = leave; time <= flightEnd + 1e-4f; time += FlightStep)
        {
            float progress = Easing.Evaluate(FlightEase, Math.Clamp((time - leave) / FlightSeconds, 0f, 1f));
            var at = Vector3.Lerp(_start, jump, progress);
            var pose = new Body(this, at, _startRotation, flightRotation);
            for (int i = 0; i < count; i++)
            {
                ulong bit = 1UL << i;
                if ((touched & bit) != 0 || !_mayTouch[i]) continue;
                var hazard = near[i];
                if (!pose.Touches(hazard, time)) continue;
                if (hazard.Kind == HazardKind.Obstacle) return new JumpVerdict(true, hits, slices);
                touched |= bit;
                slices++;
            }
        }

        // The landing and the time it takes to get away again: the character hangs there, exposed.
        touched = 0;
        for (float time = flightEnd; time <= exposedEnd; time += HangStep)
        {
            float settling = Math.Clamp((time - flightEnd) / SettleSeconds, 0f, 1f);
            var at = Vector3.Lerp(jump, settle, Easing.Evaluate(FlightEase, settling));
            var pose = new Body(this, at, flightRotation, tilt);
            for (int i = 0; i < count; i++)
            {
                ulong bit = 1UL << i;
                if ((touched & bit) != 0 || !_mayTouch[i]) continue;
                var hazard = near[i];
                if (!pose.Touches(hazard, time)) continue;
                if (hazard.Kind == HazardKind.Obstacle) return new JumpVerdict(true, hits, slices);
                touched |= bit;
                hits++;
            }
        }
        return new JumpVerdict(false, hits, slices);
    }

    /// <summary>The box around every place the character passes in one jump, sampled on the same steps as the tests.</summary>
    private void PathBounds(float leave, float flightEnd, float exposedEnd, Vector3 jump, Vector3 settle, out Vector3 min, out Vector3 max)
    {
        min = max = _start;
        for (float time = leave; time <= flightEnd + 1e-4f; time += FlightStep)
        {
            float progress = Easing.Evaluate(FlightEase, Math.Clamp((time - leave) / FlightSeconds, 0f, 1f));
            var at = Vector3.Lerp(_start, jump, progress);
            min = Vector3.Min(min, at);
            max = Vector3.Max(max, at);
        }
        for (float time = flightEnd; time <= exposedEnd; time += HangStep)
        {
            float settling = Math.Clamp((time - flightEnd) / SettleSeconds, 0f, 1f);
            var at = Vector3.Lerp(jump, settle, Easing.Evaluate(FlightEase, settling));
            min = Vector3.Min(min, at);
            max = Vector3.Max(max, at);
        }
    }

    /// <summary>
    /// Marks which of the first <paramref name="count"/> hazards could come near the character at all while it
    /// stays within the box <paramref name="pathMin"/>–<paramref name="pathMax"/> up to <paramref name="horizon"/>:
    /// the rest are so far from the whole path that every sampled test of them would fail its distance check.
    /// </summary>
    private void MarkReachable(List<Hazard> near, int count, Vector3 pathMin, Vector3 pathMax, float horizon)
    {
        var bodyCentre = (pathMin + pathMax) * 0.5f;
        float bodySweep = Vector3.Distance(pathMin, pathMax) * 0.5f + _bodyTurnReach;
        for (int i = 0; i < count; i++)
        {
            var hazard = near[i];
            hazard.CentreBound(horizon, out var centre, out float sweep);
            float margin = (hazard.Kind == HazardKind.Obstacle ? ObstacleMargin : EnemyMargin) + hazard.ExtraMargin;
            // The same reach as the sampled test's distance check, widened by both sweeps.
            float far = hazard.Shape.Reach + _bodyRadius + margin + _bodyHalfCore + bodySweep + sweep + PreTestSlack;
            _mayTouch[i] = Vector3.DistanceSquared(bodyCentre, centre) <= far * far;
        }
    }

    /// <summary>The character's capsule at one place in two possible turns (the tween between them is under way).</summary>
    private readonly struct Body
    {
        private readonly HazardShape _a;
        private readonly HazardShape _b;
        private readonly bool _hasB;

        public Body(JumpPlanner planner, Vector3 position, Quaternion first, Quaternion second)
        {
            HazardShape.TryFrom(planner._body!, position, first, planner._scale, out _a);
            _hasB = Quaternion.Dot(first, second) < 0.9999f;
            _b = _hasB && HazardShape.TryFrom(planner._body!, position, second, planner._scale, out var b) ? b : _a;
        }

        public bool Touches(in Hazard hazard, float time)
        {
            var shape = hazard.IsStill ? hazard.Shape : hazard.At(time);
            float margin = (hazard.Kind == HazardKind.Obstacle ? ObstacleMargin : EnemyMargin) + hazard.ExtraMargin;
            if (shape.Touches(_a.SegmentA, _a.SegmentB, _a.Radius, margin)) return true;
            return _hasB && shape.Touches(_b.SegmentA, _b.SegmentB, _b.Radius, margin);
        }
    }

}
