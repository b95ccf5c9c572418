using System.Numerics;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>
/// Reads the machine's ray-hit record, as a ray-cast action left it, into variables: the object hit, the point, the
/// surface normal and the distance. Before any hit is stored it sends <see cref="noHitEvent"/> and stores nothing.
/// </summary>
public sealed class GetRayHitInfo : StateAction
{
    public Param<SceneObject?> objectHit = Param<SceneObject?>.None();
    public Param<Vector3> point = Param<Vector3>.None();
    public Param<Vector3> normal = Param<Vector3>.None();
    public Param<float> distance = Param<float>.None();
    public EventParam noHitEvent = EventParam.None;

    public override void OnEnter()
    {
        Finish();
        if (Machine.RayHit is not { } hit)
        {
            SendEvent(noHitEvent);
            return;
        }

        objectHit.Value = hit.SceneObject;
        point.Value = hit.Point;
        normal.Value = hit.Normal;
        distance.Value = hit.Distance;
    }
}
