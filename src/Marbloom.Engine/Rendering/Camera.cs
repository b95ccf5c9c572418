using System.Numerics;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.Rendering;

/// <summary>
/// An orthographic view of the world. Its object's position is the centre of the view and its rotation turns the view;
/// it looks along its local +z, so a point's screen z is its distance in front of the camera. Screen points are pixels
/// with x from the left and y from the bottom, like the safe area.
/// </summary>
public sealed class Camera : Component
{
    public const string MAIN_CAMERA_TAG = "MainCamera";

    /// <summary>Half the height of the view, in world units; the width follows from the screen's aspect.</summary>
    public float OrthographicSize = 5f;

    public Color BackgroundColor = Color.FromBytes(24, 20, 36);

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            if (!(OrthographicSize > 0f))
                throw new InvalidOperationException($"Camera '{SceneObject.Name}' needs a positive OrthographicSize, got {OrthographicSize}.");
            return Runtime.Screen.Height / (2f * OrthographicSize);
        }
    }

    /// <summary>Maps a world point to screen pixels (y up) and its distance along the view (row vectors: point * matrix).</summary>
    public Matrix4x4 WorldToScreenMatrix
    {
        get
        {
            var scale = PixelsPerUnit;
            var screen = Runtime.Screen;
            var view = Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));
            return view * Matrix4x4.CreateScale(scale, scale, 1f) * Matrix4x4.CreateTranslation(screen.Width * 0.5f, screen.Height * 0.5f, 0f);
        }
    }

    /// <summary>The first active and enabled camera, in hierarchy order of the loaded scenes, whose object is tagged "MainCamera".</summary>
    public static Camera? Main(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var scenes = runtime.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootTransforms;
            for (var i = 0; i < roots.Count; i++)
            {
                var found = FindMain(roots[i]);
                if (found is not null)
                    return found;
            }
        }

        return null;
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => Vector3.Transform(world, WorldToScreenMatrix);

    /// <summary>The world point under a screen pixel (y from the bottom) at <c>screen.Z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var scale = PixelsPerUnit;
        var size = Runtime.Screen;
        var view = new Vector3((screen.X - (size.Width * 0.5f)) / scale, (screen.Y - (size.Height * 0.5f)) / scale, screen.Z);
        return Transform.Position + Vector3.Transform(view, Transform.Rotation);
    }

    private static Camera? FindMain(Transform node)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
            return null;
        if (obj.Tag == MAIN_CAMERA_TAG && obj.GetComponent<Camera>() is { IsActiveAndEnabled: true } camera)
            return camera;
        for (var i = 0; i < node.ChildCount; i++)
        {
            var found = FindMain(node.GetChild(i));
            if (found is not null)
                return found;
        }

        return null;
    }
}
