using System.Numerics;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Game;

public static partial class SceneValues
{
    public static class Leaderboard
    {
        /// <summary>The leagues, lowest first: bigger leagues and longer climbs further up.</summary>
        public static readonly LeagueData[] Leagues =
        {
            new("BRONZE", 50, 5, 10),
            new("SILVER", 100, 8, 16),
            new("GOLD", 200, 12, 24),
            new("PLATINUM", 350, 18, 34),
            new("DIAMOND", 500, 25, 50),
        };

        /// <summary>Badge colours by league, in the order of <see cref="Leagues"/>; leagues beyond the list take the last.</summary>
        public static readonly Color[] LeagueColors =
        {
            Color.FromHex("#D9894A"), Color.FromHex("#9FB0C8"), Color.FromHex("#F5B82E"),
            Color.FromHex("#35C9B8"), Color.FromHex("#5A9CFF"),
        };

        public const int RowCount = 5;

        /// <summary>The table's size on its canvas; the window of rows inside is scaled up from its own units.</summary>
        public static readonly Vector2 TableSize = new(1000f, 1040f);

        public const float WindowWidth = 420f;
        public const float WindowScale = 2.1f;

        public static readonly Color Card = Color.FromHex("#F4F0FF");
        public static readonly Color Well = Color.FromHex("#E4DAFB");
        public static readonly Color Track = Color.FromHex("#D9CFF4");
        public static readonly Color LockedCup = Color.FromHex("#C4BCD9");
        public static readonly Color BadgeBackground = Color.FromHex("#FFFFFF");
        public static readonly Color CompetitorBackground = Color.FromHex("#FFFFFF");
        public static readonly Color CompetitorText = Color.FromHex("#2B2350");
        public static readonly Color CompetitorRankText = Color.FromHex("#7C6CF7");
        public static readonly Color PlayerBackground = Color.FromHex("#FF6A3D");
        public static readonly Color PlayerText = Color.FromHex("#FFFFFF");
        public static readonly Color FirstPlaceFrame = Color.FromHex("#FFD25A");
        public static readonly Color PlayerFrame = Color.FromHex("#FFFFFF");
        public static readonly Color ScoreIcon = Color.FromHex("#FFC93C");
        public static readonly Color RowShadow = new(0.17f, 0.12f, 0.33f, 0.16f);
        public static readonly Color FlagBorder = new(0.17f, 0.12f, 0.33f, 0.3f);
    }
}
