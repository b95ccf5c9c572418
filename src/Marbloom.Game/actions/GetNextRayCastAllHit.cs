using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Physics;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.StateMachines;

namespace Marbloom.Game.Actions;

/// <summary>
/// Casts one ray through the 3D physics world and hands its hits out nearest first, one per entry of the state: each entry
/// stores the next hit as the machine's ray-hit record and sends <see cref="loopEvent"/>; after the last it sends
/// <see cref="finishedEvent"/>, and the entry after that casts again. A machine walks every hit by leaving the state on
/// the loop event and coming back. Every entry finishes at once. A distance of 0 hands out the previous cast's hits again;
/// on the very first entry there is none, so that entry sends <see cref="noHitEvent"/> and <see cref="finishedEvent"/>.
/// </summary>
public sealed class GetNextRayCastAllHit : StateAction
{
    private const float DEBUG_LINE_LIMIT = 1000f;

    public OwnerOrObjectParam fromObject = NoObject();
    public Param<Vector3> fromPosition = Param<Vector3>.None();
    public Param<Vector3> direction = Param<Vector3>.None();
    public Space space = Space.Self;
    public Param<float> distance = new(100f);
    public Param<List<int>> layerMask = new([]);
    public Param<bool> invertMask = new(false);
    public Param<bool> resetAction = new(false);
    public Param<Color> debugColor = new(DefaultDebugColor);
    public Param<bool> debug = new(false);
    public EventParam loopEvent = EventParam.None;
    public EventParam noHitEvent = EventParam.None;
    public EventParam finishedEvent = EventParam.None;

    private readonly List<RaycastHit> _hits = [];
    private readonly List<QueriedHit> _sorting = [];
    private int _nextHitIndex;

    /// <summary>(255, 235, 4, 255) / 255.</summary>
    public static Color DefaultDebugColor => new(1f, 0.92156863f, 0.015686275f, 1f);

    public override void Reset()
    {
        fromObject = NoObject();
        fromPosition = Param<Vector3>.None();
        direction = Param<Vector3>.None();
        space = Space.Self;
        distance = new Param<float>(100f);
        layerMask = new Param<List<int>>([]);
        invertMask = new Param<bool>(false);
        resetAction = new Param<bool>(false);
        debugColor = new Param<Color>(DefaultDebugColor);
        debug = new Param<bool>(false);
        loopEvent = EventParam.None;
        noHitEvent = EventParam.None;
        finishedEvent = EventParam.None;
    }

    public override void OnEnter()
    {
        if (resetAction.Value)
        {
            _nextHitIndex = 0;
            resetAction.Value = false;
        }

        if (_nextHitIndex == 0)
            DoRaycastAll();

        if (_hits.Count == 0)
        {
            _nextHitIndex = 0;
            SendEvent(noHitEvent);
            SendEvent(finishedEvent);
        }
        else if (_nextHitIndex < _hits.Count)
        {
            Machine.RayHit = _hits[_nextHitIndex];
            _nextHitIndex++;
            SendEvent(loopEvent);
        }
        else
        {
            _nextHitIndex = 0;
            SendEvent(finishedEvent);
        }

        Finish();
    }

    public void DoRaycastAll()
    {
        var length = distance.Value;
        if (length == 0f)
            return;
        var origin = fromObject.Resolve(Machine);
        var start = origin is not null ? origin.Transform.Position : fromPosition.Value;
        if (length < 0f)
            length = float.PositiveInfinity;
        var ray = direction.Value;
        if (origin is not null && space == Space.Self)
            ray = Vector3.Transform(ray, origin.Transform.Rotation);

        Runtime.Physics.RaycastAll(start, ray, length, LayerMask(), _hits);
        SortByDistance();

        if (debug.Value)
            Runtime.DebugDraw.Line(start, start + (ray * MathF.Min(length, DEBUG_LINE_LIMIT)), debugColor.Value);
        if (_hits.Count == 0)
            SendEvent(noHitEvent);
    }

    private int LayerMask()
    {
        var mask = 0;
        var layers = layerMask.Value;
        if (layers is not null)
        {
            // Only layers 0 to 31 exist; a number outside that range names none of them.
            foreach (var layer in layers)
            {
                if (layer is >= 0 and < SceneObject.LAYER_COUNT)
                    mask |= 1 << layer;
            }
        }

        if (invertMask.Value)
            mask = ~mask;
        return mask == 0 ? PhysicsWorld.DEFAULT_RAYCAST_LAYERS : mask;
    }

    /// <summary>Nearest first; hits at equal distances keep the order the query gave them. The lists are reused, so sorting allocates nothing.</summary>
    private void SortByDistance()
    {
        _sorting.Clear();
        for (var i = 0; i < _hits.Count; i++)
            _sorting.Add(new QueriedHit(_hits[i], i));
        _sorting.Sort(static (a, b) => a.Hit.Distance != b.Hit.Distance ? a.Hit.Distance.CompareTo(b.Hit.Distance) : a.Order.CompareTo(b.Order));
        for (var i = 0; i < _sorting.Count; i++)
            _hits[i] = _sorting[i].Hit;
        _sorting.Clear();
    }

    private static OwnerOrObjectParam NoObject() => new(useOwner: false, Param<SceneObject?>.None());

    private readonly record struct QueriedHit(RaycastHit Hit, int Order);
}
