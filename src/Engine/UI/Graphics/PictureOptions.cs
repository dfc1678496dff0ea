namespace Zovanteer.Engine.UI;

/// <summary>The procedural shapes a picture draws when it has no texture.</summary>
public enum PictureShape
{
    Rectangle,

    /// <summary>A rectangle with rounded corners of <see cref="Picture.CornerRadius"/>.</summary>
    RoundedRectangle,

    /// <summary>An ellipse inscribed in the rectangle (a circle when it is square).</summary>
    Ellipse,

    /// <summary>An isosceles triangle: base along the bottom edge, apex at the top centre.</summary>
    Triangle,

    /// <summary>An elliptical band <see cref="Picture.Thickness"/> wide along the inscribed ellipse.</summary>
    Ring,

    /// <summary>A star of <see cref="Picture.StarPoints"/> points, the first pointing up.</summary>
    Star,

    /// <summary>The closed polygon through <see cref="Picture.PolygonPoints"/>.</summary>
    Polygon,

    /// <summary>A pill: a rectangle whose short sides are half circles.</summary>
    Capsule,
}

/// <summary>How a fill amount below 1 cuts a picture.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Vertical,

    /// <summary>A full turn around the centre, starting at the fill origin.</summary>
    Radial360,
}

/// <summary>Where a fill starts: left or right for horizontal, bottom or top for vertical, any edge for radial.</summary>
public enum FillOrigin
{
    /// <summary>Left for horizontal fills, bottom for vertical ones, top for radial ones.</summary>
    Default,
    Left,
    Right,
    Bottom,
    Top,
}
