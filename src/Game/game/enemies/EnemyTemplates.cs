/*
 * Assembles enemies, their shots and the level's spawning objects from code. A template holds only
 * a name and a build callback, so the objects come into being when a pool or another caller runs
 * that callback. Both enemy kinds go through BuildBody, which fills in a behaviour that is not yet
 * on the root; the caller adds its own extras and attaches the behaviour last. AddSpawning creates
 * the pools first and then hands the enemy pool to the spawner. Shots are given no pool here and
 * look it up in the scene when they end their flight.
 */
using System.Numerics;
using Zovanteer.Engine.Animation;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Particles;
using Zovanteer.Engine.Physics;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;
using Look = Zovanteer.Game.SceneValues.Enemies;

namespace Zovanteer.Game;

/// <summary>
/// Builders of the enemy templates (the pools instantiate them) and of the level's spawner with its pools.
/// An enemy is a root with the behaviour and its collider, a "Regular" whole body on an animated humanoid
/// skeleton facing the camera, and a "Dead" sliced body of loose physical pieces with blood.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>
    /// These names serve both as template names and as the names of the built root objects, so a
    /// change shows up in both places.
    /// </summary>
    public const string FallingName = "FallingEnemy";
    public const string ShootingName = "ShootingEnemy";
    public const string ProjectileName = "EnemyProjectile";

    /// <summary>The falling enemy, for the enemy pool.</summary>
    public static Template Falling() => new(FallingName, static (world, parent) => BuildFalling(world, parent));

    /// <summary>The shooting enemy as a template (a static enemy obstacle builds one in place).</summary>
    public static Template Shooting() => new(ShootingName, static (world, parent) => BuildShooting(world, parent).GameObject);

    /// <summary>The glowing shot, for the projectile pool.</summary>
    public static Template Projectile() => new(ProjectileName, static (world, parent) => BuildProjectile(world, parent));

    /// <summary>
    /// Adds the level's enemy pool, projectile pool and spawner under <paramref name="levelRoot"/>; the pools
    /// fill as they are created, so call it while the level is built.
    /// </summary>
    public static EnemySpawnController AddSpawning(World world, Transform levelRoot, Transform player, LevelProgressController progress, EnemySpawnSettings? settings = null)
    {
        // Only the world and the level root are checked here; player and progress go to the
        // spawner as given.
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(levelRoot);
        settings ??= new EnemySpawnSettings();
        // The initializer runs before Add, so the pool already knows its sizes and its template
        // when it joins the world and fills. Setting these after Add would come too late for the
        // first fill.
        var enemyPool = world.CreateObject("EnemyPool", levelRoot).Add(new EnemyPoolingController
        {
            StartPoolNumber = settings.EnemyStartPoolNumber,
            InsertPoolNumber = settings.EnemyInsertPoolNumber,
            SpawnPrefabList = { Falling() },
        });
        // The returned pool is not kept, because EnemyProjectile finds the level's
        // ProjectilePoolingController by itself when its Pool is null.
        AddProjectilePool(world, levelRoot, settings);
        // The spawner gets the enemy pool directly, so its Initialize does not have to search the
        // scene. It passes Player on to an enemy at each spawn, which is why the falling template
        // is built without a player.
        return world.CreateObject("EnemySpawner", levelRoot).Add(new EnemySpawnController
        {
            Player = player,
            ProgressController = progress,
            EnemyPool = enemyPool,
        });
    }

    /// <summary>The level's pool of enemy shots, which every shooting enemy of the level fires from.</summary>
    public static ProjectilePoolingController AddProjectilePool(World world, Transform levelRoot, EnemySpawnSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(levelRoot);
        // Repeated from AddSpawning because this method can also be called alone, for a level with
        // shooting enemies but no spawner; null then means the default sizes.
        settings ??= new EnemySpawnSettings();
        return world.CreateObject("ProjectilePool", levelRoot).Add(new ProjectilePoolingController
        {
            StartPoolNumber = settings.ProjectileStartPoolNumber,
            InsertPoolNumber = settings.ProjectileInsertPoolNumber,
            SpawnPrefabList = { Projectile() },
        });
    }

    // Enemies ----------------------------------------------------------------------------------------------

    private static GameObject BuildFalling(World world, Transform? parent)
    {
        var root = world.CreateObject(FallingName, parent);
        // Created detached so that BuildBody can fill its lists and references first; the
        // behaviour joins the root only when it is complete.
        var enemy = new DefaultEnemyBehaviour();
        BuildBody(world, root, enemy, EnemyAnimations.Falling);
        root.Add(enemy);
        return root;
    }

    /// <summary>The shooting enemy under <paramref name="parent"/>, standing on its origin and facing the camera.</summary>
    public static RangedEnemyBehaviour BuildShooting(World world, Transform? parent)
    {
        var root = world.CreateObject(ShootingName, parent);
        var enemy = new RangedEnemyBehaviour();
        // This has to come first: the weapons and rigs below need the bones it returns.
        var body = BuildBody(world, root, enemy, EnemyAnimations.Shooting);
        var skeleton = body.Skeleton;

        // The weapons are children of the hand bones, so they follow the arm animation and take on
        // the body's scale. The sign mirrors the layout for each hand.
        enemy.RightWeapon = BuildWeapon(world, skeleton[BodyBone.RightHand], +1f);
        enemy.LeftWeapon = BuildWeapon(world, skeleton[BodyBone.LeftHand], -1f);

        // The targets hang from the root and not from a bone, so the animation does not drag them
        // along. The constraints below receive these same transforms: aim by moving a target,
        // since assigning a new transform to the enemy's property would not reach the constraint.
        enemy.HeadRigTarget = world.CreateObject("HeadRigTarget", root.Transform).Transform;
        enemy.RightHandRigTarget = world.CreateObject("RightHandRigTarget", root.Transform).Transform;
        enemy.LeftHandRigTarget = world.CreateObject("LeftHandRigTarget", root.Transform).Transform;

        // Each constraint gets a rig of its own, so head, right hand and left hand can be blended
        // separately. The 0.6 belongs to the constraint, while the rig around it starts at 0.
        enemy.HeadRig = AddRig(world, body.Regular, "HeadRig", new AimBone(skeleton[BodyBone.Head], enemy.HeadRigTarget) { Weight = 0.6f });
        // The chain runs upper arm, lower arm, hand. With RotationWeight 0 the target steers where
        // the hand is and not how it is turned.
        enemy.RightHandRig = AddRig(world, body.Regular, "RightHandRig",
            new TwoBoneIK(skeleton[BodyBone.RightUpperArm], skeleton[BodyBone.RightLowerArm], skeleton[BodyBone.RightHand], enemy.RightHandRigTarget) { RotationWeight = 0f });
        enemy.LeftHandRig = AddRig(world, body.Regular, "LeftHandRig",
            new TwoBoneIK(skeleton[BodyBone.LeftUpperArm], skeleton[BodyBone.LeftLowerArm], skeleton[BodyBone.LeftHand], enemy.LeftHandRigTarget) { RotationWeight = 0f });

        // Attached last, when weapons, targets and rigs are all set.
        root.Add(enemy);
        return enemy;
    }

    /// <summary>
    /// What BuildShooting still needs after the shared build: the whole body as parent for the
    /// rigs, and the skeleton for its bones.
    /// </summary>
    private readonly record struct Body(GameObject Regular, HumanoidSkeleton Skeleton);

    /// <summary>The parts both enemy kinds share; the behaviour is filled in and added by the caller.</summary>
    private static Body BuildBody(World world, GameObject root, EnemyBase enemy, AnimationGraph graph)
    {
        // Set before the skeleton is built and the pieces are placed, because the pieces copy
        // world positions from the bones and those include this scale.
        root.Transform.LocalScale = new Vector3(Look.BodyScale);
        // The materials are created per enemy and shared between its whole and its sliced body, so
        // the two match.
        var skin = new Material(Look.Skin, "EnemySkin") { Smoothness = 0.35f };
        var details = new Details(
            new Material(Look.Dark, "EnemyDark"),
            new Material(Look.EyeWhite, "EnemyEyeWhite") { Smoothness = 0.6f },
            new Material(Look.Pupil, "EnemyPupil") { Smoothness = 0.8f });

        // Whole body: the skeleton faces the camera, shapes ride on its bones.
        var regular = world.CreateObject("Regular", root.Transform);
        // The rest pose faces +z, so half a turn about y makes the figure look along −z. It also
        // swaps the sides: a left hand modelled at −x ends up at +x of the root.
        regular.Transform.LocalRotation = Euler.ToQuaternion(new Vector3(0f, 180f, 0f));
        var skeleton = HumanoidSkeleton.Build(regular.Transform);
        var animator = regular.Add(new Animator(graph, skeleton));
        foreach (var shape in EnemyBodyShapes.Shapes)
        {
            var renderer = AddShape(world, skeleton[shape.Bone], shape, skin, details);
            // Only skin shapes enter the colourable list; eyes, brows, belt and boots keep their
            // fixed paint. The sliced body follows the same rule below.
            if (shape.Paint == BodyPaint.Skin) enemy.RegularRenderers.Add(renderer);
        }

        // Sliced body: one loose piece per bone, hidden and frozen until the enemy is sliced.
        var deadObject = world.CreateObject("Dead", root.Transform);
        var dead = deadObject.Add(new DeadEnemyBehaviour());
        foreach (var bones in EnemyBodyShapes.Parts)
        {
            // A part groups several bones, yet each bone still gets its own piece and physics
            // body. Head and Neck, for example, give one part with two rigid bodies. A bone
            // missing from EnemyBodyShapes.Parts would show on the whole body but have no loose
            // piece.
            var part = new BodyPart();
            foreach (var bone in bones)
            {
                var piece = world.CreateObject("Piece" + bone, deadObject.Transform);
                // The piece takes over the bone's world pose, so the shape offsets, which are
                // given relative to the bone, land in the same place as on the whole body.
                piece.Transform.Position = skeleton[bone].Position;
                piece.Transform.Rotation = skeleton[bone].Rotation;
                foreach (var shape in EnemyBodyShapes.Shapes)
                {
                    // Collects all shapes of this bone into one piece: Head gathers seven (skull,
                    // two eyes, two pupils, two brows), Hips two.
                    if (shape.Bone != bone) continue;
                    var renderer = AddShape(world, piece.Transform, shape, skin, details);
                    if (shape.Paint == BodyPaint.Skin) enemy.SlicedRenderers.Add(renderer);
                }
                // Kinematic bodies are not moved by gravity or impacts, so the pieces stay put
                // until this flag is cleared.
                part.Rigidbodies.Add(piece.Add(new PhysicsBody
                {
                    Mass = Look.PieceMass,
                    AngularDamping = Look.PieceAngularDamping,
                    IsKinematic = true,
                }));
                // Remembers which bone a piece stands for, so that the piece can be matched to the
                // skeleton's pose later.
                part.RelatedBones.Add(piece.Transform, skeleton[bone]);
            }
            dead.BodyParts.Add(part);
        }
        dead.BloodParticles.Add(Blood(world, deadObject.Transform, "BloodSplash", 26, new FloatRange(3f, 6f), new FloatRange(0.08f, 0.16f), 55f));
        dead.BloodParticles.Add(Blood(world, deadObject.Transform, "BloodBurst", 40, new FloatRange(1.5f, 4f), new FloatRange(0.05f, 0.11f), 180f));
        dead.BloodParticles.Add(Blood(world, deadObject.Transform, "BloodDrops", 14, new FloatRange(0.5f, 2f), new FloatRange(0.12f, 0.22f), 35f));
        // Zero scale hides the sliced body. It must come after the pieces are placed, because a
        // world position cannot be converted into the local space of a parent scaled to zero.
        deadObject.Transform.LocalScale = Vector3.Zero;

        // The centre lies at half the height, so the capsule starts at the root's origin, where
        // the feet are, and ends at the top of the figure. The sizes are in root units and grow
        // with the body scale.
        var collider = root.Add(new CapsuleShape
        {
            IsTrigger = true,
            Radius = 0.35f,
            Height = HumanoidSkeleton.StandardHeight,
            Center = new Vector3(0f, HumanoidSkeleton.StandardHeight * 0.5f, 0f),
        });

        var animation = root.Add(new CharacterAnimationController { Animator = animator });
        enemy.CharacterAnimationController = animation;
        enemy.DeadEnemyBehaviour = dead;
        enemy.Collider = collider;
        enemy.RegularEnemy = regular;
        enemy.CoinMultiplier = Look.CoinMultiplier;
        enemy.StartHealth = Look.StartHealth;
        enemy.Health = Look.StartHealth;
        // The entries are copied in the order given and not sorted, so Look.Colors itself has to
        // rise by minimum progress.
        foreach (var (minProgress, hex) in Look.Colors) enemy.EnemyColors.Add(new EnemyColor(minProgress, Color.FromHex(hex)));
        return new Body(regular, skeleton);
    }

    /// <summary>
    /// The fixed materials, bundled so that AddShape can choose one by paint.
    /// </summary>
    private readonly record struct Details(Material Dark, Material EyeWhite, Material Pupil);

    /// <summary>
    /// Serves both bodies: the parent is a bone for the whole body and a loose piece for the sliced
    /// one.
    /// </summary>
    private static MeshRenderer AddShape(World world, Transform parent, BodyShape shape, Material skin, Details details)
    {
        var go = world.CreateObject(shape.Mesh.Name, parent);
        go.Transform.LocalPosition = shape.Offset;
        if (shape.Euler != Vector3.Zero) go.Transform.LocalRotation = Euler.ToQuaternion(shape.Euler);
        // The last arm catches Pupil and also any paint added to the enum later, so a new
        // BodyPaint needs its own arm here.
        var material = shape.Paint switch
        {
            BodyPaint.Skin => skin,
            BodyPaint.Dark => details.Dark,
            BodyPaint.EyeWhite => details.EyeWhite,
            _ => details.Pupil,
        };
        return go.Add(new MeshRenderer(shape.Mesh, material));
    }

    /// <summary>
    /// A one-shot spray that waits to be played. Rate is 0, so the particles come from the single
    /// burst at time 0, and count sets both the burst and the cap: with 26, all 26 fit at once.
    /// World simulation lets drops already in the air keep their path when the body moves.
    /// </summary>
    private static ParticleSystem Blood(World world, Transform parent, string name, int count, FloatRange speed, FloatRange size, float coneAngle)
    {
        var go = world.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(0f, 1.25f, 0f);
        var blood = go.Add(new ParticleSystem
        {
            PlayOnEnable = false,
            Looping = false,
            Duration = 0.3f,
            Rate = 0f,
            MaxParticles = count,
            Lifetime = new FloatRange(0.5f, 1.1f),
            StartSpeed = speed,
            StartSize = size,
            StartColorPalette = new[] { Look.Blood, Look.BloodDark },
            SizeOverLifeStart = 1f,
            SizeOverLifeEnd = 0.35f,
            GravityScale = 1.2f,
            Shape = EmitterShape.Cone,
            ConeAngle = coneAngle,
            ConeAxis = Vector3.UnitY,
            ShapeRadius = 0.15f,
            SimulationSpace = SimulationSpace.World,
        });
        blood.SetBursts(new ParticleBurst(0f, count));
        return blood;
    }

    // Weapons and shots ------------------------------------------------------------------------------------

    /// <summary>A blaster held in a hand, its barrel along the arm (outward: +x for the right hand, −x for the left).</summary>
    private static EnemyWeaponBehaviour BuildWeapon(World world, Transform hand, float side)
    {
        // Side must be exactly +1 or −1: its sign picks the name, and its value multiplies the x
        // offsets.
        var weapon = world.CreateObject(side > 0f ? "RightWeapon" : "LeftWeapon", hand);
        var metal = new Material(Look.Metal, "WeaponMetal") { Smoothness = 0.7f };
        var dark = new Material(Look.Dark, "WeaponGrip");
        var glow = new Material(Look.MuzzleGlow, "WeaponMuzzle") { Emission = Look.MuzzleGlow * 0.8f };
        AddPart(world, weapon.Transform, Meshes.Box(new Vector3(0.34f, 0.12f, 0.1f)), new Vector3(side * 0.14f, 0.05f, 0f), Vector3.Zero, metal);
        AddPart(world, weapon.Transform, Meshes.Box(new Vector3(0.07f, 0.14f, 0.07f)), new Vector3(side * 0.03f, -0.05f, 0f), Vector3.Zero, dark);
        // Turned by 90° about z to lie along x. At length 0.2 and centre 0.38 it reaches from 0.28
        // to 0.48, starting inside the housing, which ends at 0.31.
        AddPart(world, weapon.Transform, Meshes.Cylinder(0.04f, 0.2f), new Vector3(side * 0.38f, 0.07f, 0f), new Vector3(0f, 0f, 90f), metal);
        AddPart(world, weapon.Transform, Meshes.Sphere(0.05f), new Vector3(side * 0.49f, 0.07f, 0f), Vector3.Zero, glow);
        var point = world.CreateObject("ProjectilePoint", weapon.Transform).Transform;
        // Just beyond the muzzle ball, whose far edge is at 0.49 + 0.05 = 0.54, so a shot starts
        // in front of the weapon.
        point.LocalPosition = new Vector3(side * 0.56f, 0.07f, 0f);
        return weapon.Add(new EnemyWeaponBehaviour { ProjectilePoint = point });
    }

    private static GameObject BuildProjectile(World world, Transform? parent)
    {
        var root = world.CreateObject(ProjectileName, parent);
        // The whole shot scales with this radius. The spheres overlap into one shape: the core
        // reaches back to −v, the second covers −0.55v to −2.05v and the third −1.8v to −2.8v.
        var v = SceneValues.Projectile.Radius;
        AddPart(world, root.Transform, Meshes.Sphere(v), Vector3.Zero, Vector3.Zero,
            new Material(SceneValues.Projectile.Core, "ShotCore") { Emission = SceneValues.Projectile.Glow * 0.6f });
        // A tapering tail behind the shot (−z: the shot looks where it flies).
        AddPart(world, root.Transform, Meshes.Sphere(v * 0.75f), new Vector3(0f, 0f, -v * 1.3f), Vector3.Zero,
            new Material(SceneValues.Projectile.Glow, "ShotGlow") { Emission = SceneValues.Projectile.Glow * 0.8f });
        AddPart(world, root.Transform, Meshes.Sphere(v * 0.5f), new Vector3(0f, 0f, -v * 2.3f), Vector3.Zero,
            new Material(SceneValues.Projectile.Glow, "ShotTail") { Emission = SceneValues.Projectile.Glow * 0.6f });
        // The contact sphere has its own radius, so resizing the visible shot does not change what
        // it touches.
        root.Add(new SphereShape { IsTrigger = true, Radius = SceneValues.Projectile.ColliderRadius });
        root.Add(new EnemyProjectile());
        return root;
    }

    /// <summary>
    /// Like AddShape, but for parts that come with a finished material and belong to no bone.
    /// </summary>
    private static void AddPart(World world, Transform parent, Mesh mesh, Vector3 offset, Vector3 euler, Material material)
    {
        var go = world.CreateObject(mesh.Name, parent);
        go.Transform.LocalPosition = offset;
        if (euler != Vector3.Zero) go.Transform.LocalRotation = Euler.ToQuaternion(euler);
        go.Add(new MeshRenderer(mesh, material));
    }

    /// <summary>
    /// The rig sits under the whole body, next to the skeleton. It starts at weight 0, so the plain
    /// animation shows until the weight is raised.
    /// </summary>
    private static Rig AddRig(World world, GameObject regular, string name, RigConstraint constraint)
    {
        var rig = world.CreateObject(name, regular.Transform).Add(new Rig { Weight = 0f });
        rig.Add(constraint);
        return rig;
    }
}
