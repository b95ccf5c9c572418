using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.StateMachines;

namespace Marbloom.Game.Actions;

/// <summary>
/// Draws the uniform quadratic B-spline of <see cref="controlPoints"/> with a line object of its own: a chain of quadratic
/// Bézier segments from midpoint to midpoint of neighbouring objects, each bent toward the object between them. Each
/// entry adds a line; the action keeps only the latest one.
/// </summary>
public sealed class DrawSpline : LineDrawingAction
{
    public Param<List<SceneObject?>> controlPoints = new([]);
    public Param<List<string>> labels = new([]);

    public override void Reset()
    {
        base.Reset();
        destroyOnExit = false;
    }

    public override void OnEnter()
    {
        // The line of an earlier entry stays in the scene; only the latest is the action's to destroy.
        if (Sample(CreateLine()) && !everyFrame)
            Finish();
    }

    public override void OnUpdate()
    {
        if (LatestLine is not { } renderer)
            return;
        renderer.StartColor = startColour.Value;
        renderer.EndColor = endColour.Value;
        Sample(renderer);
    }

    /// <summary>One pass over the segments; false when it stopped at an empty control entry.</summary>
    private bool Sample(LineRenderer renderer)
    {
        if (numberOfPoints.Value <= 1)
            numberOfPoints.Value = 2;
        var n = numberOfPoints.Value;
        var objects = controlPoints.Value;
        var m = objects?.Count ?? 0;

        // Fewer than two objects would make a negative count; the line is then empty, as with two.
        renderer.PositionCount = Math.Max(n * (m - 2), 0);
        for (var i = 0; i < m - 2; i++)
        {
            var first = objects![i];
            var bend = objects[i + 1];
            var next = objects[i + 2];
            if (!LineObject.Exists(first) || !LineObject.Exists(bend) || !LineObject.Exists(next))
            {
                Log.Message("returning");
                return false;
            }

            var p0 = first.Transform.Position;
            var p1 = bend.Transform.Position;
            var p2 = next.Transform.Position;
            var a = 0.5f * (p0 + p1);
            var c = p1;
            var b = 0.5f * (p1 + p2);
            var divisor = (float)(i == m - 3 ? n - 1 : n);
            var step = 1f / divisor;
            for (var j = 0; j < n; j++)
                renderer.SetPosition((i * n) + j, LineObject.Bezier(a, c, b, j * step));
        }

        return true;
    }
}
