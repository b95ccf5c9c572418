using System.Numerics;
using Marbloom.Engine.Rendering;

namespace Marbloom.Desktop.Drawing;

/// <summary>The main camera's view for one frame: world points to window pixels from the top-left, as Raylib draws.</summary>
internal readonly struct ScreenMapping
{
    private readonly Matrix4x4 _worldToWindow;

    public ScreenMapping(Camera camera, int screenHeight)
    {
        // The engine counts screen y from the bottom; the window counts it from the top.
        var flip = new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 0, screenHeight, 0, 1);
        _worldToWindow = camera.WorldToScreenMatrix * flip;
        PixelsPerUnit = camera.PixelsPerUnit;
    }

    public float PixelsPerUnit { get; }

    public Vector2 ToWindow(Vector3 world)
    {
        var point = Vector3.Transform(world, _worldToWindow);
        return new Vector2(point.X, point.Y);
    }
}
