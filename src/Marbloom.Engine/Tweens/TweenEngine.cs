using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Timing;

namespace Marbloom.Engine.Tweens;

/// <summary>
/// The runtime's tweens, advanced once per frame as a frame system (after the components' steps). A tween's value is a
/// function of its start value, its end value and the game time since it was created, worked out from the clock each
/// frame and never summed from frame steps, so values are exact and do not drift.
/// </summary>
/// <remarks>
/// Storage is pooled: every tween lives in a slot of one array of common fields and keeps its values in a separate float
/// or vector array (nothing boxes), and ended slots go back to free lists that the next <c>To</c> takes from. Tweens run
/// in the order they were created. Changes made during a pass by callbacks are safe: tweens created then join from the
/// next frame, and tweens killed then are skipped and recycled after the pass. A steady set of tweens allocates nothing.
/// </remarks>
public sealed class TweenEngine : IFrameSystem
{
    private const int INITIAL_CAPACITY = 64;

    private readonly GameClock _clock;
    private readonly Log? _log;

    private TweenCore[] _cores = new TweenCore[INITIAL_CAPACITY];
    private int _coreCount;
    private int[] _freeCores = new int[INITIAL_CAPACITY];
    private int _freeCoreCount;

    private FloatValues[] _floats = new FloatValues[INITIAL_CAPACITY];
    private int _floatCount;
    private int[] _freeFloats = new int[INITIAL_CAPACITY];
    private int _freeFloatCount;

    private VectorValues[] _vectors = new VectorValues[INITIAL_CAPACITY];
    private int _vectorCount;
    private int[] _freeVectors = new int[INITIAL_CAPACITY];
    private int _freeVectorCount;

    // Slots of the tweens not yet recycled, in creation order; ended ones stay until the next recycling.
    private int[] _order = new int[INITIAL_CAPACITY];
    private int _orderCount;
    private int _endedCount;
    private bool _inPass;

    /// <param name="clock">The game clock whose time stamps each tween's start.</param>
    /// <param name="log">Where a failing setter or callback is reported; without one the failure propagates.</param>
    public TweenEngine(GameClock clock, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        _log = log;
    }

