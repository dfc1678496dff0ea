using System.Numerics;

namespace Zovanteer.Game.Tests.Levels;

/// <summary>
/// A level file's course in the plane z = 0 as the character meets it: its trigger body while it hangs on a
/// node and while it flies to the next one, and the shape every hazard has at a moment after it woke. The
/// checks answer the designer's questions: is every hanging place safe at all times, and does every flight
/// of the climb have safe moments to leave often enough.
/// </summary>
internal sealed class CourseModel
{
    public const float TimeStep = 0.02f;

    /// <summary>How long the checks watch the moving hazards; the player may wait as long as they like.</summary>
    public const float Horizon = 18f;

    /// <summary>A safe moment to leave must last this long, or a person cannot hit it.</summary>
    public const float MinSafeWindow = 0.3f;

    /// <summary>Safe moments must come back at least this often within the horizon.</summary>
    public const int MinSafeWindows = 3;

    /// <summary>What a hazard must keep between itself and the body (the body tilts and contacts are sampled).</summary>
    public const float BodyClearance = 0.2f;

    /// <summary>What a hazard must keep from a node's position and its jump point.</summary>
    public const float NodeClearance = 1f;

    // The body leans by this much toward the side it flies to and hangs on.
    private const float TiltDegrees = 20f;
    private const float SettleDuration = 0.2f;

    // The capsule under the grip (PlayerBuilder): centre and axis ends relative to the grip.
    private static readonly float BodyCentre = SceneValues.Player.BodyHeight * 0.5f - SceneValues.Character.HoldPoint.Y;
    private static readonly float BodyHalfAxis = SceneValues.Player.BodyHeight * 0.5f - SceneValues.Player.BodyRadius;

    private static readonly float[] DepartureOffsets = { 0f, 0.37f, 0.81f, 1.3f, 1.9f, 2.6f, 3.3f };

    private readonly LevelFile _level;

    public CourseModel(LevelFile level)
    {
        _level = level;
        var hazards = new List<Hazard>();
        foreach (var obstacle in level.Hazards.Obstacles) hazards.Add(new Hazard(obstacle));
        Hazards = hazards;
    }

    public IReadOnlyList<Hazard> Hazards { get; }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    public Vector2 HangingGrip(int node) => Flat(_level.Nodes[node].Position + _level.Nodes[node].CharacterPoint);

    public Vector2 JumpPoint(int node) => Flat(_level.Nodes[node].Position + _level.Nodes[node].JumpPoint);

    /// <summary>The grip's path from hanging on one node to hanging on the next, one point per time step.</summary>
    public List<Vector2> FlightPath(int from, int to)
    {
        var start = HangingGrip(from);
        var jump = JumpPoint(to);
        var end = HangingGrip(to);
        var path = new List<Vector2>();
        float flight = _level.MoveDuration;
        for (float t = 0f; t < flight; t += TimeStep) path.Add(Vector2.Lerp(start, jump, OutQuad(t / flight)));
        for (float t = 0f; t <= SettleDuration; t += TimeStep) path.Add(Vector2.Lerp(jump, end, OutQuad(t / SettleDuration)));
        return path;
    }

    /// <summary>
    /// How far the body with its grip at <paramref name="grip"/> is from a shape, whichever way it leans (it
    /// stands upright on a flight up its own side).
    /// </summary>
    public static float BodyDistance(Vector2 grip, in Shape shape, bool upright = false)
    {
        float best = float.PositiveInfinity;
        int leans = upright ? 0 : 1;
        for (int lean = -leans; lean <= leans; lean++)
        {
            float angle = lean * TiltDegrees * MathF.PI / 180f;
            var down = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
            var top = grip + down * (BodyCentre + BodyHalfAxis);
            var bottom = grip + down * (BodyCentre - BodyHalfAxis);
            best = MathF.Min(best, shape.DistanceTo(top, bottom) - SceneValues.Player.BodyRadius);
        }
        return best;
    }

    /// <summary>The closest a hazard ever comes to the body hanging on a node.</summary>
    public float HangingClearance(int node, Hazard hazard)
    {
        var grip = HangingGrip(node);
        float best = float.PositiveInfinity;
        foreach (var shape in hazard.DeadlyShapesOverTime())
            best = MathF.Min(best, BodyDistance(grip, shape));
        if (hazard.Kind == LevelHazards.ObstacleKind.StaticEnemy) best = MathF.Min(best, BodyDistance(grip, hazard.ShooterBody()));
        return best;
    }

    /// <summary>The closest a hazard ever comes to a point (a node or its jump point).</summary>
    public static float PointClearance(Vector2 point, Hazard hazard)
    {
        float best = float.PositiveInfinity;
        foreach (var shape in hazard.DeadlyShapesOverTime())
            best = MathF.Min(best, shape.DistanceTo(point, point));
        return best;
    }

