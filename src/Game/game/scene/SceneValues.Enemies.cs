using Zovanteer.Engine.Maths;

namespace Zovanteer.Game;

public static partial class SceneValues
{
    public static class Enemies
    {
        /// <summary>Both enemy kinds are drawn at this size (the skeleton is 1.8 units tall).</summary>
        public const float BodyScale = 0.85f;

        public const int StartHealth = 1;
        public const int CoinMultiplier = 1;

        /// <summary>Colour by level progress: red at the start, deeper reds further up.</summary>
        public static readonly (float MinProgress, string Hex)[] Colors =
        {
            (0f, "#F0443A"),
            (0.4f, "#E3302C"),
            (0.75f, "#C21E24"),
        };

        public static readonly Color Skin = Color.FromHex("#F0443A");
        public static readonly Color Dark = Color.FromHex("#3B2B45");
        public static readonly Color EyeWhite = Color.FromHex("#FFFFFF");
        public static readonly Color Pupil = Color.FromHex("#1E1A2B");
        public static readonly Color Metal = Color.FromHex("#5B6275");
        public static readonly Color MuzzleGlow = Color.FromHex("#FFB23E");

        /// <summary>Mass of each loose piece of a sliced body: light pieces fly far from the blast.</summary>
        public const float PieceMass = 0.12f;
        public const float PieceAngularDamping = 0.5f;

        public static readonly Color Blood = Color.FromHex("#C8102E");
        public static readonly Color BloodDark = Color.FromHex("#7A0A1E");
    }

    public static class EnemyPools
    {
        public const int EnemyStartPoolNumber = 16;
        public const int EnemyInsertPoolNumber = 4;
        public const int ProjectileStartPoolNumber = 12;
        public const int ProjectileInsertPoolNumber = 4;
    }

    public static class Projectile
    {
        public const float Radius = 0.16f;
        public const float ColliderRadius = 0.22f;
        public static readonly Color Core = Color.FromHex("#FFE27A");
        public static readonly Color Glow = Color.FromHex("#FF7A1A");
    }
}
