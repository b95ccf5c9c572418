/*
 * Holds ScreenMapping to the camera it is built from. One test projects the same world points
 * through both and expects equal results, except that the camera counts Y from the bottom and the
 * window from the top. The other covers points without depth before a perspective eye.
 */
using System.Numerics;
using Marbloom.Desktop.Drawing;
using Marbloom.Engine;
using Marbloom.Engine.Rendering;

namespace Marbloom.Desktop.Tests.Drawing;

public sealed class ScreenMappingTests
{
    private static Camera CreateCamera(bool orthographic)
    {
        var runtime = new Runtime();
        var obj = runtime.CreateObject("camera");
        obj.Transform.Position = new Vector3(1, 2, -10);
        // Turned on three axes and moved off the origin, so a mapping that ignored rotation or
        // position would miss.
        obj.Transform.LocalEulerAngles = new Vector3(10, -15, 5);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        return camera;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Window_points_are_the_cameras_screen_points_counted_from_the_top(bool orthographic)
    {
        var camera = CreateCamera(orthographic);
        var mapping = new ScreenMapping(camera, 960);

        foreach (var world in new[] { Vector3.Zero, new Vector3(2, -1, 0), new Vector3(-3, 4, 25) })
        {
            var screen = camera.WorldToScreenPoint(world);
            var window = mapping.ToWindow(world);
            Assert.Equal(screen.X, window.X, 2);
            // With a height of 960, a camera Y of 200 is a window Y of 760.
            Assert.Equal(960f - screen.Y, window.Y, 2);
        }

        Assert.Equal(camera.PixelsPerUnit, mapping.PixelsPerUnit);
    }

    [Fact]
    public void Under_perspective_a_point_at_or_behind_the_eye_is_drawn_at_the_near_plane_not_at_infinity()
    {
        var camera = CreateCamera(orthographic: false);
        var mapping = new ScreenMapping(camera, 960);
        var eye = camera.Transform.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, camera.Transform.Rotation);

        // One unit sideways at zero depth, where a plain division by depth would give infinity.
        var atEye = mapping.ToWindow(eye + right);
        var behind = mapping.ToWindow(eye + right - (forward * 3));

        Assert.True(float.IsFinite(atEye.X) && float.IsFinite(atEye.Y) && float.IsFinite(behind.X) && float.IsFinite(behind.Y));
        var atNear = mapping.ToWindow(eye + right + (forward * camera.NearClipPlane));
        Assert.True(Vector2.Distance(atNear, atEye) < 0.01f, $"{atEye} against {atNear}");
    }
}