    /// <summary>
    /// For each moment of leaving (one per time step over the horizon and its offsets), whether the flight
    /// from <paramref name="from"/> to <paramref name="to"/> meets the hazard.
    /// </summary>
    public bool[] UnsafeDepartures(int from, int to, Hazard hazard)
    {
        var path = FlightPath(from, to);
        bool upright = _level.Nodes[from].Position.X * _level.Nodes[to].Position.X > 0f;
        int count = (int)((Horizon + DepartureOffsets[^1]) / TimeStep) + path.Count + 1;
        var shapes = new Shape[count];
        for (int i = 0; i < count; i++) shapes[i] = hazard.DeadlyShape(i * TimeStep);
        var unsafeAt = new bool[count - path.Count];
        for (int d = 0; d < unsafeAt.Length; d++)
        {
            for (int s = 0; s < path.Count; s++)
            {
                if (BodyDistance(path[s], shapes[d + s], upright) >= BodyClearance) continue;
                unsafeAt[d] = true;
                break;
            }
        }
        return unsafeAt;
    }

    /// <summary>
    /// Problems with one flight of the climb: a hazard that is always in the way, or moving hazards that
    /// together leave too few safe moments to leave, whatever their phases relative to each other.
    /// </summary>
    public IEnumerable<string> FlightProblems(int from, int to)
    {
        var masks = new List<(Hazard Hazard, bool[] Unsafe)>();
        foreach (var hazard in Hazards)
        {
            if (!CanReach(hazard, from, to)) continue;
            var mask = UnsafeDepartures(from, to, hazard);
            if (Array.IndexOf(mask, true) < 0) continue;
            if (!hazard.Moves) { yield return $"the {hazard} is always on the flight from node {from} to node {to}"; continue; }
            masks.Add((hazard, mask));
        }
        if (masks.Count == 0) yield break;

        int steps = (int)(Horizon / TimeStep);
        int window = (int)MathF.Ceiling(MinSafeWindow / TimeStep);
        foreach (var offsets in OffsetCombinations(masks.Count))
        {
            int windows = 0, run = 0;
            for (int t = 0; t < steps; t++)
            {
                bool blocked = false;
                for (int k = 0; k < masks.Count && !blocked; k++) blocked = masks[k].Unsafe[t + offsets[k]];
                run = blocked ? 0 : run + 1;
                if (run == window) windows++;
            }
            if (windows >= MinSafeWindows) continue;
            var who = string.Join(", ", masks.Select(m => m.Hazard.ToString()));
            yield return $"the flight from node {from} to node {to} has {windows} safe moment(s) of {MinSafeWindow} s in {Horizon} s past {who}";
            yield break;
        }
    }

    // A hazard whose centre stays this far from both ends of a flight cannot meet the body on it.
    private bool CanReach(Hazard hazard, int from, int to)
    {
        const float reach = 8f;
        var a = HangingGrip(from);
        var b = HangingGrip(to);
        float lowest = MathF.Min(hazard.Position.Y, hazard.EndPosition.Y);
        float highest = MathF.Max(hazard.Position.Y, hazard.EndPosition.Y);
        return highest > MathF.Min(a.Y, b.Y) - reach && lowest < MathF.Max(a.Y, b.Y) + reach;
    }

    // Phases of several hazards relative to each other are unknown (each wakes when the player comes near):
    // the first keeps its phase, the others try a spread of offsets.
    private static IEnumerable<int[]> OffsetCombinations(int count)
    {
        var steps = new int[DepartureOffsets.Length];
        for (int i = 0; i < steps.Length; i++) steps[i] = (int)(DepartureOffsets[i] / TimeStep);
        if (count == 1) { yield return new[] { 0 }; yield break; }
        for (int a = 0; a < steps.Length; a++)
        {
            var combo = new int[count];
            for (int k = 1; k < count; k++) combo[k] = steps[(a + 2 * (k - 1)) % steps.Length];
            yield return combo;
        }
    }

    private static float OutQuad(float t) => t * (2f - t);

    /// <summary>A hazard of the level file with the motion its behaviour gives it once awake.</summary>
    internal sealed class Hazard
    {
        private readonly LevelHazards.ObstacleData _data;

        public Hazard(LevelHazards.ObstacleData data) => _data = data;

        public LevelHazards.ObstacleKind Kind => _data.Kind;

        public Vector2 Position => Flat(_data.Position);

        public bool Slides => _data.Moving is { } m && m.LocalEndPos != Vector3.Zero;

        public bool Turns => _data.Moving is { } m && m.LocalRotation != Vector3.Zero;

        public bool Moves => Slides || (Turns && Kind == LevelHazards.ObstacleKind.Bar);

        /// <summary>Where the hazard's centre goes: its start and, when it slides, its end.</summary>
        public Vector2 EndPosition => Slides ? Flat(_data.Moving!.LocalEndPos) : Position;

