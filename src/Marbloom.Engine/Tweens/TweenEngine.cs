using System.Numerics;
using System.Runtime.CompilerServices;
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
/// Storage is pooled and split by use. The running order is one array of <see cref="TweenMotion"/> (what a frame
/// reads: times, ends, ease, setter), in creation order, so a frame walks it front to back; handles point at slots of
/// <see cref="TweenRecord"/> (version, state, tags, callbacks), which say where their tween stands in that order. A tween
/// without an on-update or a target that can be destroyed costs a frame one pass over its motion and its setter call;
/// the records are looked at only for those that have them and for those that end. Ended tweens stay in the order until
/// the next recycling, which closes the gaps and returns their slots to a free list that the next <c>To</c> takes from.
/// Changes made during a pass by setters and callbacks are safe: tweens created then join from the next frame, and
/// tweens killed then are skipped and recycled after the pass. A steady set of tweens allocates nothing.
/// </remarks>
public sealed class TweenEngine : IFrameSystem
{
    private const int INITIAL_CAPACITY = 64;

    private readonly GameClock _clock;
    private readonly Log? _log;

    // The tweens not yet recycled, in creation order, and the slot of each; ended ones stay until the next recycling.
    private TweenMotion[] _motions = new TweenMotion[INITIAL_CAPACITY];
    private int[] _slotOf = new int[INITIAL_CAPACITY];
    private int _count;
    private int _endedCount;
    private bool _inPass;

    // The tween the pass is at, so that a failure can name it; kept outside the loop's frame, where it would cost every step.
    private int _cursor;

