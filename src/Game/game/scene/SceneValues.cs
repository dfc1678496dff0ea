/*
 * Groups fixed values for level order, crossfade, confetti, camera, light and shared colours into
 * nested static classes that other code reads by name. The outer class is partial, so these groups
 * merge with the other SceneValues groups into one type and each nested class name must stay
 * distinct. Numbers are constants, while vectors, colours and arrays are built once at run time. A
 * readonly array fixes only the reference: its elements can still be overwritten, and every reader
 * would see the change.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Game;

/// <summary>
/// The values a designer would set in the scene, in one place per component, named like the fields they
/// fill. Tune here.
/// </summary>
public static partial class SceneValues
{
    public static class InGame
    {
        /// <summary>Level names in play order; "Levels/Level_" + name is loaded. Levels cycle after the last.</summary>
        public static readonly string[] LevelList = { "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "12" };
    }

    public static class Crossfade
    {
        public const float CrossfadeIn = 0.35f;
        public const float CrossfadeOut = 0.45f;
        public static readonly Color CoverColor = Color.FromHex("#FFF4FB");
    }

    public static class Confetti
    {
        public const float FirstBatchDelay = 0f;
        public const float SecondBatchDelay = 0.25f;
        public const float DelayAfterSequence = 1.5f;
        public const int PiecesPerBurst = 90;

        /// <summary>Emitter positions relative to the camera.</summary>
        public static readonly Vector3[] FirstBatchEmitters = { new(-3.2f, -2.5f, 7f), new(3.2f, -2.5f, 7f) };
        /// <summary>
        /// A single centred emitter above the camera, where the first batch is a mirrored pair 3.2
        /// to either side and 2.5 below it.
        /// </summary>
        public static readonly Vector3[] SecondBatchEmitters = { new(0f, 5.5f, 8f) };

        public static readonly Color[] Palette =
        {
            Color.FromHex("#FF5D8F"), Color.FromHex("#FFC93C"), Color.FromHex("#4ED6A0"),
            Color.FromHex("#5AB8FF"), Color.FromHex("#B57BFF"), Color.FromHex("#FF8A3D"),
        };
    }

    public static class CameraRig
    {
        public static readonly Vector3 Position = new(0f, 4f, -15f);
        /// <summary>
        /// Equal to CourseLayout.CameraFieldOfView but independent of it, so changing only one
        /// leaves the other at 55.
        /// </summary>
        public const float FieldOfView = 55f;
    }

    public static class Light
    {
        public static readonly Vector3 EulerAngles = new(45f, -25f, 0f);
        public static readonly Color Ambient = Color.FromHex("#8C8AA8");
        public const float RimStrength = 0.35f;
    }

    public static class Look
    {
        public static readonly Color Ink = Color.FromHex("#2B2350");
        public static readonly Color Shadow = new(0.17f, 0.12f, 0.33f, 0.35f);
        public static readonly Color LoadingBackground = Color.FromHex("#7C6CF7");
        public static readonly Color LoadingAccent = Color.FromHex("#FFD25A");
        public static readonly Color Pill = new(0.17f, 0.12f, 0.33f, 0.28f);
        public static readonly Color ErrorBackground = Color.FromHex("#2B2350");
    }
}