        /// <summary>The part that kills, <paramref name="time"/> seconds after the hazard woke.</summary>
        public Shape DeadlyShape(float time)
        {
            switch (Kind)
            {
                case LevelHazards.ObstacleKind.Blade:
                    return Shape.Circle(CentreAt(time), _data.Moving!.Size * 1.15f);
                case LevelHazards.ObstacleKind.Bar:
                    return Shape.Box(CentreAt(time), new Vector2(_data.Moving!.Size * 0.5f, 0.18f), AngleAt(time));
                case LevelHazards.ObstacleKind.Electric:
                    return Shape.Box(Position, new Vector2(_data.Length * 0.5f, 0.225f), _data.Angle);
                default:
                    return Shape.Box(Position + new Vector2(0f, -0.17f), new Vector2(0.65f, 0.17f), 0f);
            }
        }

        /// <summary>The shooter standing on a post: touching it while hanging costs health.</summary>
        public Shape ShooterBody() => Shape.Box(Position + new Vector2(0f, 0.78f), new Vector2(0.4f, 0.78f), 0f);

        public IEnumerable<Shape> DeadlyShapesOverTime()
        {
            if (!Moves) { yield return DeadlyShape(0f); yield break; }
            for (float t = 0f; t <= Horizon; t += TimeStep) yield return DeadlyShape(t);
        }

        private Vector2 CentreAt(float time)
        {
            if (!Slides) return Position;
            return Vector2.Lerp(Position, EndPosition, PingPong(time / _data.Moving!.MoveDuration));
        }

        private float AngleAt(float time)
        {
            var moving = _data.Moving!;
            float start = moving.EulerAngles.Z;
            if (!Turns) return start;
            float passes = time / moving.RotateDuration;
            float factor = moving.ShouldYoyo ? PingPong(passes) : passes;
            return start + (moving.LocalRotation.Z - start) * factor;
        }

        private static float PingPong(float passes)
        {
            float f = passes % 2f;
            return f <= 1f ? f : 2f - f;
        }

        public override string ToString() =>
            $"{Kind.ToString().ToLowerInvariant()} at ({_data.Position.X:0.##}, {_data.Position.Y:0.##})";
    }

    /// <summary>A circle or a turned box in the plane.</summary>
    internal readonly record struct Shape(Vector2 Centre, float Radius, Vector2 HalfSize, float AngleDegrees, bool IsBox)
    {
        public static Shape Circle(Vector2 centre, float radius) => new(centre, radius, Vector2.Zero, 0f, false);

        public static Shape Box(Vector2 centre, Vector2 halfSize, float angleDegrees) => new(centre, 0f, halfSize, angleDegrees, true);

        /// <summary>Distance from the segment a–b to the shape; 0 when they overlap.</summary>
        public float DistanceTo(Vector2 a, Vector2 b)
        {
            if (!IsBox) return MathF.Max(0f, PointSegment(Centre, a, b) - Radius);
            float angle = -AngleDegrees * MathF.PI / 180f;
            var la = Rotate(a - Centre, angle);
            var lb = Rotate(b - Centre, angle);
            if (SegmentHitsBox(la, lb, HalfSize)) return 0f;
            float best = MathF.Min(PointBox(la, HalfSize), PointBox(lb, HalfSize));
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sy = -1; sy <= 1; sy += 2)
                    best = MathF.Min(best, PointSegment(new Vector2(sx * HalfSize.X, sy * HalfSize.Y), la, lb));
            return best;
        }

        private static Vector2 Rotate(Vector2 v, float radians)
        {
            float c = MathF.Cos(radians), s = MathF.Sin(radians);
            return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
        }

        private static float PointSegment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            float lengthSquared = ab.LengthSquared();
            float t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
            return Vector2.Distance(p, a + ab * t);
        }

        private static float PointBox(Vector2 p, Vector2 half)
        {
            float dx = MathF.Max(MathF.Abs(p.X) - half.X, 0f);
            float dy = MathF.Max(MathF.Abs(p.Y) - half.Y, 0f);
            return MathF.Sqrt(dx * dx + dy * dy);
        }

        // Clips the segment against the box's slabs.
        private static bool SegmentHitsBox(Vector2 a, Vector2 b, Vector2 half)
        {
            float enter = 0f, exit = 1f;
            var d = b - a;
            for (int axis = 0; axis < 2; axis++)
            {
                float start = axis == 0 ? a.X : a.Y;
                float delta = axis == 0 ? d.X : d.Y;
                float h = axis == 0 ? half.X : half.Y;
                if (MathF.Abs(delta) < 1e-6f)
                {
                    if (MathF.Abs(start) > h) return false;
                    continue;
                }
                float t1 = (-h - start) / delta, t2 = (h - start) / delta;
                if (t1 > t2) (t1, t2) = (t2, t1);
                enter = MathF.Max(enter, t1);
                exit = MathF.Min(exit, t2);
                if (enter > exit) return false;
            }
            return true;
        }
    }
}
