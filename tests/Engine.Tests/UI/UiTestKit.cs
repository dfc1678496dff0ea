/*
 * Provides what the UI tests share: a fixture with a host and one canvas, receivers that record
 * events, a text measurer with simple widths, and comparisons with a tolerance. Tests place boxes
 * through the fixture, convert canvas units to pixels and call the pointer helpers, each of which
 * steps the host so that events arrive before the call returns. The receivers write to a list
 * given by the test, which lets several of them share one order of events.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Engine.Tests.UI;

/// <summary>A headless host with one canvas and helpers to drive the pointer.</summary>
internal sealed class UiFixture : IDisposable
{
    /// <summary>
    /// The default screen with a match of 0 gives a scale of 1080 / 1125 = 0.96, so canvas units
    /// and pixels differ unless a test asks for 1125 × 2436.
    /// </summary>
    public UiFixture(int width = 1080, int height = 1920, float match = 0f)
    {
        Host = new HeadlessHost();
        // The size is set before the canvas is created, so that the canvas starts from the test's
        // screen.
        Host.Screen.SetSize(width, height);
        Canvas = UiFactory.CreateCanvas(World, "Canvas", 0, match);
        Ui = UiSystem.Of(World);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Canvas Canvas { get; }
    public UiSystem Ui { get; }
    public Transform Root => Canvas.Transform;

    /// <summary>A picture anchored at the canvas's lower-left corner, given by its canvas-unit rectangle.</summary>
    public Picture Box(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var p = UiFactory.CreatePicture(World, name, parent ?? Root, Color.White);
        // With both anchors on one point, the size delta is the plain size and the anchored
        // position is the offset of the lower left corner. When a parent is given, that offset
        // counts from the parent's corner, not the canvas's: -100 inside a box at 100 starts at 0.
        p.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero);
        p.RectTransform.Pivot = Vector2.Zero;
        p.RectTransform.SizeDelta = new Vector2(w, h);
        p.RectTransform.AnchoredPosition = new Vector2(x, y);
        return p;
    }

    /// <summary>Screen pixels of a canvas-unit point.</summary>
    public Vector2 Px(float x, float y) => new Vector2(x, y) * Canvas.ScaleFactor;

    /// <summary>
    /// Takes screen pixels, like the helpers below; canvas units have to go through Px first. Each
    /// call is one frame, which the tests on drag deltas and hover order depend on.
    /// </summary>
    public void MoveTo(Vector2 p)
    {
        Host.Pointer.MoveTo(p);
        Host.Step();
    }

    public void Down(Vector2 p)
    {
        Host.Pointer.Press(p);
        Host.Step();
    }

    public void Up(Vector2 p)
    {
        // The release carries its own position, so the pointer can jump and let go within the same
        // frame.
        Host.Pointer.Release(p);
        Host.Step();
    }

    /// <summary>
    /// Press and release fall in separate frames. A tap within one frame has to set the host's
    /// input directly.
    /// </summary>
    public void Tap(Vector2 p)
    {
        Down(p);
        Up(p);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every pointer event it receives into a shared journal as "name.kind".</summary>
internal sealed class PointerJournal : Behaviour, IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver,
    IPointerEnterReceiver, IPointerExitReceiver, IBeginDragReceiver, IDragReceiver, IEndDragReceiver
{
    /// <summary>
    /// Each receiver starts with a list of its own; tests that compare the order between objects
    /// replace it with a shared one.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Tag { get; set; } = "r";
    public List<(string Kind, Vector2 Position, Vector2 Delta, Vector2 Press)> Data { get; } = new();

    private void Note(string kind, PointerEvent e)
    {
        Journal.Add($"{Tag}.{kind}");
        // Position, delta and press position are copied out while the event is being handled, so
        // the record holds the values of that moment.
        Data.Add((kind, e.Position, e.Delta, e.PressPosition));
    }

    public void OnPointerDown(PointerEvent e) => Note("down", e);
    public void OnPointerUp(PointerEvent e) => Note("up", e);
    public void OnPointerClick(PointerEvent e) => Note("click", e);
    public void OnPointerEnter(PointerEvent e) => Note("enter", e);
    public void OnPointerExit(PointerEvent e) => Note("exit", e);
    public void OnBeginDrag(PointerEvent e) => Note("begin", e);
    public void OnDrag(PointerEvent e) => Note("drag", e);
    public void OnEndDrag(PointerEvent e) => Note("end", e);
}

/// <summary>Only press and click: lets tests give drags to another object.</summary>
internal sealed class ClickOnly : Behaviour, IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver
{
    /// <summary>
    /// Shared between receivers in the same way as the journal above, but without recorded
    /// positions.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Tag { get; set; } = "c";
    public void OnPointerDown(PointerEvent e) => Journal.Add($"{Tag}.down");
    public void OnPointerUp(PointerEvent e) => Journal.Add($"{Tag}.up");
    public void OnPointerClick(PointerEvent e) => Journal.Add($"{Tag}.click");
}

/// <summary>Exact metrics for layout tests: every character is half the size wide, lines are one size high.</summary>
internal sealed class MonospaceMeasurer : ITextMeasurer
{
    /// <summary>
    /// Bold is ignored, so styled runs keep the same widths as plain ones. Five characters at size
    /// 20 are 5 × 20 × 0.5 = 50 wide.
    /// </summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * 0.5f;
    public float LineHeight(float fontSize) => fontSize;
}

/// <summary>
/// Comparisons with an absolute tolerance, for values that pass through a scale or rotation. A NaN
/// fails each of them, because comparing it with the tolerance is false.
/// </summary>
internal static class Approx
{
    public static void Equal(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"Expected {expected}, got {actual}.");

    /// <summary>
    /// Measures the straight distance, so errors on both axes add up: 0.0008 on each is about
    /// 0.0011 and fails the default.
    /// </summary>
    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    /// <summary>
    /// Checks position and size one by one, each against the full tolerance.
    /// </summary>
    public static void Equal(Rect expected, Rect actual, float tolerance = 1e-3f) =>
        Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance &&
            MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"Expected {expected}, got {actual}.");
}
