using System.Numerics;
using Zovanteer.Engine.Animation;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>
/// The character's body as shapes hung on the skeleton's bones: a suit in the body colour (one shared
/// material, so the health blend tints every suit part), trim gloves, boots, belt, cap and backpack, and a
/// face on the +z side of the head.
/// </summary>
internal static class CharacterBody
{
    public sealed class Parts
    {
        public required MeshRenderer Chest { get; init; }
        public required Material SuitMaterial { get; init; }
        public required Transform LeftGrip { get; init; }
        public required Transform RightGrip { get; init; }
        public required Transform SwordBackSocket { get; init; }
    }

    // Low segment counts: the window may draw with software GL, which pays per vertex.
    private static readonly Mesh Ball = Meshes.Sphere(0.5f, 16, 10);
    private static readonly Mesh SmallBall = Meshes.Sphere(0.5f, 10, 6);
    private static readonly Mesh Disc = Meshes.Cylinder(0.5f, 1f, 16);
    private static readonly Mesh Block = Meshes.Box(1f);

    public static Parts Build(World world, HumanoidSkeleton skeleton)
    {
        var look = new Palette();

        // Pelvis, belly and chest: overlapping ellipsoids read as one rounded body.
        var hips = skeleton[BodyBone.Hips];
        ShapeParts.Add(world, hips, "Pelvis", Ball, look.Suit, new Vector3(0f, -0.02f, 0f), scale: new Vector3(0.36f, 0.27f, 0.26f));
        ShapeParts.Add(world, hips, "Belt", Disc, look.Trim, new Vector3(0f, 0.07f, 0f), scale: new Vector3(0.345f, 0.06f, 0.255f));
        ShapeParts.Add(world, hips, "Buckle", Block, look.Accent, new Vector3(0f, 0.07f, 0.125f), scale: new Vector3(0.08f, 0.06f, 0.03f));
        ShapeParts.Add(world, skeleton[BodyBone.Spine], "Belly", Ball, look.Suit, new Vector3(0f, 0.08f, 0f), scale: new Vector3(0.34f, 0.34f, 0.25f));

        var chestBone = skeleton[BodyBone.Chest];
        var chest = ShapeParts.Add(world, chestBone, "Chest", Ball, look.Suit, new Vector3(0f, 0.08f, 0f), scale: new Vector3(0.44f, 0.42f, 0.29f));
        ShapeParts.Add(world, chestBone, "Emblem", Disc, look.Accent, new Vector3(0f, 0.1f, 0.135f), new Vector3(90f, 0f, 0f), new Vector3(0.12f, 0.02f, 0.12f));
        ShapeParts.Add(world, chestBone, "EmblemCore", Disc, look.Trim, new Vector3(0f, 0.1f, 0.145f), new Vector3(90f, 0f, 0f), new Vector3(0.06f, 0.01f, 0.06f));
        // The backpack faces the camera while the character climbs.
        ShapeParts.Add(world, chestBone, "Backpack", Block, look.Trim, new Vector3(0f, 0.05f, -0.16f), scale: new Vector3(0.27f, 0.3f, 0.12f));
        ShapeParts.Add(world, chestBone, "BackpackFlap", Block, look.Accent, new Vector3(0f, 0.17f, -0.17f), scale: new Vector3(0.29f, 0.07f, 0.13f));
        ShapeParts.Add(world, chestBone, "BackpackLight", SmallBall, look.GunGlow, new Vector3(0f, 0.0f, -0.225f), scale: new Vector3(0.07f, 0.07f, 0.03f));
        var swordBack = ShapeParts.Point(world, chestBone, "SwordBackSocket", new Vector3(0.12f, 0.26f, -0.24f));
        // Hilt over the right shoulder, blade down toward the left hip, flat against the back.
        swordBack.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -32f * Euler.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 90f * Euler.Deg2Rad);

