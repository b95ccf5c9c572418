using System.Numerics;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.StateMachines;
using Marbloom.Engine.StateMachines.Actions;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Actions;

/// <summary>
/// Turns a world position into a point of the main UI canvas: projected by the main camera to screen pixels, then scaled
/// to the reference resolution of the canvas scaler on the object tagged "MainCanvas", so a UI element can be placed
/// over a world object. Nothing is cached: camera, canvas and screen size are read again at every conversion.
/// </summary>
public sealed class WorldToCanvasPoint : EveryFrameAction
{
    public const string MAIN_CANVAS_TAG = "MainCanvas";

    public Param<Vector3> worldPosition = Param<Vector3>.None();
    public Param<float> worldX = Param<float>.None();
    public Param<float> worldY = Param<float>.None();
    public Param<float> worldZ = Param<float>.None();
    public Param<Vector3> storeScreenPoint = Param<Vector3>.None();
    public Param<float> storeScreenX = Param<float>.None();
    public Param<float> storeScreenY = Param<float>.None();
    public Param<bool> normalize = new(false);

    // The trace is logged every frame; its text changes only with the screen or the reference resolution.
    private string? _trace;
    private int _traceWidth;
    private int _traceHeight;
    private Vector2 _traceReference;

    public override void Reset()
    {
        worldPosition = Param<Vector3>.None();
        worldX = Param<float>.None();
        worldY = Param<float>.None();
        worldZ = Param<float>.None();
        storeScreenPoint = Param<Vector3>.None();
        storeScreenX = Param<float>.None();
        storeScreenY = Param<float>.None();
        everyFrame = false;
    }

    protected override void Apply() => DoWorldToScreenPoint();

    public void DoWorldToScreenPoint()
    {
        var camera = Camera.Main(Runtime);
        if (camera is null)
        {
            Machine.LogError("No MainCamera defined!");
            Finish();
            return;
        }

        var position = worldPosition.IsNone ? Vector3.Zero : worldPosition.Value;
        if (!worldX.IsNone)
            position.X = worldX.Value;
        if (!worldY.IsNone)
            position.Y = worldY.Value;
        if (!worldZ.IsNone)
            position.Z = worldZ.Value;
        var screenPoint = camera.WorldToScreenPoint(position);

        // A scene without the tagged canvas or its scaler is a configuration fault, reported like a missing camera.
        var canvas = Runtime.Scenes.FindWithTag(MAIN_CANVAS_TAG);
        if (canvas is null)
        {
            Machine.LogError($"{nameof(WorldToCanvasPoint)}: no active object is tagged \"{MAIN_CANVAS_TAG}\"");
            Finish();
            return;
        }

        var scaler = canvas.GetComponent<CanvasScaler>();
        if (scaler is null)
        {
            Machine.LogError($"{nameof(WorldToCanvasPoint)}: '{canvas.Name}', tagged \"{MAIN_CANVAS_TAG}\", has no {nameof(CanvasScaler)}");
            Finish();
            return;
        }

        var reference = scaler.ReferenceResolution;
        var width = Runtime.Screen.Width;
        var height = Runtime.Screen.Height;
        Log.Message("FOO");
        Log.Message(TraceText(width, height, reference));

        var x = screenPoint.X * (reference.X / width);
        var y = screenPoint.Y * (reference.Y / height);
        if (normalize.Value)
        {
            x /= width;
            y /= height;
        }

        storeScreenPoint.Value = new Vector3(x, y, 0f);
        storeScreenX.Value = x;
        storeScreenY.Value = y;
    }

    /// <summary>The text <see cref="prin.t"/> would log for these values, built again only when one of them changes.</summary>
    private string TraceText(int width, int height, Vector2 reference)
    {
        if (_trace is null || width != _traceWidth || height != _traceHeight || reference != _traceReference)
        {
            _trace = StringUtils.ObjectsText(width, height, reference.X, reference.Y);
            _traceWidth = width;
            _traceHeight = height;
            _traceReference = reference;
        }

        return _trace;
    }
}
