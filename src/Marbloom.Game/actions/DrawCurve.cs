using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.StateMachines;

namespace Marbloom.Game.Actions;

/// <summary>
/// Draws a quadratic Bézier curve from <see cref="start"/> to <see cref="end"/>, bent toward <see cref="middle"/>, with a
/// line object of its own. Each entry replaces the line of the entry before; with <see cref="everyFrame"/> the curve and
/// its style follow the objects and variables every frame.
/// </summary>
public sealed class DrawCurve : LineDrawingAction
{
    public Param<SceneObject?> start = Param<SceneObject?>.None();
    public Param<SceneObject?> middle = Param<SceneObject?>.None();
    public Param<SceneObject?> end = Param<SceneObject?>.None();

    private bool _reportedMissing;

    public override void Reset()
    {
        start = Param<SceneObject?>.None();
        middle = Param<SceneObject?>.None();
        end = Param<SceneObject?>.None();
        base.Reset();
    }

    public override void OnEnter()
    {
        DestroyLine();
        _reportedMissing = false;
        Sample(CreateLine());
        if (!everyFrame)
            Finish();
    }

    public override void OnUpdate()
    {
        if (LatestLine is not { } renderer)
            return;
        ApplyStyle(renderer);
        Sample(renderer);
    }

    private void Sample(LineRenderer renderer)
    {
        var first = start.Value;
        var bend = middle.Value;
        var last = end.Value;
        if (!LineObject.Exists(first) || !LineObject.Exists(bend) || !LineObject.Exists(last))
        {
            // Reported once per entry: a following curve would otherwise repeat it every frame.
            if (!_reportedMissing)
                Machine.LogError($"{nameof(DrawCurve)}: start, middle and end must each hold an object; the line is left as it was");
            _reportedMissing = true;
            return;
        }

        var n = numberOfPoints.Value;
        if (n > 0)
            renderer.PositionCount = n;
        var p0 = first.Transform.Position;
        var p1 = bend.Transform.Position;
        var p2 = last.Transform.Position;

        // A single point would sit at t = 0 / 0; it is shown at the start instead.
        var lastIndex = n - 1;
        for (var i = 0; i < n; i++)
        {
            var t = lastIndex == 0 ? 0f : i / (float)lastIndex;
            renderer.SetPosition(i, LineObject.Bezier(p0, p1, p2, t));
        }
    }
}