    /// <summary>Tweens that run: created and neither completed nor killed.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>Tweens a float from the getter's value now to <paramref name="end"/>; no target or id until set.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var start = getter();
        var value = TakeFloat();
        _floats[value] = new FloatValues { Setter = setter, Start = start, End = end };
        return Create(isVector: false, value, duration, target: null);
    }

    /// <summary>Tweens a vector from the getter's value now to <paramref name="end"/>; no target or id until set.</summary>
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var start = getter();
        var value = TakeVector();
        _vectors[value] = new VectorValues { Setter = setter, Start = start, End = end };
        return Create(isVector: true, value, duration, target: null);
    }

    /// <summary>Tweens the transform's world position from where it is now to <paramref name="end"/>; its target is the transform.</summary>
    public Tween MovePosition(Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var start = transform.Position;
        var value = TakeVector();
        _vectors[value] = new VectorValues { Position = transform, Start = start, End = end };
        return Create(isVector: true, value, duration, transform);
    }

    /// <summary>Kills, without completing, every running tween whose target or id is this object (by reference); returns how many.</summary>
    public int Kill(object targetOrId) => KillMatching(targetOrId, byTarget: true, byId: true);

    /// <summary>Kills, without completing, every running tween whose target is this object (by reference); returns how many.</summary>
    public int KillTarget(object target) => KillMatching(target, byTarget: true, byId: false);

    /// <summary>Kills, without completing, every running tween whose id is this object (by reference); returns how many.</summary>
    public int KillId(object id) => KillMatching(id, byTarget: false, byId: true);

    /// <summary>Running tweens whose target or id is this object (by reference).</summary>
    public int CountOf(object targetOrId)
    {
        if (targetOrId is null)
            return 0;
        var count = 0;
        for (var i = 0; i < _orderCount; i++)
        {
            ref var core = ref _cores[_order[i]];
            if (core.State == TweenState.Running && (ReferenceEquals(core.Target, targetOrId) || ReferenceEquals(core.Id, targetOrId)))
                count++;
        }

        return count;
    }

    /// <summary>
    /// Sets every tween created before this frame to its value at the clock's time, completing those that reach their
    /// end. A tween whose target is a destroyed component or scene object is killed instead: tweens end with their objects.
    /// </summary>
    public void Advance(GameClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        if (_inPass)
            throw new InvalidOperationException("The tween engine is already advancing.");
        if (_endedCount > 0)
            Recycle();

        var now = clock.TimeAsDouble;
        var frame = clock.FrameCount;
        _inPass = true;
        try
        {
            // Tweens created during the pass are appended beyond this count and run from the next frame.
            var count = _orderCount;
            for (var i = 0; i < count; i++)
                Step(_order[i], now, frame);
        }
        finally
        {
            _inPass = false;
        }

        if (_endedCount > 0)
            Recycle();
    }

    internal bool IsLive(int slot, int version)
    {
        if ((uint)slot >= (uint)_coreCount)
            return false;
        ref var core = ref _cores[slot];
        return core.Version == version && core.State == TweenState.Running;
    }

    internal void SetEase(int slot, int version, Ease ease)
    {
        if (IsLive(slot, version))
            _cores[slot].Ease = ease;
    }

    internal void SetLoops(int slot, int version, int loops, LoopType type)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(loops, -1);
        if (!IsLive(slot, version))
            return;
        ref var core = ref _cores[slot];
        core.Loops = loops == 0 ? 1 : loops;
        core.LoopType = type;
    }

    internal void SetTarget(int slot, int version, object target)
    {
        if (IsLive(slot, version))
            _cores[slot].Target = target;
    }

    internal void SetId(int slot, int version, object id)
    {
        if (IsLive(slot, version))
            _cores[slot].Id = id;
    }

    internal void SetOnComplete(int slot, int version, Action callback)
    {
        if (IsLive(slot, version))
            _cores[slot].OnComplete = callback;
    }

    internal void SetOnUpdate(int slot, int version, Action callback)
    {
        if (IsLive(slot, version))
            _cores[slot].OnUpdate = callback;
    }

    internal void SetSnapping(int slot, int version, bool snap)
    {
        if (IsLive(slot, version))
            _cores[slot].Snap = snap;
    }

    internal void KillSlot(int slot, int version)
    {
        // Recycled at the next creation, kill by tag or advance: recycling here would make killing n tweens one by one O(n²).
        if (IsLive(slot, version))
            End(ref _cores[slot]);
    }

    private Tween Create(bool isVector, int value, float duration, object? target)
    {
        if (!(duration >= 0f))
        {
            Release(isVector, value);
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or more seconds.");
        }

        // Outside a pass, slots of ended tweens are reusable at once; during one they wait until the pass is over.
        if (_endedCount > 0 && !_inPass)
            Recycle();

        int slot;
        if (_freeCoreCount > 0)
        {
            slot = _freeCores[--_freeCoreCount];
        }
        else
        {
            if (_coreCount == _cores.Length)
                Grow(ref _cores, ref _freeCores);
            slot = _coreCount++;
            _cores[slot].Version = 1;
        }

        ref var core = ref _cores[slot];
        core.State = TweenState.Running;
        core.IsVector = isVector;
        core.ValueIndex = value;
        core.StartTime = _clock.TimeAsDouble;
        core.CreatedFrame = _clock.FrameCount;
        // As written, not as stored: 0.2f widened is 0.2000000030 s, which 12 frames of 1/60 s would fall short of.
        // (Past decimal's range, or infinite, the difference no longer matters.)
        core.Duration = duration < 1e7f ? (double)(decimal)duration : duration;
        core.Ease = Ease.Linear;
        core.Loops = 1;
        core.LoopType = LoopType.Restart;
        core.Snap = false;
        core.Target = target;
        core.Id = null;
        core.OnComplete = null;
        core.OnUpdate = null;

        if (_orderCount == _order.Length)
            Array.Resize(ref _order, _order.Length * 2);
        _order[_orderCount++] = slot;
        ActiveCount++;
        return new Tween(this, slot, core.Version);
    }

    private void Step(int slot, double now, long frame)
    {
        ref var core = ref _cores[slot];
        if (core.State != TweenState.Running || core.CreatedFrame == frame)
            return;
        if (core.Target is Component { IsDestroyed: true } or SceneObject { IsDestroyed: true })
        {
            End(ref core);
            return;
        }

        var finished = Progress(ref core, now, out var progress);
        var version = core.Version;
        try
        {
            if (core.IsVector)
                ApplyVector(ref core, progress);
            else
                ApplyFloat(ref core, progress);

            // Callbacks may create tweens (the array may grow, so refetch) or kill this one.
            if (IsLive(slot, version))
                _cores[slot].OnUpdate?.Invoke();
        }
        catch (Exception failure) when (_log is not null)
        {
            _log.Exception(failure);
        }

        // A tween whose time is up ends even when its setter or on-update failed, or it would fail again every frame.
        if (!finished || !IsLive(slot, version))
            return;
        ref var ending = ref _cores[slot];
        var onComplete = ending.OnComplete;
        End(ref ending);
        try
        {
            onComplete?.Invoke();
        }
        catch (Exception failure) when (_log is not null)
        {
            _log.Exception(failure);
        }
    }

    /// <summary>
    /// Works out the eased progress (0 at the start value, 1 at the end value) at <paramref name="now"/>, or reports that
    /// the tween has played all its loops; a yoyo loop of odd index plays backwards in time.
    /// </summary>
    private static bool Progress(ref TweenCore core, double now, out float progress)
    {
        var duration = core.Duration;
        var elapsed = now - core.StartTime;
        var yoyoEndsAtStart = core.LoopType == LoopType.Yoyo && core.Loops > 0 && (core.Loops & 1) == 0;
        if (duration <= 0)
        {
            progress = yoyoEndsAtStart ? 0f : 1f;
            return true;
        }

        // Summed frame steps fall a hair short of a boundary (30 steps of 1/60 s are not exactly 0.5 s): allow for it.
        var loop = Math.Floor((elapsed + GameClock.TOLERANCE) / duration);
        if (core.Loops > 0 && loop >= core.Loops)
        {
            progress = yoyoEndsAtStart ? 0f : 1f;
            return true;
        }

        var t = (float)Math.Clamp((elapsed - (loop * duration)) / duration, 0.0, 1.0);
        if (core.LoopType == LoopType.Yoyo && ((long)loop & 1) == 1)
            t = 1f - t;
        progress = Easing.Evaluate(core.Ease, t);
        return false;
    }

    private void ApplyFloat(ref TweenCore core, float progress)
    {
        ref var values = ref _floats[core.ValueIndex];
        var value = Lerp(values.Start, values.End, progress);
        if (core.Snap)
            value = MathF.Round(value);
        values.Setter!(value);
    }

    private void ApplyVector(ref TweenCore core, float progress)
    {
        ref var values = ref _vectors[core.ValueIndex];
        var value = progress == 0f ? values.Start
            : progress == 1f ? values.End
            : values.Start + ((values.End - values.Start) * progress);
        if (core.Snap)
            value = new Vector3(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z));
        if (values.Position is { } transform)
            transform.Position = value;
        else
            values.Setter!(value);
    }

    // The ends are returned as they are, so a tween that completes (or a yoyo at a turn) lands on them exactly.
    private static float Lerp(float start, float end, float progress) =>
        progress == 0f ? start : progress == 1f ? end : start + ((end - start) * progress);

    private int KillMatching(object tag, bool byTarget, bool byId)
    {
        if (tag is null)
            return 0;
        var killed = 0;
        for (var i = 0; i < _orderCount; i++)
        {
            ref var core = ref _cores[_order[i]];
            if (core.State != TweenState.Running)
                continue;
            if ((byTarget && ReferenceEquals(core.Target, tag)) || (byId && ReferenceEquals(core.Id, tag)))
            {
                End(ref core);
                killed++;
            }
        }

        if (_endedCount > 0 && !_inPass)
            Recycle();
        return killed;
    }

    private void End(ref TweenCore core)
    {
        core.State = TweenState.Ended;
        ActiveCount--;
        _endedCount++;
    }

    /// <summary>Drops ended tweens from the order (keeping it), clears their references and returns their slots to the free lists.</summary>
    private void Recycle()
    {
        var write = 0;
        for (var read = 0; read < _orderCount; read++)
        {
            var slot = _order[read];
            ref var core = ref _cores[slot];
            if (core.State == TweenState.Running)
            {
                _order[write++] = slot;
                continue;
            }

            Release(core.IsVector, core.ValueIndex);
            core.State = TweenState.Free;
            core.Version++;
            core.Target = null;
            core.Id = null;
            core.OnComplete = null;
            core.OnUpdate = null;
            Push(_freeCores, ref _freeCoreCount, slot);
        }

        _orderCount = write;
        _endedCount = 0;
    }

    private int TakeFloat()
    {
        if (_freeFloatCount > 0)
            return _freeFloats[--_freeFloatCount];
        if (_floatCount == _floats.Length)
            Grow(ref _floats, ref _freeFloats);
        return _floatCount++;
    }

    private int TakeVector()
    {
        if (_freeVectorCount > 0)
            return _freeVectors[--_freeVectorCount];
        if (_vectorCount == _vectors.Length)
            Grow(ref _vectors, ref _freeVectors);
        return _vectorCount++;
    }

    private void Release(bool isVector, int value)
    {
        if (isVector)
        {
            _vectors[value] = default;
            Push(_freeVectors, ref _freeVectorCount, value);
        }
        else
        {
            _floats[value] = default;
            Push(_freeFloats, ref _freeFloatCount, value);
        }
    }

    // A free list grows with its slots, so it always has room for every slot and returning one never allocates.
    private static void Grow<T>(ref T[] slots, ref int[] free)
    {
        Array.Resize(ref slots, slots.Length * 2);
        Array.Resize(ref free, slots.Length);
    }

    private static void Push(int[] stack, ref int count, int item) => stack[count++] = item;

    private enum TweenState : byte
    {
        Free,
        Running,
        Ended,
    }

    private struct TweenCore
    {
        public int Version;
        public TweenState State;
        public bool IsVector;
        public bool Snap;
        public Ease Ease;
        public LoopType LoopType;
        public int Loops;
        public int ValueIndex;
        public long CreatedFrame;
        public double StartTime;
        public double Duration;
        public object? Target;
        public object? Id;
        public Action? OnComplete;
        public Action? OnUpdate;
    }

    private struct FloatValues
    {
        public Action<float>? Setter;
        public float Start;
        public float End;
    }

    private struct VectorValues
    {
        public Action<Vector3>? Setter;
        public Transform? Position;
        public Vector3 Start;
        public Vector3 End;
    }
}
