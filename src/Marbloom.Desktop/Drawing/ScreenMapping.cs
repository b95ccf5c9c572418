using System.Numerics;
using Marbloom.Engine.Rendering;

namespace Marbloom.Desktop.Drawing;

/// <summary>
/// The main camera's view for one frame: world points to window pixels from the top-left, as Raylib draws. Under
/// perspective, points are divided by their depth; a point nearer than the near clip plane (or behind the camera) is
/// taken at the near plane, since nothing is clipped and a division by a depth near 0 would throw it off to infinity.
/// </summary>
internal readonly struct ScreenMapping : IWindowMapping
{
    private readonly CameraProjection _projection;
    private readonly int _screenHeight;

    public ScreenMapping(Camera camera, int screenHeight)
    {
        _projection = camera.Projection;
        _screenHeight = screenHeight;
        PixelsPerUnit = camera.PixelsPerUnit;
    }

    /// <summary>
    /// Window pixels per world unit, for sizes that do not follow the projection point by point (line widths, particles).
    /// Orthographic: exact everywhere. Perspective: the scale at the camera's target depth, where the centre of the view
    /// meets the world plane z = 0 (see <see cref="Camera.PixelsPerUnit"/>); nearer things are drawn too thin by that measure.
    /// </summary>
    public float PixelsPerUnit { get; }

    public Vector2 ToWindow(Vector3 world)
    {
        var view = _projection.WorldToView(world);
        if (!_projection.Orthographic && view.Z < _projection.NearClipPlane)
            view.Z = _projection.NearClipPlane;
        var screen = _projection.ViewToScreen(view);

        // The engine counts screen y from the bottom; the window counts it from the top.
        return new Vector2(screen.X, _screenHeight - screen.Y);
    }
}
