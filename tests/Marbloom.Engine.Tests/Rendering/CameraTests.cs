/*
 * Checks the camera's conversions between world points, screen pixels and rays, for orthographic
 * and perspective views, and the choice of the main camera. Screen x and y are pixels from the
 * bottom left, and z is the depth in front of the camera, which ScreenToWorldPoint needs to undo
 * the projection. Most of the geometry is therefore tested as a round trip. Settings can be
 * assigned freely; bad ones fail when a conversion uses them, with the camera's name in the
 * message.
 */
using System.Numerics;
using Marbloom.Engine.Mathematics;
using Marbloom.Engine.Rendering;

namespace Marbloom.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The default size of 5 is half the view height in units, so 960 pixels give 960 / 10 = 96 per
    /// unit: offset (1, -1) lands on (270 + 96, 480 - 96) = (366, 384). At 540 pixels high it is 54
    /// per unit, and width merely shows more of the world.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0f, 270f, 480f)]
    [InlineData(540, 960, -2.8125f, -5f, 0f, 0f)]
    [InlineData(540, 960, 2.8125f, 5f, 540f, 960f)]
    [InlineData(540, 960, 1f, -1f, 366f, 384f)]
    [InlineData(960, 540, 8.888889f, 5f, 960f, 540f)]
    [InlineData(960, 540, -8.888889f, 0f, 0f, 270f)]
    public void World_points_map_to_pixels_from_the_bottom_left_with_the_height_fixed_by_the_size(
        int width, int height, float offsetX, float offsetY, float screenX, float screenY)
    {
        var camera = CreateCamera(new Runtime(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height }), new Vector3(3, 4, -10));

        var screen = camera.WorldToScreenPoint(new Vector3(3 + offsetX, 4 + offsetY, 2));

        Assert.Equal(screenX, screen.X, 2);
        Assert.Equal(screenY, screen.Y, 2);
        // Depth is measured from the camera: 2 - (-10) = 12.
        Assert.Equal(12f, screen.Z, 4);
        var back = camera.ScreenToWorldPoint(screen);
        Assert.Equal(new Vector3(3 + offsetX, 4 + offsetY, 2), back, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void A_rolled_camera_turns_the_view_and_a_smaller_size_zooms_in()
    {
        // The expected values rest on the default screen of 540 x 960, whose centre is (270, 480).
        var camera = CreateCamera(new Runtime(), Vector3.Zero);
        camera.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        camera.OrthographicSize = 2.5f;

        // Rolled a quarter turn to the left, the camera sees world +x as screen down; 2.5 units cover half the height.
        var screen = camera.WorldToScreenPoint(new Vector3(1, 0, 0));

        Assert.Equal(270f, screen.X, 2);
        // 960 / (2 * 2.5) = 192 pixels per unit, twice the scale of the default size.
        Assert.Equal(480f - 192f, screen.Y, 2);
        Assert.Equal(new Vector3(1, 0, 0), camera.ScreenToWorldPoint(screen), new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void Main_is_the_first_active_enabled_camera_tagged_MainCamera_in_hierarchy_order()
    {
        var runtime = new Runtime();
        Assert.Null(Camera.Main(runtime));

        // Enabled and active but without the tag, so it must be passed over although it comes
        // first.
        runtime.CreateObject("untagged").AddComponent<Camera>();
        var parent = runtime.CreateObject("rig");
        // Sits under "rig", which precedes the later cameras in the hierarchy. It is the answer as
        // soon as the rig is active.
        var underRig = CreateCamera(runtime, Vector3.Zero, parent.Transform);
        var disabled = CreateCamera(runtime, Vector3.Zero);
        disabled.Enabled = false;
        var expected = CreateCamera(runtime, Vector3.Zero);
        CreateCamera(runtime, Vector3.Zero);
        // Deactivating the parent rules out the child camera although its own Enabled is
        // untouched.
        parent.SetActive(false);

        Assert.Same(expected, Camera.Main(runtime));
        // The answer changes with the hierarchy's state, so a result kept from the earlier call
        // would be wrong here.
        parent.SetActive(true);
        Assert.Same(underRig, Camera.Main(runtime));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_size_that_is_not_positive_fails_with_the_camera_named(float size)
    {
        var camera = CreateCamera(new Runtime(), Vector3.Zero);
        // The setter takes the value as it is; the exception belongs to the conversion below. NaN
        // needs its own row because a plain "size <= 0" test is false for it.
        camera.OrthographicSize = size;

        var failure = Assert.Throws<InvalidOperationException>(() => camera.WorldToScreenPoint(Vector3.Zero));
        Assert.Contains("'camera'", failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Pixels per unit are the focal length over the depth. At depth 10 one unit is 83.14 pixels,
    /// so x = 1 gives 270 + 83.14 = 353.14; at depth 20 it is 41.57, so x = -2 gives 186.86. The
    /// last row lies outside the screen and must not be clamped, or it could not map back.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 270f, 480f, 10f)]
    [InlineData(1f, 0f, 0f, 353.1384f, 480f, 10f)]
    [InlineData(-2f, 3f, 10f, 186.8616f, 604.7076f, 20f)]
    [InlineData(0.5f, -1f, -9f, 685.6922f, -351.3844f, 1f)]
    public void A_perspective_view_divides_by_depth_and_maps_back_at_that_depth(float x, float y, float z, float screenX, float screenY, float depth)
    {
        // 60 degrees over 960 pixels: the focal length is 480 / tan(30 degrees) = 831.38 pixels.
        var camera = CreateCamera(new Runtime(), new Vector3(0, 0, -10));
        camera.Orthographic = false;
        camera.FieldOfView = 60f;

        var screen = camera.WorldToScreenPoint(new Vector3(x, y, z));

        Assert.Equal(new Vector3(screenX, screenY, depth), screen, new Vector3Comparer(1e-2f));
        Assert.Equal(new Vector3(x, y, z), camera.ScreenToWorldPoint(screen), new Vector3Comparer(1e-4f));
    }

    [Theory]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(true, 30f, -20f, 15f)]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(false, 30f, -20f, 15f)]
    public void The_ray_through_a_projected_point_starts_on_the_near_plane_and_passes_through_the_point(bool orthographic, float pitch, float yaw, float roll)
    {
        var camera = CreateCamera(new Runtime(), new Vector3(1, 2, -10));
        camera.Orthographic = orthographic;
        camera.NearClipPlane = 0.5f;
        camera.Transform.LocalEulerAngles = new Vector3(pitch, yaw, roll);
        // The camera looks along its local +z, turned by its rotation.
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);

        foreach (var world in new[] { new Vector3(1, 2, 0), new Vector3(3.5f, -1, 4), new Vector3(-2, 4, 12) })
        {
            var ray = camera.ScreenPointToRay(camera.WorldToScreenPoint(world));

            Assert.Equal(1f, ray.Direction.Length(), 4);
            // The near distance is measured along the view direction, not along the ray, so it is
            // 0.5 for slanted perspective rays as well.
            Assert.Equal(0.5f, Vector3.Dot(ray.Origin - camera.Transform.Position, forward), 3);
            // Projecting the point onto the unit direction gives its distance along the ray.
            // GetPoint at that distance returns the same point if the ray really passes through
            // it.
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            Assert.Equal(world, ray.GetPoint(along), new Vector3Comparer(1e-3f));
            // Orthographic rays run parallel to the view; perspective rays fan out, so they have
            // no common direction to compare.
            if (orthographic)
                Assert.Equal(forward, ray.Direction, new Vector3Comparer(1e-5f));
        }
    }

    [Fact]
    public void A_perspective_cameras_pixels_per_unit_hold_where_its_view_meets_the_plane_z_0()
    {
        var camera = CreateCamera(new Runtime(), new Vector3(2, 1, -8));
        camera.Orthographic = false;
        camera.FieldOfView = 50f;

        // Two points one unit apart on z = 0 give the pixel length of a unit there. The camera is
        // at z = -8, so the depth is 8.
        var unit = camera.WorldToScreenPoint(new Vector3(3, 1, 0)) - camera.WorldToScreenPoint(new Vector3(2, 1, 0));

        Assert.Equal(unit.X, camera.PixelsPerUnit, 3);
        // Half the height over the tangent of half the angle is the focal length, about 1029.4
        // pixels; divided by depth 8 this is about 128.7 per unit.
        Assert.Equal(480f / MathF.Tan(25f * MathF.PI / 180f) / 8f, camera.PixelsPerUnit, 3);
    }

    /// <summary>
    /// The field of view must lie strictly between 0 and 180 degrees, near must be above 0, and far
    /// must be beyond near: equal planes at 5 are refused.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f, 1000f)]
    [InlineData(180f, 0.3f, 1000f)]
    [InlineData(float.NaN, 0.3f, 1000f)]
    [InlineData(60f, 0f, 1000f)]
    [InlineData(60f, 5f, 5f)]
    public void Perspective_settings_out_of_range_fail_with_the_camera_named(float fieldOfView, float near, float far)
    {
        var camera = CreateCamera(new Runtime(), Vector3.Zero);
        camera.Orthographic = false;
        (camera.FieldOfView, camera.NearClipPlane, camera.FarClipPlane) = (fieldOfView, near, far);

        var failure = Assert.Throws<InvalidOperationException>(() => camera.ScreenPointToRay(Vector3.Zero));
        Assert.Contains("'camera'", failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Makes a camera that qualifies for Camera.Main. The object's name "camera" is what the
    /// failure tests look for in the messages.
    /// </summary>
    private static Camera CreateCamera(Runtime runtime, Vector3 position, Engine.Core.Transform? parent = null)
    {
        var obj = runtime.Scenes.ActiveScene.CreateObject("camera", parent);
        obj.Tag = Camera.MAIN_CAMERA_TAG;
        obj.Transform.Position = position;
        return obj.AddComponent<Camera>();
    }
}