    private TweenRecord[] _records = new TweenRecord[INITIAL_CAPACITY];
    private int _recordCount;
    private int[] _freeSlots = new int[INITIAL_CAPACITY];
    private int _freeSlotCount;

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
        return Create(TweenKind.Float, setter, new Vector3(start, 0f, 0f), new Vector3(end, 0f, 0f), duration, target: null);
    }

    /// <summary>Tweens a vector from the getter's value now to <paramref name="end"/>; no target or id until set.</summary>
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var start = getter();
        return Create(TweenKind.Vector, setter, start, end, duration, target: null);
    }

    /// <summary>Tweens the transform's world position from where it is now to <paramref name="end"/>; its target is the transform.</summary>
    public Tween MovePosition(Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Create(TweenKind.Position, transform, transform.Position, end, duration, transform);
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
        for (var slot = 0; slot < _recordCount; slot++)
        {
            ref var record = ref _records[slot];
            if (record.State == TweenState.Running && (ReferenceEquals(record.Target, targetOrId) || ReferenceEquals(record.Id, targetOrId)))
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

        // The order is the order of creation, so the tweens created in this frame, which first move in the next, are
        // the last ones; those created during the pass are appended beyond this count as well.
        var count = _count;
        while (count > 0 && _records[_slotOf[count - 1]].CreatedFrame == frame)
            count--;

        _inPass = true;
        try
        {
            // A failure ends the pass's loop; it is logged, and the pass goes on after the tween that failed.
            _cursor = 0;
            while (_cursor < count)
            {
                try
                {
                    StepFromCursor(count, now);
                }
                catch (Exception failure) when (_log is not null)
                {
                    _log.Exception(failure);
                    CompleteAfterFailure(_cursor++, now);
                }
            }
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
        if ((uint)slot >= (uint)_recordCount)
            return false;
        ref var record = ref _records[slot];
        return record.Version == version && record.State == TweenState.Running;
    }

    internal void SetEase(int slot, int version, Ease ease)
    {
        if (IsLive(slot, version))
            MotionOf(slot).Ease = ease;
    }

    internal void SetLoops(int slot, int version, int loops, LoopType type)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(loops, -1);
        if (!IsLive(slot, version))
            return;
        ref var motion = ref MotionOf(slot);
        motion.LoopLimit = loops < 0 ? double.PositiveInfinity : Math.Max(loops, 1);
        motion.Flags = With(motion.Flags, TweenFlags.Yoyo, type == LoopType.Yoyo);
    }

    internal void SetTarget(int slot, int version, object target)
    {
        if (!IsLive(slot, version))
            return;
        _records[slot].Target = target;
        ref var motion = ref MotionOf(slot);
        motion.Flags = With(motion.Flags, TweenFlags.Tracked, target is Component or SceneObject);
    }

    internal void SetId(int slot, int version, object id)
    {
        if (IsLive(slot, version))
            _records[slot].Id = id;
    }

    internal void SetOnComplete(int slot, int version, Action callback)
    {
        if (IsLive(slot, version))
            _records[slot].OnComplete = callback;
    }

    internal void SetOnUpdate(int slot, int version, Action callback)
    {
        if (!IsLive(slot, version))
            return;
        _records[slot].OnUpdate = callback;
        ref var motion = ref MotionOf(slot);
        motion.Flags = With(motion.Flags, TweenFlags.Calls, callback is not null);
    }

    internal void SetSnapping(int slot, int version, bool snap)
    {
        if (!IsLive(slot, version))
            return;
        ref var motion = ref MotionOf(slot);
        motion.Flags = With(motion.Flags, TweenFlags.Snap, snap);
    }

    internal void KillSlot(int slot, int version)
    {
        // Recycled at the next creation, kill by tag or advance: recycling here would make killing n tweens one by one O(n²).
        if (IsLive(slot, version))
            End(slot);
    }

    private Tween Create(TweenKind kind, object setter, Vector3 start, Vector3 end, float duration, object? target)
    {
        if (!(duration >= 0f))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or more seconds.");

        // Outside a pass, slots of ended tweens are reusable at once; during one they wait until the pass is over.
        if (_endedCount > 0 && !_inPass)
            Recycle();

        int slot;
        if (_freeSlotCount > 0)
        {
            slot = _freeSlots[--_freeSlotCount];
        }
        else
        {
            if (_recordCount == _records.Length)
            {
                Array.Resize(ref _records, _records.Length * 2);
                Array.Resize(ref _freeSlots, _records.Length);
            }

            slot = _recordCount++;
            _records[slot].Version = 1;
        }

        if (_count == _motions.Length)
        {
            Array.Resize(ref _motions, _motions.Length * 2);
            Array.Resize(ref _slotOf, _motions.Length);
        }

        var index = _count++;
        _slotOf[index] = slot;
        ref var record = ref _records[slot];
        record.State = TweenState.Running;
        record.Index = index;
        record.CreatedFrame = _clock.FrameCount;
        record.Target = target;
        record.Id = null;
        record.OnComplete = null;
        record.OnUpdate = null;

        // As written, not as stored: 0.2f widened is 0.2000000030 s, which 12 frames of 1/60 s would fall short of.
        // (Past decimal's range, or infinite, the difference no longer matters.)
        var exactDuration = duration < 1e7f ? (double)(decimal)duration : duration;
        _motions[index] = new TweenMotion
        {
            Setter = setter,
            StartTime = _clock.TimeAsDouble,
            InverseDuration = 1.0 / exactDuration,
            LoopLimit = 1,
            Start = start,
            End = end,
            Ease = Ease.Linear,
            Kind = kind,
            Flags = target is Component or SceneObject ? TweenFlags.Tracked : TweenFlags.None,
        };

        ActiveCount++;
        return new Tween(this, slot, record.Version);
    }

    private ref TweenMotion MotionOf(int slot) => ref _motions[_records[slot].Index];

    // Apart from the failure handling around it, which would keep the loop's locals in memory.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StepFromCursor(int count, double now)
    {
        for (var index = _cursor; index < count; index++)
        {
            _cursor = index;
            Step(index, now);
        }

        _cursor = count;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Step(int index, double now)
    {
        ref var motion = ref _motions[index];
        if ((motion.Flags & (TweenFlags.Ended | TweenFlags.Tracked)) != 0)
        {
            if ((motion.Flags & TweenFlags.Ended) != 0)
                return;
            if (IsTargetDestroyed(index))
            {
                End(_slotOf[index]);
                return;
            }
        }

        var finished = Progress(ref motion, now, out var progress);
        // Only a tween that had an on-update before its setter ran looks for it after. What follows reads afresh: the
        // setter may have created tweens (the order may have grown) or killed this one.
        var calls = (motion.Flags & TweenFlags.Calls) != 0;
        Apply(ref motion, progress);
        if (finished || calls)
            AfterValue(_slotOf[index], finished);
    }

    private bool IsTargetDestroyed(int index) =>
        _records[_slotOf[index]].Target is Component { IsDestroyed: true } or SceneObject { IsDestroyed: true };

    /// <summary>Runs the on-update, then completes a tween whose time is up, unless a callback has killed it meanwhile.</summary>
    private void AfterValue(int slot, bool finished)
    {
        ref var record = ref _records[slot];
        if (record.State != TweenState.Running)
            return;
        if (record.OnUpdate is { } onUpdate)
        {
            var version = record.Version;
            onUpdate();
            if (!IsLive(slot, version))
                return;
        }

        if (finished)
            Complete(slot);
    }

    private void Complete(int slot)
    {
        var onComplete = _records[slot].OnComplete;
        End(slot);
        onComplete?.Invoke();
    }

    /// <summary>A tween whose time is up ends even when its setter or on-update failed, or it would fail again every frame.</summary>
    private void CompleteAfterFailure(int index, double now)
    {
        var slot = _slotOf[index];
        if (_records[slot].State != TweenState.Running || !Progress(ref _motions[index], now, out _))
            return;
        try
        {
            Complete(slot);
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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Progress(ref TweenMotion motion, double now, out float progress)
    {
        var elapsed = now - motion.StartTime;
        var inverse = motion.InverseDuration;

        // Summed frame steps fall a hair short of a boundary (30 steps of 1/60 s are not exactly 0.5 s): allow for it.
        // A zero duration makes this infinite, past every limit.
        var loop = Math.Floor((elapsed + GameClock.TOLERANCE) * inverse);
        var yoyo = (motion.Flags & TweenFlags.Yoyo) != 0;
        if (loop >= motion.LoopLimit)
        {
            // An even number of yoyo loops ends where it began.
            progress = yoyo && motion.LoopLimit % 2 == 0 ? 0f : 1f;
            return true;
        }

        // Below 1, as the loop's floor is taken no earlier than this; below 0 just short of a boundary.
        var t = (float)Math.Max((elapsed * inverse) - loop, 0.0);
        if (yoyo && (double.ConvertToIntegerNative<long>(loop) & 1) == 1)
            t = 1f - t;
        progress = Easing.Evaluate(motion.Ease, t);
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Apply(ref TweenMotion motion, float progress)
    {
        if (motion.Kind == TweenKind.Float)
        {
            var value = Lerp(motion.Start.X, motion.End.X, progress);
            if ((motion.Flags & TweenFlags.Snap) != 0)
                value = MathF.Round(value);
            ((Action<float>)motion.Setter)(value);
            return;
        }

        var vector = progress == 0f ? motion.Start
            : progress == 1f ? motion.End
            : motion.Start + ((motion.End - motion.Start) * progress);
        if ((motion.Flags & TweenFlags.Snap) != 0)
            vector = new Vector3(MathF.Round(vector.X), MathF.Round(vector.Y), MathF.Round(vector.Z));
        if (motion.Kind == TweenKind.Vector)
            ((Action<Vector3>)motion.Setter)(vector);
        else
            ((Transform)motion.Setter).Position = vector;
    }

    // The ends are returned as they are, so a tween that completes (or a yoyo at a turn) lands on them exactly.
    private static float Lerp(float start, float end, float progress) =>
        progress == 0f ? start : progress == 1f ? end : start + ((end - start) * progress);

    private static TweenFlags With(TweenFlags flags, TweenFlags flag, bool on) => on ? flags | flag : flags & ~flag;

    private int KillMatching(object tag, bool byTarget, bool byId)
    {
        if (tag is null)
            return 0;
        var killed = 0;
        for (var slot = 0; slot < _recordCount; slot++)
        {
            ref var record = ref _records[slot];
            if (record.State != TweenState.Running)
                continue;
            if ((byTarget && ReferenceEquals(record.Target, tag)) || (byId && ReferenceEquals(record.Id, tag)))
            {
                End(slot);
                killed++;
            }
        }

        if (_endedCount > 0 && !_inPass)
            Recycle();
        return killed;
    }

    private void End(int slot)
    {
        ref var record = ref _records[slot];
        record.State = TweenState.Ended;
        _motions[record.Index].Flags |= TweenFlags.Ended;
        ActiveCount--;
        _endedCount++;
    }

    /// <summary>Closes the gaps of ended tweens in the order (keeping it), clears their references and frees their slots.</summary>
    private void Recycle()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var slot = _slotOf[read];
            ref var record = ref _records[slot];
            if (record.State == TweenState.Running)
            {
                if (write != read)
                {
                    _motions[write] = _motions[read];
                    _slotOf[write] = slot;
                    record.Index = write;
                }

                write++;
                continue;
            }

            record.State = TweenState.Free;
            record.Version++;
            record.Target = null;
            record.Id = null;
            record.OnComplete = null;
            record.OnUpdate = null;
            _freeSlots[_freeSlotCount++] = slot;
        }

        Array.Clear(_motions, write, _count - write);
        _count = write;
        _endedCount = 0;
    }
}
