using System.Numerics;
using Marbloom.Engine.Mathematics;
using Marbloom.Engine.Rendering;

namespace Marbloom.Engine.Tests.Rendering;

public class CameraTests
{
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
        Assert.Equal(12f, screen.Z, 4);
        var back = camera.ScreenToWorldPoint(screen);
        Assert.Equal(new Vector3(3 + offsetX, 4 + offsetY, 2), back, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void A_rolled_camera_turns_the_view_and_a_smaller_size_zooms_in()
    {
        var camera = CreateCamera(new Runtime(), Vector3.Zero);
        camera.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        camera.OrthographicSize = 2.5f;

        // Rolled a quarter turn to the left, the camera sees world +x as screen down; 2.5 units cover half the height.
        var screen = camera.WorldToScreenPoint(new Vector3(1, 0, 0));

        Assert.Equal(270f, screen.X, 2);
        Assert.Equal(480f - 192f, screen.Y, 2);
        Assert.Equal(new Vector3(1, 0, 0), camera.ScreenToWorldPoint(screen), new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void Main_is_the_first_active_enabled_camera_tagged_MainCamera_in_hierarchy_order()
    {
        var runtime = new Runtime();
        Assert.Null(Camera.Main(runtime));

        runtime.CreateObject("untagged").AddComponent<Camera>();
        var parent = runtime.CreateObject("rig");
        var underRig = CreateCamera(runtime, Vector3.Zero, parent.Transform);
        var disabled = CreateCamera(runtime, Vector3.Zero);
        disabled.Enabled = false;
        var expected = CreateCamera(runtime, Vector3.Zero);
        CreateCamera(runtime, Vector3.Zero);
        parent.SetActive(false);

        Assert.Same(expected, Camera.Main(runtime));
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
        camera.OrthographicSize = size;

        var failure = Assert.Throws<InvalidOperationException>(() => camera.WorldToScreenPoint(Vector3.Zero));
        Assert.Contains("'camera'", failure.Message, StringComparison.Ordinal);
    }

    private static Camera CreateCamera(Runtime runtime, Vector3 position, Engine.Core.Transform? parent = null)
    {
        var obj = runtime.Scenes.ActiveScene.CreateObject("camera", parent);
        obj.Tag = Camera.MAIN_CAMERA_TAG;
        obj.Transform.Position = position;
        return obj.AddComponent<Camera>();
    }
}
