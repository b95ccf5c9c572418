using System.Numerics;
using Marbloom.Engine.Mathematics;

namespace Marbloom.Engine.Rendering;

/// <summary>
/// A camera's view taken at one moment, so that many points can be projected without walking the camera's transform
/// again. View space has the camera at the origin looking along +z, x to the right and y up; screen points are pixels
/// from the bottom-left corner with z the depth in front of the camera.
/// </summary>
public readonly struct CameraProjection
{
    private readonly Matrix4x4 _worldToView;
    private readonly Vector3 _position;
    private readonly Quaternion _rotation;
    private readonly Vector2 _centre;
    private readonly float _scale;

    internal CameraProjection(Vector3 position, Quaternion rotation, Vector2 screenSize, bool orthographic, float scale, float nearClipPlane)
    {
        _position = position;
        _rotation = rotation;
        _worldToView = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
        _centre = screenSize * 0.5f;
        _scale = scale;
        Orthographic = orthographic;
        NearClipPlane = nearClipPlane;
    }

    public bool Orthographic { get; }

    public float NearClipPlane { get; }

    /// <summary>The camera's looking direction in the world.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, _rotation);

    public Matrix4x4 WorldToViewMatrix => _worldToView;

    public Vector3 WorldToView(Vector3 world) => Vector3.Transform(world, _worldToView);

    /// <summary>
    /// A view-space point to screen pixels; its z, the depth, is kept. Under perspective x and y are divided by the depth,
    /// so a point at depth 0 goes to infinity and one behind the camera (negative depth) comes out mirrored.
    /// </summary>
    public Vector3 ViewToScreen(Vector3 view)
    {
        var scale = Orthographic ? _scale : _scale / view.Z;
        return new Vector3(_centre.X + (view.X * scale), _centre.Y + (view.Y * scale), view.Z);
    }

    public Vector3 WorldToScreen(Vector3 world) => ViewToScreen(WorldToView(world));

    /// <summary>The world point under a screen pixel (y from the bottom) at <c>screen.Z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var scale = Orthographic ? _scale : _scale / screen.Z;
        var view = new Vector3((screen.X - _centre.X) / scale, (screen.Y - _centre.Y) / scale, screen.Z);
        return _position + Vector3.Transform(view, _rotation);
    }

    /// <summary>
    /// The ray through a screen pixel, from the near clip plane into the view: along the view direction for an orthographic
    /// camera, away from the camera's position under perspective.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var origin = ScreenToWorld(new Vector3(screen, NearClipPlane));
        return new Ray(origin, Orthographic ? Forward : origin - _position);
    }

    /// <summary>How many screen pixels one world unit covers at a depth in front of the camera; the same at every depth when orthographic.</summary>
    public float PixelsPerUnitAt(float depth) => Orthographic ? _scale : _scale / depth;
}
