/*
 * Builds the player object for a level and wires its parts together, returning the
 * PlayerBehaviour. The root stands at the grip point, so the model, the body trigger and the
 * effects are all offset downwards from it by the hold point. Order matters: the model comes
 * first, since the hook, animator and renderer are taken from it, then the effects, then the
 * movement controller, and last the PlayerBehaviour that refers to all of these. Burst and Streaks
 * make the one-shot and the continuous particle effects.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Particles;
using Zovanteer.Engine.Physics;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>
/// The player of a level: the object whose origin is the character's grip on a node (so hanging on a node
/// means standing at it), the character under it, its trigger body and the movement and player components.
/// </summary>
internal static class PlayerBuilder
{
    /// <summary>
    /// Set on the player's root object only; the hook gets no tag here.
    /// </summary>
    public const string PlayerTag = "Player";

    public static PlayerBehaviour Build(World world, Transform levelRoot, LevelFile level)
    {
        var player = world.CreateObject("Player", levelRoot);
        player.Tag = PlayerTag;
        // Taps go through the character to the node it hangs on.
        player.Layer = Layers.IgnoreRaycasts;
        player.Transform.LocalPosition = level.PlayerPosition;

        var model = CharacterBuilder.BuildPlayer(world, player.Transform);
        var hold = CharacterBuilder.HoldPoint;
        // Shifts the model so its hold point falls on the player's origin. With a hold point at
        // height 2.05, the model's own origin ends up 2.05 below the grip.
        model.Root.Transform.LocalPosition = -hold;
        // The sign of the start position picks the side; an X of exactly 0 counts as left.
        CharacterBuilder.SetHangingSide(model, onLeftSide: level.PlayerPosition.X <= 0f);

        // The centre is half the body height above the model's origin, so the capsule's lower end
        // meets that origin. With a height of 1.8 and a hold height of 2.05 it would be -1.15,
        // spanning -2.05 to -0.25.
        player.Add(new CapsuleShape
        {
            IsTrigger = true,
            Radius = SceneValues.Player.BodyRadius,
            Height = SceneValues.Player.BodyHeight,
            Center = new Vector3(0f, SceneValues.Player.BodyHeight * 0.5f - hold.Y, 0f),
        });

        // The hook has its own trigger and layer, apart from the body's, and is given the level
        // root as RootParent.
        var hook = model.HookTransform.GameObject;
        hook.Layer = Layers.IgnoreRaycasts;
        hook.Add(new SphereShape { IsTrigger = true, Radius = 0.2f });
        hook.Add(new HookBehaviour { RootParent = levelRoot });

        var animation = player.Add(new CharacterAnimationController { Animator = model.Animator });
        // Placed under the level root, not the player, so the effect's object does not travel with
        // the character.
        var nodeHit = Burst(world, levelRoot, "NodeCollisionParticle", Color.FromHex("#E9DDFF"), 18, 3.5f);
        var wind = Streaks(world, player.Transform, "WindParticle", new Vector3(0f, -hold.Y * 0.5f, 0f));
        var finalMove = Streaks(world, player.Transform, "FinalMoveParticle", new Vector3(0f, -hold.Y, 0f));
        // Starts inactive, as this looping effect is not wanted from the beginning; the wind
        // streaks are left active.
        finalMove.SetActive(false);

        var movement = player.Add(new PlayerMovementController
        {
            Model = model,
            MoveDuration = level.MoveDuration,
            NodeCollisionParticle = nodeHit,
            WindParticle = wind,
        });
        return player.Add(new PlayerBehaviour
        {
            Health = level.PlayerHealth,
            PlayerMovementController = movement,
            CharacterAnimationController = animation,
            Renderer = model.BodyRenderer,
            StartColor = SceneValues.Character.BodyColor,
            EndColor = SceneValues.Character.HurtColor,
            HeadDamageParticle = Burst(world, player.Transform, "HeadDamageParticle", Color.FromHex("#FF4D4D"), 14, 3f, new Vector3(0f, -0.3f, 0f)),
            HeadDamageSweatParticle = Burst(world, player.Transform, "HeadDamageSweatParticle", Color.FromHex("#7FD6FF"), 8, 1.5f, new Vector3(0f, -0.2f, 0f)),
            IncomeUpgradeParticle = Burst(world, player.Transform, "IncomeUpgradeParticle", Color.FromHex("#FFC93C"), 24, 3f, new Vector3(0f, -1f, 0f)),
            SpeedUpgradeHookTransform = model.HookGunTransform,
            FinalMoveParticle = finalMove,
        });
    }

    /// <summary>
    /// A single puff: with a rate of 0 and no looping, all particles come from the burst of count
    /// at time 0. It does not start by itself, so it must be played. Speeds range from half of the
    /// given speed up to it, so 3 gives 1.5 to 3.
    /// </summary>
    private static ParticleSystem Burst(World world, Transform parent, string name, Color colour, int count, float speed, Vector3? position = null)
    {
        var go = world.CreateObject(name, parent);
        go.Transform.LocalPosition = position ?? Vector3.Zero;
        var particles = go.Add(new ParticleSystem
        {
            Looping = false,
            PlayOnEnable = false,
            Duration = 0.5f,
            Rate = 0f,
            Lifetime = new FloatRange(0.35f, 0.6f),
            StartSpeed = new FloatRange(speed * 0.5f, speed),
            StartSize = new FloatRange(0.08f, 0.18f),
            StartColor = colour,
            ColorOverLifeEnd = Color.White.WithAlpha(0f),
            SizeOverLifeEnd = 0.3f,
            Shape = EmitterShape.Sphere,
            ShapeRadius = 0.2f,
            SimulationSpace = SimulationSpace.World,
        });
        particles.SetBursts(new ParticleBurst(0f, count));
        return particles;
    }

    /// <summary>
    /// Returns the object rather than the particle system, so the effect can be turned on and off
    /// as a whole. At 14 per second living 0.3 to 0.5 seconds, about 4 to 7 streaks exist at once.
    /// World-space simulation leaves them behind as the player moves.
    /// </summary>
    private static GameObject Streaks(World world, Transform parent, string name, Vector3 position)
    {
        var go = world.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Add(new ParticleSystem
        {
            Looping = true,
            Rate = 14f,
            Lifetime = new FloatRange(0.3f, 0.5f),
            StartSpeed = new FloatRange(2f, 3.5f),
            StartSize = new FloatRange(0.04f, 0.08f),
            StartColor = Color.White.WithAlpha(0.7f),
            ColorOverLifeEnd = Color.White.WithAlpha(0f),
            ConeAngle = 15f,
            ConeAxis = -Vector3.UnitY,
            ShapeRadius = 0.5f,
            SimulationSpace = SimulationSpace.World,
        });
        return go;
    }
}
