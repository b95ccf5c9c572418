using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.StateMachines;

namespace Marbloom.Game.Board;

/// <summary>
/// Finds the marble under a touch with the touch-ray machine: puts the machine's object where the touch's ray starts,
/// gives it the ray's direction and sends <see cref="CAST_EVENT"/>; the machine hands back the nearest marble its ray hit
/// by calling <see cref="Found"/> before the event returns, or does not call it when the ray hit none.
/// </summary>
public sealed class TouchPicker : Component
{
    public const string CAST_EVENT = "CAST";

    /// <summary>Casts from its own object along its variable "direction" on <see cref="CAST_EVENT"/>.</summary>
    public StateMachine? TouchRay;

    private Variable<Vector3>? _direction;
    private SceneObject? _found;

    /// <summary>Takes the marble the touch-ray machine found.</summary>
    public void Found(SceneObject marble) => _found = marble;

    /// <summary>The marble under <paramref name="pointer"/> (screen pixels from the top-left corner), or null.</summary>
    public SceneObject? MarbleUnder(Vector2 pointer, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (TouchRay is null || _direction is null)
            return null;
        var ray = camera.ScreenPointToRay(new Vector3(pointer.X, Runtime.Screen.Height - pointer.Y, 0f));
        TouchRay.Transform.Position = ray.Origin;
        _direction.Value = ray.Direction;
        _found = null;
        TouchRay.SendEvent(CAST_EVENT);
        return _found;
    }

    protected override void OnStart() => _direction = TouchRay?.Variables.Get<Vector3>("direction");
}
