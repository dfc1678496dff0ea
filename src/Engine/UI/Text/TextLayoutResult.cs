using System.Numerics;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Engine.UI;

/// <summary>
/// One piece of a laid-out line with a single style, in the label's local units: <see cref="TopLeft"/> is
/// the top-left corner of the run's line box (y up, so the box extends downward from it). <see cref="Text"/> is
/// a slice of the label's plain text: laying out a line or a styled part copies no characters.
/// </summary>
public readonly record struct TextRunLayout(ReadOnlyMemory<char> Text, Vector2 TopLeft, float Width, int Line, bool Bold, Color? Color);

/// <summary>A label's text after wrapping, alignment and best fit.</summary>
public sealed class TextLayoutResult
{
    /// <summary>Runs a label has room for from the start (a label's first layout happens while it is drawn).</summary>
    internal const int InitialRuns = 4;

    internal readonly List<TextRunLayout> RunList = new(InitialRuns);

    public IReadOnlyList<TextRunLayout> Runs => RunList;

    /// <summary>Lines shown (after truncation).</summary>
    public int LineCount { get; internal set; }

    /// <summary>The font size used: the label's own, or the best fit when auto-sizing.</summary>
    public float FontSize { get; internal set; }

    /// <summary>Line height including the line spacing.</summary>
    public float LineHeight { get; internal set; }

    /// <summary>Widest line and the height of the shown lines.</summary>
    public Vector2 ContentSize { get; internal set; }

    /// <summary>Some lines were dropped because they fell below the rectangle.</summary>
    public bool Truncated { get; internal set; }
}
