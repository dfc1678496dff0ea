/*
 * Builds the player's model in a headless host and checks what other code relies on: its parts,
 * hierarchy, rigs, props, rope, health colour and size. Every test calls Build, which hangs a new
 * model under an otherwise empty player object, so no state passes between tests. Tests that
 * depend on per-frame work step the host before they read results, while the height test measures
 * without a step to stay in the rest pose.
 */
using System.Numerics;
using System.Reflection;
using Zovanteer.Engine.Animation;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game.Tests.Look;

public class CharacterModelTests
{
    /// <summary>
    /// The parent object is handed back so that a test can check where the model was attached.
    /// </summary>
    private static PlayerModel Build(HeadlessHost host, out GameObject player)
    {
        player = host.World.CreateObject("Player");
        return CharacterBuilder.BuildPlayer(host.World, player.Transform);
    }

    /// <summary>
    /// Walks up the parents until it meets the root or runs out. The root counts as below itself,
    /// which lets the model's own Root property pass.
    /// </summary>
    private static bool IsBelow(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    [Fact]
    public void Every_part_of_the_model_exists_lives_under_the_character_and_every_rig_bends_the_skeletons_bones()
    {
        using var host = new HeadlessHost();
        var model = Build(host, out var player);
        Assert.Same(player.Transform, model.Root.Transform.Parent);

        // Reflection covers every public property, so a part added to PlayerModel later is checked
        // without touching this test.
        foreach (var property in typeof(PlayerModel).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = property.GetValue(model);
            Assert.True(value is not null, $"{property.Name} is missing");
            // Reduces each kind of part to a transform for the checks below. A property of a type
            // not listed here throws, so a new kind needs its own arm.
            var transform = value switch
            {
                Component c => c.Transform,
                GameObject g => g.Transform,
                Transform t => t,
                HumanoidSkeleton s => s.Root,
                _ => throw new InvalidOperationException($"{property.Name} has an unexpected type {value!.GetType().Name}"),
            };
            Assert.True(transform.GameObject.IsAlive, $"{property.Name} is not alive");
            Assert.True(IsBelow(transform, model.Root.Transform), $"{property.Name} is not part of the character");
        }

        var bones = new HashSet<Transform>();
        // The cast needs the BodyBone values to run from 0 to Count - 1 without gaps.
        for (int i = 0; i < BodyBones.Count; i++) bones.Add(model.Skeleton[(BodyBone)i]);
        Rig[] rigs =
        {
            model.LeftHandHoldRig, model.RightHandHoldRig, model.RightFootHoldRig, model.LeftFootHoldRig,
            model.LeftHandHookRig, model.RightHandHookRig, model.RightHandSwordRig, model.LeftHandSwordRig,
        };
        // Guards against two properties returning the same rig, in which case switching one would
        // switch the other as well.
        Assert.Equal(rigs.Length, rigs.Distinct().Count());
        foreach (var rig in rigs)
        {
            // Each rig must hold exactly one constraint, a two-bone IK. The lookups of
            // Constraints[0] further down depend on that.
            var ik = Assert.IsType<TwoBoneIK>(Assert.Single(rig.Constraints));
            Assert.Contains(ik.Root, bones);
            Assert.Contains(ik.Mid, bones);
            Assert.Contains(ik.Tip, bones);
            Assert.Same(model.Animator, rig.GameObject.GetInParents<Animator>());
        }
        // The exposed target has to be the very object the IK reads; with a different one, moving
        // it would leave the hand where it was.
        Assert.Same(model.LeftHandHookRigTarget, ((TwoBoneIK)model.LeftHandHookRig.Constraints[0]).Target);
        Assert.Same(model.RightHandHookRigTarget, ((TwoBoneIK)model.RightHandHookRig.Constraints[0]).Target);
        Assert.Same(model.Skeleton, model.Animator.Skeleton);
    }

    [Fact]
    public void Props_sit_where_the_movement_expects_them()
    {
        using var host = new HeadlessHost();
        var model = Build(host, out _);
        host.Step();

        // The movement puts the drawn sword on the first child of a hand; the gun must never take that place.
        Assert.Equal("LeftSwordSocket", model.LeftHandTransform.GetChild(0).Name);
        Assert.Equal("RightSwordSocket", model.RightHandTransform.GetChild(0).Name);
        Assert.Same(model.LeftHandTransform, model.HookGunTransform.Parent);
        Assert.Same(model.SwordDefaultParentTransform, model.SwordTransform.Parent);
        Assert.Same(model.HookGunTransform, model.HookTransform.Parent);
        // World positions pass through several parents, so a small rounding difference is allowed
        // between the hook and the gun's tip.
        Assert.True(Vector3.Distance(model.HookTransform.Position, model.HookGunTipPoint.Position) < 1e-4f);

        // Rope: hidden, drawn by a line, its root keeping exactly the three children the movement leaves standing.
        Assert.False(model.RopeObject.ActiveSelf);
        Assert.NotNull(model.RopeObject.Get<LineRenderer>());
        Assert.Equal(3, model.RopeRoot.ChildCount);
        // With the count of three above, these parents account for all the children: the start,
        // the end and the rope object.
        Assert.Same(model.RopeRoot, model.RopeStartTransform.Parent);
        Assert.Same(model.RopeRoot, model.RopeEndTransform.Parent);
        Assert.Same(model.RopeRoot, model.RopeObject.Transform.Parent);
    }

    [Fact]
    public void The_rope_line_runs_from_its_start_to_its_end_once_shown()
    {
        using var host = new HeadlessHost();
        var model = Build(host, out _);
        // The rope is built hidden, so it is shown first. The step comes after both ends have
        // moved, so that the line can pick up their new places.
        model.RopeObject.SetActive(true);
        model.RopeStartTransform.Position = new Vector3(1f, 2f, 0f);
        model.RopeEndTransform.Position = new Vector3(-3f, 7f, 0.5f);
        host.Step();

        var line = model.RopeObject.Get<LineRenderer>()!;
        Assert.Equal(2, line.PointCount);
        Assert.Equal(new Vector3(1f, 2f, 0f), line.Points[0]);
        Assert.Equal(new Vector3(-3f, 7f, 0.5f), line.Points[1]);
    }

    [Fact]
    public void The_body_colour_runs_from_hurt_to_full_health_and_starts_full_on_every_suit_part()
    {
        using var host = new HeadlessHost();
        var model = Build(host, out _);
        var material = model.BodyRenderer.Material;

        Assert.True(material.HasProgressBlend);
        // Progress 1 stands for full health and resolves to the body colour; 0 resolves to the
        // hurt colour. A new model must start at 1.
        Assert.Equal(1f, material.GetProperty(MaterialProperty.ProgressValueName));
        Assert.Equal(SceneValues.Character.BodyColor.ToHex(), material.ResolvedColor.ToHex());
        material.SetProperty(MaterialProperty.ProgressValue, 0f);
        Assert.Equal(SceneValues.Character.HurtColor.ToHex(), material.ResolvedColor.ToHex());

        // The arms and legs share the body's material, so the whole suit fades with health.
        var renderers = new List<MeshRenderer>();
        model.Skeleton[BodyBone.LeftLowerLeg].GameObject.GetAllInChildren(renderers);
        // The same instance is required, not an equal one: a progress value set on the body's
        // material would not reach a copy.
        Assert.Contains(renderers, r => ReferenceEquals(r.Material, material));
    }

    [Fact]
    public void The_character_stands_about_one_point_eight_units_tall_facing_plus_z()
    {
        using var host = new HeadlessHost();
        // Measured in the rest pose (arms out), before the animator lifts the holding hand.
        var model = Build(host, out _);

        // The extremes start reversed, so the first renderer replaces both. If none were found
        // they would stay as they are and fail the range checks.
        float top = float.MinValue, bottom = float.MaxValue;
        var renderers = new List<MeshRenderer>();
        model.Skeleton[BodyBone.Hips].GameObject.GetAllInChildren(renderers);
        foreach (var r in renderers)
        {
            // Shapes are unit meshes scaled, or sized meshes; their centre ± half their vertical scale bounds them well enough.
            var p = r.Transform.Position;
            // Only the height of each part's centre is used, so the ranges below apply to centres
            // and not to outer surfaces.
            top = MathF.Max(top, p.Y);
            bottom = MathF.Min(bottom, p.Y);
        }
        Assert.InRange(top, 1.7f, 2.05f);
        // The player object is never moved from where it was created, so the lowest part should
        // lie close to y = 0.
        Assert.InRange(bottom, -0.05f, 0.15f);
        var eyes = model.Root.Transform.FindDeep("LeftEye")!;
        // The eye's world z is compared with the head bone's, which settles the facing without
        // reading any rotation.
        Assert.True(eyes.Position.Z > model.Skeleton[BodyBone.Head].Position.Z, "the face is on the +z side");
    }
}
