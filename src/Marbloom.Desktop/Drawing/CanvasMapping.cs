using System.Numerics;
using Marbloom.Engine.UI;

namespace Marbloom.Desktop.Drawing;

/// <summary>
/// A canvas's units for one frame: points in the canvas's space (as its elements' positions are) to window pixels, the
/// canvas scale read once rather than per point.
/// </summary>
internal readonly struct CanvasMapping : IWindowMapping
{
    private readonly Vector3 _origin;
    private readonly Vector2 _centre;

    public CanvasMapping(Canvas canvas, Vector3 origin, int screenWidth, int screenHeight)
    {
        _origin = origin;
        _centre = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
        PixelsPerUnit = canvas.ScaleFactor;
    }

    public float PixelsPerUnit { get; }

    public Vector2 ToWindow(Vector3 point)
    {
        var local = point - _origin;
        return new Vector2(_centre.X + (local.X * PixelsPerUnit), _centre.Y - (local.Y * PixelsPerUnit));
    }
}
