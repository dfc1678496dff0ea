using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>Draws the rope as a straight line from its start transform to its end transform.</summary>
public sealed class RopeLine : Behaviour
{
    public LineRenderer? Line { get; set; }
    public Transform? Start { get; set; }
    public Transform? End { get; set; }

    protected override void OnEnabled() => Follow();

    // Late, so the line meets the gun tip after the animator has posed the hand this frame.
    protected override void OnLateFrame() => Follow();

    private void Follow()
    {
        if (Line is null || Start is null || End is null) return;
        if (Line.PointCount != 2) Line.SetPointCount(2);
        Line.SetPoint(0, Start.Position);
        Line.SetPoint(1, End.Position);
    }
}
