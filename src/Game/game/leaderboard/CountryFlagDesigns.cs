/*
 * Builds the leaderboard's flags as lists of coloured shapes placed by fractions of the flag's
 * rectangle, with y running upwards. CreateContainer wraps the result of CreateDictionary, which
 * assembles the flags through pattern helpers (stripes, crosses, diagonals), and those end in the
 * small factories at the bottom that make a single FlagPart. Order carries meaning:
 * CountryFlagPicture lays the parts over the field in list order, so a later part covers an
 * earlier one. Default and RestOfWorld are single shared instances, while the other flags are made
 * anew on each CreateDictionary call.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>
/// The flags the leaderboard knows, drawn as simplified shapes on a 3:2 field (stripes, crosses, discs, stars),
/// plus the player's "rest of the world" globe and the flag for unknown codes.
/// </summary>
public static class CountryFlagDesigns
{
    /// <summary>Width over height of every flag; discs and stars are kept round with it.</summary>
    public const float Aspect = 1.5f;

    /// <summary>The code of the flag the player's row shows.</summary>
    public const string RestOfWorldCode = "row";

    /// <summary>
    /// Must stay above Default and RestOfWorld: static initialisers run in textual order, and both
    /// read this colour while they are being built.
    /// </summary>
    private static readonly Color White = Color.FromHex("#FFFFFF");

    /// <summary>
    /// CountryFlagsContainer.GetFlag falls back to this flag when a code has no entry, so it is
    /// passed as the container's default and has no key in the dictionary.
    /// </summary>
    public static CountryFlag Default { get; } = new("Unknown", Color.FromHex("#A7A3BC"),
        Ring(White, new Vector2(0.5f, 0.5f), 0.52f, 2.2f),
        Disc(White, new Vector2(0.5f, 0.5f), 0.14f));

    /// <summary>
    /// The two green patches call Part directly with separate width and height, so they are not
    /// round as a Disc would be. The ring has the disc's diameter, 0.8, and comes last so that it
    /// outlines the disc's edge.
    /// </summary>
    public static CountryFlag RestOfWorld { get; } = new("Rest of the world", Color.FromHex("#2F6FD6"),
        Disc(Color.FromHex("#5CC8F5"), new Vector2(0.5f, 0.5f), 0.8f),
        Part(PictureShape.Ellipse, Color.FromHex("#2FB26A"), new Vector2(0.44f, 0.6f), new Vector2(0.16f, 0.3f)),
        Part(PictureShape.Ellipse, Color.FromHex("#2FB26A"), new Vector2(0.57f, 0.38f), new Vector2(0.12f, 0.26f)),
        Ring(White, new Vector2(0.5f, 0.5f), 0.8f, 1.6f));

    /// <summary>A fresh dictionary of every country flag and the rest-of-the-world flag, by lower-case code.</summary>
    public static CountryFlagsDictionary CreateDictionary()
    {
        // Keys must be lower case, because GetFlag lower-cases a code before looking it up and
        // would miss any other spelling. GetRandomCountryCode draws from these keys too, so "row"
        // can come up like any country. A colour repeated side by side in Bands widens its stripe:
        // Spain's four entries give quarters of red around a yellow half.
        var flags = new CountryFlagsDictionary
        {
            [RestOfWorldCode] = RestOfWorld,
            ["fr"] = Bands("France", false, "#0055A4", "#FFFFFF", "#EF4135"),
            ["it"] = Bands("Italy", false, "#009246", "#FFFFFF", "#CE2B37"),
            ["de"] = Bands("Germany", true, "#1B1B1B", "#DD0000", "#FFCE00"),
            ["nl"] = Bands("Netherlands", true, "#AE1C28", "#FFFFFF", "#21468B"),
            ["at"] = Bands("Austria", true, "#C8102E", "#FFFFFF", "#C8102E"),
            ["be"] = Bands("Belgium", false, "#1B1B1B", "#FDDA24", "#EF3340"),
            ["ie"] = Bands("Ireland", false, "#169B62", "#FFFFFF", "#FF883E"),
            ["es"] = Bands("Spain", true, "#C60B1E", "#FFC400", "#FFC400", "#C60B1E"),
            ["pl"] = Bands("Poland", true, "#FFFFFF", "#DC143C"),
            ["ua"] = Bands("Ukraine", true, "#0057B7", "#FFD700"),
            ["ng"] = Bands("Nigeria", false, "#008751", "#FFFFFF", "#008751"),
            ["jp"] = new CountryFlag("Japan", White, Disc(Color.FromHex("#BC002D"), new Vector2(0.5f, 0.5f), 0.6f)),
            ["bd"] = new CountryFlag("Bangladesh", Color.FromHex("#006A4E"), Disc(Color.FromHex("#F42A41"), new Vector2(0.45f, 0.5f), 0.6f)),
            ["se"] = NordicCross("Sweden", "#006AA7", "#FECC00", null),
            ["dk"] = NordicCross("Denmark", "#C8102E", "#FFFFFF", null),
            ["fi"] = NordicCross("Finland", "#FFFFFF", "#002F6C", null),
            ["no"] = NordicCross("Norway", "#BA0C2F", "#FFFFFF", "#00205B"),
            ["is"] = NordicCross("Iceland", "#02529C", "#FFFFFF", "#DC1E35"),
            ["ch"] = new CountryFlag("Switzerland", Color.FromHex("#D52B1E"),
                Box(White, 0.44f, 0.2f, 0.56f, 0.8f),
                Box(White, 0.3f, 0.4f, 0.7f, 0.6f)),
            ["us"] = UnitedStates(),
            ["gb"] = UnitedKingdom(),
            ["br"] = new CountryFlag("Brazil", Color.FromHex("#009C3B"),
                Polygon(Color.FromHex("#FFDF00"), new(0.5f, 0.9f), new(0.92f, 0.5f), new(0.5f, 0.1f), new(0.08f, 0.5f)),
                Disc(Color.FromHex("#002776"), new Vector2(0.5f, 0.5f), 0.46f)),
            ["ca"] = WithParts(Bands("Canada", false, "#D80621", "#FFFFFF", "#FFFFFF", "#D80621"),
                Star(Color.FromHex("#D80621"), new Vector2(0.5f, 0.5f), 0.56f, 9, 0.55f)),
            ["tr"] = new CountryFlag("Turkey", Color.FromHex("#E30A17"),
                Disc(White, new Vector2(0.4f, 0.5f), 0.5f),
                Disc(Color.FromHex("#E30A17"), new Vector2(0.44f, 0.5f), 0.4f),
                Star(White, new Vector2(0.6f, 0.5f), 0.26f, 5, 0.45f)),
            ["vn"] = new CountryFlag("Vietnam", Color.FromHex("#DA251D"), Star(Color.FromHex("#FFFF00"), new Vector2(0.5f, 0.5f), 0.62f, 5, 0.4f)),
            ["cn"] = new CountryFlag("China", Color.FromHex("#DE2910"),
                Star(Color.FromHex("#FFDE00"), new Vector2(0.17f, 0.72f), 0.32f, 5, 0.4f),
                Star(Color.FromHex("#FFDE00"), new Vector2(0.33f, 0.9f), 0.11f, 5, 0.4f),
                Star(Color.FromHex("#FFDE00"), new Vector2(0.4f, 0.79f), 0.11f, 5, 0.4f),
                Star(Color.FromHex("#FFDE00"), new Vector2(0.4f, 0.63f), 0.11f, 5, 0.4f),
                Star(Color.FromHex("#FFDE00"), new Vector2(0.33f, 0.52f), 0.11f, 5, 0.4f)),
            ["gr"] = Greece(),
            ["in"] = WithParts(Bands("India", true, "#FF9933", "#FFFFFF", "#138808"),
                Ring(Color.FromHex("#000080"), new Vector2(0.5f, 0.5f), 0.28f, 1.2f)),
            ["ar"] = WithParts(Bands("Argentina", true, "#74ACDF", "#FFFFFF", "#74ACDF"),
                Disc(Color.FromHex("#F6B40E"), new Vector2(0.5f, 0.5f), 0.22f)),
            ["mx"] = WithParts(Bands("Mexico", false, "#006847", "#FFFFFF", "#CE1126"),
                Disc(Color.FromHex("#B8862B"), new Vector2(0.5f, 0.5f), 0.26f)),
            ["cz"] = WithParts(Bands("Czechia", true, "#FFFFFF", "#D7141A"),
                Polygon(Color.FromHex("#11457E"), new(0f, 0f), new(0.5f, 0.5f), new(0f, 1f))),
            ["pt"] = new CountryFlag("Portugal", Color.FromHex("#FF0000"),
                Box(Color.FromHex("#006600"), 0f, 0f, 0.4f, 1f),
                Disc(Color.FromHex("#FFCC00"), new Vector2(0.4f, 0.5f), 0.42f),
                Disc(Color.FromHex("#FF0000"), new Vector2(0.4f, 0.5f), 0.24f)),
        };
        return flags;
    }

    /// <summary>The container of the shipped flags with the unknown-code flag as its default.</summary>
    public static CountryFlagsContainer CreateContainer() => new(Default, CreateDictionary());

    /// <summary>Equal stripes: horizontal ones listed top to bottom, vertical ones left to right.</summary>
    private static CountryFlag Bands(string name, bool horizontal, params string[] colours)
    {
        // At least one colour is required: with none, the loop is skipped and reading colours[0]
        // for the field throws.
        int n = colours.Length;
        var parts = new FlagPart[n];
        for (int i = 0; i < n; i++)
        {
            // The cast keeps the division from truncating to 0. Both edges come from the index
            // rather than a running sum, so one stripe's b is the next one's a: with n = 3, stripe
            // 1 runs from 0.333 to 0.667.
            float a = (float)i / n, b = (float)(i + 1) / n;
            var colour = Color.FromHex(colours[i]);
            // Since y grows upwards, horizontal stripes are flipped to put the first colour on
            // top: with n = 3, stripe 0 covers y from 0.667 to 1.
            parts[i] = horizontal ? Box(colour, 0f, 1f - b, 1f, 1f - a) : Box(colour, a, 0f, b, 1f);
        }
        return new CountryFlag(name, Color.FromHex(colours[0]), parts);
    }

    /// <summary>An off-centre cross, with an optional narrower cross of a third colour inside it.</summary>
    private static CountryFlag NordicCross(string name, string field, string cross, string? inner)
    {
        var crossColour = Color.FromHex(cross);
        // The arms look equally thick despite different numbers: 0.16 of the width times the 1.5
        // aspect is 0.24 of the height, the same as 0.62 - 0.38. A change to one arm needs the
        // matching change in the other.
        var parts = new List<FlagPart>
        {
            Box(crossColour, 0.28f, 0f, 0.44f, 1f),
            Box(crossColour, 0f, 0.38f, 1f, 0.62f),
        };
        if (inner is not null)
        {
            var innerColour = Color.FromHex(inner);
            // Half as thick as the outer cross and on the same centre lines (x 0.36, y 0.5), so an
            // even border of the cross colour stays visible; 0.08 * 1.5 matches 0.56 - 0.44.
            parts.Add(Box(innerColour, 0.32f, 0f, 0.40f, 1f));
            parts.Add(Box(innerColour, 0f, 0.44f, 1f, 0.56f));
        }
        return new CountryFlag(name, Color.FromHex(field), parts.ToArray());
    }

    private static CountryFlag UnitedStates()
    {
        var red = Color.FromHex("#B22234");
        var parts = new List<FlagPart>();
        // Even indexes give seven red stripes, from y 12/13 to 1 at the top down to 0 to 1/13; the
        // white field shows through as the six between them.
        for (int i = 0; i < 13; i += 2) parts.Add(Box(red, 0f, 1f - (i + 1) / 13f, 1f, 1f - i / 13f));
        // The bottom edge at 6/13 meets the lower edge of the fourth red stripe (i = 6, 1 - 7/13).
        // It is added after the stripes so that it hides them.
        parts.Add(Box(Color.FromHex("#3C3B6E"), 0f, 6f / 13f, 0.42f, 1f));
        // Six stars stand in for the full set, at x 0.08, 0.21 and 0.34 and y 0.86 and 0.66, which
        // keeps them inside the blue box.
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
                parts.Add(Star(White, new Vector2(0.08f + col * 0.13f, 0.86f - row * 0.2f), 0.16f, 5, 0.42f));
        return new CountryFlag("United States", White, parts.ToArray());
    }

    private static CountryFlag UnitedKingdom()
    {
        var red = Color.FromHex("#C8102E");
        // Diagonals come before the upright cross, and white before red at each stage, so each red
        // band keeps a white border and the diagonals do not cut through the cross.
        return new CountryFlag("United Kingdom", Color.FromHex("#012169"),
            Saltire(White, 0.12f, false), Saltire(White, 0.12f, true),
            Saltire(red, 0.05f, false), Saltire(red, 0.05f, true),
            Box(White, 0.41f, 0f, 0.59f, 1f), Box(White, 0f, 0.36f, 1f, 0.64f),
            Box(red, 0.45f, 0f, 0.55f, 1f), Box(red, 0f, 0.42f, 1f, 0.58f));
    }

    private static CountryFlag Greece()
    {
        var blue = Color.FromHex("#0D5EAF");
        var parts = new List<FlagPart>();
        // Five blue stripes at even indexes, with the white field forming the four between them.
        for (int i = 0; i < 9; i += 2) parts.Add(Box(blue, 0f, 1f - (i + 1) / 9f, 1f, 1f - i / 9f));
        // Spans the top five ninths, down to the lower edge of the third blue stripe (i = 4). The
        // white cross laid on it next fills the middle ninth, 6/9 to 7/9, and is centred at x
        // 0.185, half of 0.37.
        parts.Add(Box(blue, 0f, 4f / 9f, 0.37f, 1f));
        parts.Add(Box(White, 0.15f, 4f / 9f, 0.22f, 1f));
        parts.Add(Box(White, 0f, 6f / 9f, 0.37f, 7f / 9f));
        return new CountryFlag("Greece", White, parts.ToArray());
    }

    private static CountryFlag WithParts(CountryFlag flag, params FlagPart[] extra)
    {
        // Builds a new flag with the extra parts last, so they are drawn over the base pattern;
        // the flag passed in is left unchanged.
        var parts = new FlagPart[flag.Parts.Count + extra.Length];
        for (int i = 0; i < flag.Parts.Count; i++) parts[i] = flag.Parts[i];
        extra.CopyTo(parts, flag.Parts.Count);
        return new CountryFlag(flag.Name, flag.Field, parts);
    }

    /// <summary>A diagonal band from corner to corner, <paramref name="halfWidth"/> wide on each side along the edges.</summary>
    private static FlagPart Saltire(Color colour, float halfWidth, bool rising)
    {
        // Each band is a hexagon whose points stay on the flag's edges, so nothing sticks out at
        // the corners. With w = 0.12 the rising one leaves the bottom-left corner through (0.12,
        // 0) and (0, 0.12) and reaches the top right through (1, 0.88) and (0.88, 1). The falling
        // one is its mirror image, top to bottom.
        float w = halfWidth;
        return rising
            ? Polygon(colour, new(0f, 0f), new(w, 0f), new(1f, 1f - w), new(1f, 1f), new(1f - w, 1f), new(0f, w))
            : Polygon(colour, new(0f, 1f), new(0f, 1f - w), new(1f - w, 0f), new(1f, 0f), new(1f, w), new(w, 1f));
    }

    private static FlagPart Box(Color colour, float minX, float minY, float maxX, float maxY) =>
        new(PictureShape.Rectangle, new Vector2(minX, minY), new Vector2(maxX, maxY), colour);

    /// <summary>
    /// The part covers the whole flag, so points given as fractions of the part are fractions of
    /// the flag as well.
    /// </summary>
    private static FlagPart Polygon(Color colour, params Vector2[] points) =>
        new(PictureShape.Polygon, Vector2.Zero, Vector2.One, colour) { Points = points };

    /// <summary>A shape centred at a point of the flag, its size in fractions of the flag's width and height.</summary>
    private static FlagPart Part(PictureShape shape, Color colour, Vector2 centre, Vector2 size) =>
        new(shape, centre - size * 0.5f, centre + size * 0.5f, colour);

    /// <summary>A round shape whose diameter is a fraction of the flag's height.</summary>
    private static Vector2 Round(float diameter) => new(diameter / Aspect, diameter);

    /// <summary>
    /// A diameter of 0.6 becomes a size of 0.4 by 0.6, equal lengths on a 3:2 flag; on a rectangle
    /// of another shape it would be an oval.
    /// </summary>
    private static FlagPart Disc(Color colour, Vector2 centre, float diameter) => Part(PictureShape.Ellipse, colour, centre, Round(diameter));

    /// <summary>
    /// Unlike the diameter, the thickness is not a fraction of the flag but a width in the flag's
    /// own units, so it does not go through Round.
    /// </summary>
    private static FlagPart Ring(Color colour, Vector2 centre, float diameter, float thickness) =>
        Part(PictureShape.Ring, colour, centre, Round(diameter)) with { Thickness = thickness };

    private static FlagPart Star(Color colour, Vector2 centre, float diameter, int points, float innerRatio) =>
        Part(PictureShape.Star, colour, centre, Round(diameter)) with { StarPoints = points, StarInnerRatio = innerRatio };
}
