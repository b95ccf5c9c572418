using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Mathematics;

namespace Marbloom.Engine.Rendering;

/// <summary>
/// A view of the world, orthographic (the default) or perspective. Its object's position is the eye (for an orthographic
/// view, the centre of the view) and its rotation turns the view; it looks along its local +z, so a point's screen z is its
/// distance in front of the camera. Screen points are pixels with x from the left and y from the bottom, like the safe area.
/// </summary>
public sealed class Camera : Component
{
    public const string MAIN_CAMERA_TAG = "MainCamera";

    /// <summary>True for a parallel view of fixed scale; false for a perspective view that shrinks what is far away.</summary>
    public bool Orthographic = true;

    /// <summary>Half the height of an orthographic view, in world units; the width follows from the screen's aspect.</summary>
    public float OrthographicSize = 5f;

    /// <summary>The vertical angle of a perspective view, in degrees, above 0 and below 180.</summary>
    public float FieldOfView = 60f;

    /// <summary>The depth at which the view begins, where rays through the screen start; above 0 for a perspective view.</summary>
    public float NearClipPlane = 0.3f;

    /// <summary>The depth at which the view ends; rays through the screen cross the view in its length beyond the near plane.</summary>
    public float FarClipPlane = 1000f;

    public Color BackgroundColor = Color.FromBytes(24, 20, 36);

    /// <summary>
    /// Screen pixels per world unit. Orthographic: the same at every depth. Perspective: at the target depth, where the line
    /// through the centre of the view meets the world plane z = 0 (the plane flat content lies in), or at the near plane
    /// when that line meets it nowhere beyond the near plane.
    /// </summary>
    public float PixelsPerUnit
    {
        get
        {
            var projection = Projection;
            return projection.PixelsPerUnitAt(projection.Orthographic ? 0f : TargetDepth());
        }
    }

    /// <summary>The view as it stands now; the settings it uses are checked, and a bad one fails naming the camera.</summary>
    public CameraProjection Projection
    {
        get
        {
            var screen = Runtime.Screen;
            var size = new Vector2(screen.Width, screen.Height);
            if (Orthographic)
            {
                if (!(OrthographicSize > 0f) || float.IsInfinity(OrthographicSize))
                    throw Invalid($"needs a positive OrthographicSize, got {OrthographicSize}");
                if (!float.IsFinite(NearClipPlane))
                    throw Invalid($"needs a finite NearClipPlane, got {NearClipPlane}");
                return new CameraProjection(Transform.Position, Transform.Rotation, size, orthographic: true, screen.Height / (2f * OrthographicSize), NearClipPlane);
            }

            if (!(FieldOfView > 0f && FieldOfView < 180f))
                throw Invalid($"needs a FieldOfView above 0 and below 180 degrees, got {FieldOfView}");
            if (!(NearClipPlane > 0f) || !(FarClipPlane > NearClipPlane) || float.IsInfinity(FarClipPlane))
                throw Invalid($"needs 0 < NearClipPlane < FarClipPlane, got {NearClipPlane} and {FarClipPlane}");
            var focal = screen.Height * 0.5f / MathF.Tan(FieldOfView * MathF.PI / 360f);
            return new CameraProjection(Transform.Position, Transform.Rotation, size, orthographic: false, focal, NearClipPlane);
        }
    }

    /// <summary>
    /// Maps a world point to screen pixels (y up) and its distance along the view (row vectors: point * matrix). Only an
    /// orthographic view is a matrix on 3D points; a perspective one divides by depth, so use <see cref="WorldToScreenPoint"/>.
    /// </summary>
    public Matrix4x4 WorldToScreenMatrix
    {
        get
        {
            if (!Orthographic)
                throw Invalid("has a perspective view, which divides by depth and has no world-to-screen matrix");
            var projection = Projection;
            var scale = projection.PixelsPerUnitAt(0f);
            var screen = Runtime.Screen;
            return projection.WorldToViewMatrix * Matrix4x4.CreateScale(scale, scale, 1f) * Matrix4x4.CreateTranslation(screen.Width * 0.5f, screen.Height * 0.5f, 0f);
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

    /// <summary>Screen pixels (y from the bottom) of a world point; z is its depth in front of the camera, negative behind it.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => Projection.WorldToScreen(world);

    /// <summary>The world point under a screen pixel (y from the bottom) at <c>screen.Z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => Projection.ScreenToWorld(screen);

    /// <summary>The world ray through a screen pixel (y from the bottom), starting on the near clip plane; its z is not used.</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint) => Projection.ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));

    private float TargetDepth()
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
        var depth = -Transform.Position.Z / forward.Z;
        return float.IsFinite(depth) && depth > NearClipPlane ? depth : NearClipPlane;
    }

    private InvalidOperationException Invalid(string problem) => new($"Camera '{SceneObject.Name}' {problem}.");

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
