using System.Numerics;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Engine.Animation;

/// <summary>
/// A procedural clip: per bone, rotations (Euler degrees, relative to the rest pose) and position
/// offsets over time, given as keys (smoothly interpolated) or as functions of the clip time.
/// Bones without a track stay at rest.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<Track> _tracks = new();

    public AnimationClip(string name, float length, bool looping)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a positive length.");
        Name = name;
        Length = length;
        Looping = looping;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Looping { get; }

    public AnimationClip RotationKeys(BodyBone bone, params (float Time, Vector3 Euler)[] keys) => AddKeys(bone, isOffset: false, keys);

    public AnimationClip OffsetKeys(BodyBone bone, params (float Time, Vector3 Offset)[] keys) => AddKeys(bone, isOffset: true, keys);

    /// <summary>A rotation (Euler degrees) computed from the clip time in seconds.</summary>
    public AnimationClip RotationCurve(BodyBone bone, Func<float, Vector3> eulerAt) => AddCurve(bone, isOffset: false, eulerAt);

    public AnimationClip OffsetCurve(BodyBone bone, Func<float, Vector3> offsetAt) => AddCurve(bone, isOffset: true, offsetAt);

    /// <summary>The clip time for a time since the clip started: wrapped when looping, held at the end otherwise.</summary>
    public float LocalTime(float time)
    {
        if (time <= 0f) return 0f;
        if (!Looping) return MathF.Min(time, Length);
        float t = time % Length;
        return t < 0f ? t + Length : t;
    }

    /// <summary>Writes the pose at a time since the clip started (bones without tracks at rest).</summary>
    public void Sample(float time, SkeletonPose pose)
    {
        pose.Reset();
        float t = LocalTime(time);
        for (int i = 0; i < _tracks.Count; i++)
        {
            var track = _tracks[i];
            var value = track.Evaluate(t, Looping ? Length : -1f);
            int b = (int)track.Bone;
            if (track.IsOffset) pose.Offsets[b] = value;
            else pose.Rotations[b] = Euler.ToQuaternion(value);
        }
    }

    private AnimationClip AddKeys(BodyBone bone, bool isOffset, (float Time, Vector3 Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException($"Clip '{Name}': a track of {bone} needs at least one key.", nameof(keys));
        var times = new float[keys.Length];
        var values = new Vector3[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i].Time < 0f || keys[i].Time > Length || (i > 0 && keys[i].Time <= keys[i - 1].Time))
                throw new ArgumentException($"Clip '{Name}': the keys of {bone} must rise in time within 0..{Length} s.", nameof(keys));
            times[i] = keys[i].Time;
            values[i] = keys[i].Value;
        }
        _tracks.Add(new Track(bone, isOffset, times, values, null));
        return this;
    }

    private AnimationClip AddCurve(BodyBone bone, bool isOffset, Func<float, Vector3> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        _tracks.Add(new Track(bone, isOffset, Array.Empty<float>(), Array.Empty<Vector3>(), curve));
        return this;
    }

    private sealed record Track(BodyBone Bone, bool IsOffset, float[] Times, Vector3[] Values, Func<float, Vector3>? Curve)
    {
        /// <summary>Catmull-Rom through the keys; a looping clip wraps from the last key back to the first.</summary>
        public Vector3 Evaluate(float t, float loopLength)
        {
            if (Curve is not null) return Curve(t);
            int n = Times.Length;
            if (n == 1) return Values[0];
            if (loopLength < 0f)
            {
                if (t <= Times[0]) return Values[0];
                if (t >= Times[n - 1]) return Values[n - 1];
            }

            // Key span [k, k + 1] holding t (for loops, the span past the last key wraps to the first).
            int k = n - 1;
            for (int i = 0; i < n - 1; i++)
            {
                if (t < Times[i + 1])
                {
                    k = t < Times[0] ? -1 : i;
                    break;
                }
            }
            float t0, t1;
            Vector3 p0, p1, p2, p3;
            if (k < 0 || k == n - 1)
            {
                // Looping wrap between the last key and the first one of the next pass.
                t0 = Times[n - 1] - (k < 0 ? loopLength : 0f);
                t1 = Times[0] + (k < 0 ? 0f : loopLength);
                p1 = Values[n - 1];
                p2 = Values[0];
                p0 = Values[n - 2];
                p3 = Values[1 % n];
            }
            else
            {
                t0 = Times[k];
                t1 = Times[k + 1];
                p1 = Values[k];
                p2 = Values[k + 1];
                p0 = k > 0 ? Values[k - 1] : loopLength > 0f ? Values[n - 1] : p1;
                p3 = k + 2 < n ? Values[k + 2] : loopLength > 0f ? Values[0] : p2;
            }
            float u = t1 > t0 ? (t - t0) / (t1 - t0) : 0f;
            return CatmullRom(p0, p1, p2, p3, Math.Clamp(u, 0f, 1f));
        }

        private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
        {
            float u2 = u * u;
            float u3 = u2 * u;
            return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
        }
    }
}