        ShapeParts.Add(world, skeleton[BodyBone.Neck], "Neck", Disc, look.Skin, new Vector3(0f, 0.04f, 0f), scale: new Vector3(0.12f, 0.14f, 0.12f));
        BuildHead(world, skeleton[BodyBone.Head], look);

        var leftGrip = BuildArm(world, skeleton, -1f, look);
        var rightGrip = BuildArm(world, skeleton, 1f, look);
        BuildLeg(world, skeleton, -1f, look);
        BuildLeg(world, skeleton, 1f, look);

        return new Parts { Chest = chest, SuitMaterial = look.Suit, LeftGrip = leftGrip, RightGrip = rightGrip, SwordBackSocket = swordBack };
    }

    private static void BuildHead(World world, Transform head, Palette look)
    {
        ShapeParts.Add(world, head, "Head", Ball, look.Skin, new Vector3(0f, 0.14f, 0f), scale: new Vector3(0.36f, 0.36f, 0.34f));
        // Cap and brim: readable from behind as well as from the front.
        ShapeParts.Add(world, head, "Cap", Ball, look.Trim, new Vector3(0f, 0.235f, -0.02f), scale: new Vector3(0.385f, 0.27f, 0.375f));
        ShapeParts.Add(world, head, "CapBrim", Disc, look.Trim, new Vector3(0f, 0.215f, 0.15f), new Vector3(-8f, 0f, 0f), new Vector3(0.27f, 0.025f, 0.2f));
        ShapeParts.Add(world, head, "CapButton", SmallBall, look.Accent, new Vector3(0f, 0.37f, -0.02f), scale: new Vector3(0.06f, 0.04f, 0.06f));
        for (int side = -1; side <= 1; side += 2)
        {
            float s = side;
            ShapeParts.Add(world, head, side < 0 ? "LeftEye" : "RightEye", SmallBall, look.Eye, new Vector3(s * 0.064f, 0.15f, 0.16f), scale: new Vector3(0.058f, 0.08f, 0.035f));
            ShapeParts.Add(world, head, side < 0 ? "LeftEyeShine" : "RightEyeShine", SmallBall, look.Shine, new Vector3(s * 0.058f + 0.012f, 0.172f, 0.177f), scale: new Vector3(0.022f, 0.022f, 0.01f));
            ShapeParts.Add(world, head, side < 0 ? "LeftCheek" : "RightCheek", SmallBall, look.Cheek, new Vector3(s * 0.108f, 0.095f, 0.128f), scale: new Vector3(0.06f, 0.035f, 0.03f));
        }
        // A smile of three dots along an arc.
        ShapeParts.Add(world, head, "SmileLeft", SmallBall, look.Eye, new Vector3(-0.036f, 0.078f, 0.152f), scale: new Vector3(0.026f, 0.022f, 0.02f));
        ShapeParts.Add(world, head, "SmileMiddle", SmallBall, look.Eye, new Vector3(0f, 0.066f, 0.158f), scale: new Vector3(0.034f, 0.022f, 0.02f));
        ShapeParts.Add(world, head, "SmileRight", SmallBall, look.Eye, new Vector3(0.036f, 0.078f, 0.152f), scale: new Vector3(0.026f, 0.022f, 0.02f));
    }

    /// <summary>Sleeves, cuff and glove on one arm (side −1 left, +1 right); returns the hand's grip socket.</summary>
    private static Transform BuildArm(World world, HumanoidSkeleton skeleton, float s, Palette look)
    {
        bool left = s < 0f;
        var upper = skeleton[left ? BodyBone.LeftUpperArm : BodyBone.RightUpperArm];
        var lower = skeleton[left ? BodyBone.LeftLowerArm : BodyBone.RightLowerArm];
        var hand = skeleton[left ? BodyBone.LeftHand : BodyBone.RightHand];
        var along = new Vector3(0f, 0f, 90f);
        ShapeParts.Add(world, upper, "Sleeve", Meshes.Capsule(0.072f, 0.4f, 12, 3), look.Suit, new Vector3(s * 0.14f, 0f, 0f), along);
        ShapeParts.Add(world, lower, "Forearm", Meshes.Capsule(0.062f, 0.33f, 12, 3), look.Suit, new Vector3(s * 0.12f, 0f, 0f), along);
        ShapeParts.Add(world, lower, "Cuff", Disc, look.Trim, new Vector3(s * 0.215f, 0f, 0f), along, new Vector3(0.15f, 0.07f, 0.15f));
        ShapeParts.Add(world, hand, "Glove", Ball, look.Trim, new Vector3(s * 0.045f, 0f, 0f), scale: new Vector3(0.15f, 0.13f, 0.14f));

        // The grip's +z runs along the forearm, so a held gun points where the arm points.
        var grip = ShapeParts.Point(world, hand, left ? "LeftHandGrip" : "RightHandGrip", new Vector3(s * 0.05f, 0f, 0f), new Vector3(0f, s * 90f, 0f));
        // First child of the grip: where the drawn sword sits, blade up and a little outward, its flat toward the camera.
        ShapeParts.Point(world, grip, left ? "LeftSwordSocket" : "RightSwordSocket", Vector3.Zero, new Vector3(-70f, 0f, 90f));
        return grip;
    }

    private static void BuildLeg(World world, HumanoidSkeleton skeleton, float s, Palette look)
    {
        bool left = s < 0f;
        var upper = skeleton[left ? BodyBone.LeftUpperLeg : BodyBone.RightUpperLeg];
        var lower = skeleton[left ? BodyBone.LeftLowerLeg : BodyBone.RightLowerLeg];
        var foot = skeleton[left ? BodyBone.LeftFoot : BodyBone.RightFoot];
        ShapeParts.Add(world, upper, "Thigh", Meshes.Capsule(0.098f, 0.52f, 12, 3), look.Suit, new Vector3(0f, -0.22f, 0f));
        ShapeParts.Add(world, lower, "Shin", Meshes.Capsule(0.082f, 0.46f, 12, 3), look.Suit, new Vector3(0f, -0.22f, 0f));
        ShapeParts.Add(world, lower, "BootCuff", Disc, look.Trim, new Vector3(0f, -0.36f, 0f), scale: new Vector3(0.19f, 0.1f, 0.19f));
        ShapeParts.Add(world, foot, "Boot", Ball, look.Trim, new Vector3(0f, -0.01f, 0.05f), scale: new Vector3(0.16f, 0.13f, 0.27f));
        ShapeParts.Add(world, foot, "Sole", Block, look.Accent, new Vector3(0f, -0.065f, 0.05f), scale: new Vector3(0.14f, 0.025f, 0.24f));
    }

    /// <summary>One material per look, shared by every part of that look.</summary>
    private sealed class Palette
    {
        public readonly Material Suit = MakeSuit();
        public readonly Material Trim = ShapeParts.Lit(SceneValues.Character.TrimColor, "Character trim", 0.3f);
        public readonly Material Skin = ShapeParts.Lit(SceneValues.Character.SkinColor, "Character skin", 0.15f);
        public readonly Material Accent = ShapeParts.Lit(SceneValues.Character.AccentColor, "Character accent", 0.6f);
        public readonly Material Eye = ShapeParts.Lit(SceneValues.Character.EyeColor, "Character eyes", 0.8f);
        public readonly Material Shine = new(Color.White, "Character eye shine") { Unlit = true };
        public readonly Material Cheek = ShapeParts.Lit(SceneValues.Character.CheekColor, "Character cheeks", 0.1f);
        public readonly Material GunGlow = ShapeParts.Glow(SceneValues.Character.GunGlowColor, "Character light");

        private static Material MakeSuit()
        {
            var suit = ShapeParts.Lit(SceneValues.Character.BodyColor, "Character suit", 0.35f);
            suit.SetProgressBlend(SceneValues.Character.HurtColor, SceneValues.Character.BodyColor);
            // Full health shows the full suit colour.
            suit.SetProperty(MaterialProperty.ProgressValue, 1f);
            return suit;
        }
    }
}
