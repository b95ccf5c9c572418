using System.Numerics;
using Marbloom.Engine.Timing;

namespace Marbloom.Engine.Rendering;

/// <summary>
/// Lines drawn in the world for one frame only, for seeing what a ray or a query does. A line added while a frame runs
/// is drawn after that frame; the next frame starts with none. The storage is kept, so drawing them allocates nothing.
/// </summary>
public sealed class DebugDraw(GameClock clock)
{
    private readonly List<DebugLine> _lines = [];
    private long _frame = -1;

    /// <summary>The lines of the frame that ran last.</summary>
    public IReadOnlyList<DebugLine> Lines
    {
        get
        {
            DropOld();
            return _lines;
        }
    }

    public void Line(Vector3 from, Vector3 to, Color color)
    {
        DropOld();
        _lines.Add(new DebugLine(from, to, color));
    }

    private void DropOld()
    {
        if (_frame == clock.FrameCount)
            return;
        _lines.Clear();
        _frame = clock.FrameCount;
    }
}

/// <summary>A straight world-space line of one frame, one pixel wide.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);
