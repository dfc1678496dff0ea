using System.Numerics;
using Zovanteer.Engine.Particles;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>
/// The sliced body: hidden (scale 0) and frozen until the enemy is sliced, then its pieces take the live
/// pose of the whole body and fly apart in a blast, with two blood effects.
/// </summary>
public sealed class DeadEnemyBehaviour : Behaviour
{
    public const float ExplosionForce = 100f;
    public const float ExplosionRadius = 10f;
    public const float ExplosionDepth = -4f;
    public const int BloodEffectsPlayed = 2;

    private readonly List<BodyPart> _bodyParts = new();
    private readonly List<ParticleSystem> _bloodParticles = new();

    public List<BodyPart> BodyParts => _bodyParts;

    /// <summary>At least two effects; two different ones play on each slice.</summary>
    public List<ParticleSystem> BloodParticles => _bloodParticles;

    /// <summary>Falls apart: pieces to the bones' pose, released and blown away, blood.</summary>
    public void Initialize()
    {
        Transform.LocalScale = Vector3.One;
        var random = World.Random;
        var center = Transform.Position;
        for (int p = 0; p < _bodyParts.Count; p++)
        {
            var part = _bodyParts[p];
            CopyBonePoses(part);
            for (int i = 0; i < part.Rigidbodies.Count; i++)
            {
                var body = part.Rigidbodies[i];
                body.IsKinematic = false;
                var blast = center + new Vector3(random.Range(-1f, 1f), ExplosionDepth, 0f);
                body.ApplyExplosion(ExplosionForce, blast, ExplosionRadius);
            }
        }
        PlayBlood();
    }

    /// <summary>Hides and freezes the pieces back in the whole body's pose; safe to repeat.</summary>
    public void DeInitialize()
    {
        // Pieces are placed while the body has its size: a zero-scaled parent has no inverse.
        Transform.LocalScale = Vector3.One;
        for (int p = 0; p < _bodyParts.Count; p++)
        {
            var part = _bodyParts[p];
            for (int i = 0; i < part.Rigidbodies.Count; i++) part.Rigidbodies[i].IsKinematic = true;
            CopyBonePoses(part);
        }
        Transform.LocalScale = Vector3.Zero;
    }

    private void CopyBonePoses(BodyPart part)
    {
        foreach (var pair in part.RelatedBones)
        {
            var piece = pair.Key;
            var bone = pair.Value;
            piece.Position = bone.Position;
            piece.Rotation = bone.Rotation;
        }
    }

    /// <summary>Two distinct effects drawn at random; with fewer than two, those there are.</summary>
    private void PlayBlood()
    {
        int count = _bloodParticles.Count;
        if (count == 0) return;
        var random = World.Random;
        int first = random.Range(0, count);
        Play(_bloodParticles[first]);
        if (count < BloodEffectsPlayed) return;
        int second = random.Range(0, count - 1);
        if (second >= first) second++;
        Play(_bloodParticles[second]);
    }

    private static void Play(ParticleSystem effect)
    {
        effect.Stop();
        effect.Clear();
        effect.Play();
    }
}
