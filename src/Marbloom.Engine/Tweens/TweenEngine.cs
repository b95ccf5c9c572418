using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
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
/// Storage is pooled and split by use. The running order is <see cref="TweenMotions"/> (what a frame reads: times,
/// ends, ease, setter), in creation order, so a frame walks it front to back; handles point at slots of
/// <see cref="TweenRecord"/> (version, state, tags, callbacks), which say where their tween stands in that order. A frame
/// takes the order in blocks: it works out the progress of a whole block first, several tweens at a time, then sets the
/// block's values in order. A tween without callbacks, snapping or a target that can be destroyed costs that frame its
/// share of the first step and one setter call; the records are looked at only for those that have them and for those
/// that end. Ended tweens stay in the order until the next recycling, which closes the gaps and returns their slots to
/// a free list that the next <c>To</c> takes from. Changes made during a pass by setters and callbacks are safe: tweens
/// created then join from the next frame, tweens killed then are skipped and recycled after the pass, and a tween whose
/// ease or loops change then has its progress worked out again. A steady set of tweens allocates nothing.
/// </remarks>
public sealed class TweenEngine : IFrameSystem
{
    private const int INITIAL_CAPACITY = 64;

    // Some tens of thousands of tweens' setters, at about a hundred bytes each, are more than the caches keep.
    private const int LOOK_AHEAD_FROM = 32_768;

    private readonly GameClock _clock;
    private readonly Log? _log;

    // The tweens not yet recycled, in creation order; ended ones stay until the next recycling.
    private readonly TweenMotions _motions = new(INITIAL_CAPACITY);
    private readonly TweenBlock _block = new();
    private int _endedCount;
    private bool _inPass;

    // The tween the pass is at, so that a failure can name it, and the moment of the pass; kept outside the loop's
    // frame, where they would cost every step.
    private int _cursor;
    private double _now;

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
        return Create(TweenFlags.None, setter, new Vector3(start, 0f, 0f), new Vector3(end, 0f, 0f), duration, target: null);
    }

    /// <summary>Tweens a vector from the getter's value now to <paramref name="end"/>; no target or id until set.</summary>
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var start = getter();
        return Create(TweenFlags.Vector, setter, start, end, duration, target: null);
    }

    /// <summary>Tweens the transform's world position from where it is now to <paramref name="end"/>; its target is the transform.</summary>
    public Tween MovePosition(Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Create(TweenFlags.Position, transform, transform.Position, end, duration, transform);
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
        _now = now;
        var frame = clock.FrameCount;

        // The order is the order of creation, so the tweens created in this frame, which first move in the next, are
        // the last ones; those created during the pass are appended beyond this count as well.
        var count = _motions.Count;
        while (count > 0 && _records[_motions.Slots[count - 1]].CreatedFrame == frame)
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
                    StepFromCursor(count);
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
        if (!IsLive(slot, version))
            return;
        var index = _records[slot].Index;
        _motions.Eases[index] = (byte)ease;
        MarkRestep(index);
    }

    internal void SetLoops(int slot, int version, int loops, LoopType type)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(loops, -1);
        if (!IsLive(slot, version))
            return;
        var index = _records[slot].Index;
        var limit = loops < 0 ? double.PositiveInfinity : Math.Max(loops, 1);
        _motions.Loops[index] = type == LoopType.Yoyo ? -limit : limit;
        MarkRestep(index);
    }

    internal void SetTarget(int slot, int version, object target)
    {
        if (!IsLive(slot, version))
            return;
        _records[slot].Target = target;
        SetFlag(slot, TweenFlags.Tracked, target is Component or SceneObject);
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
        SetFlag(slot, TweenFlags.Calls, callback is not null);
    }

    internal void SetSnapping(int slot, int version, bool snap)
    {
        if (IsLive(slot, version))
            SetFlag(slot, TweenFlags.Snap, snap);
    }

    internal void KillSlot(int slot, int version)
    {
        // Recycled at the next creation, kill by tag or advance: recycling here would make killing n tweens one by one O(n²).
        if (IsLive(slot, version))
            End(slot);
    }

    private Tween Create(TweenFlags kind, object setter, Vector3 start, Vector3 end, float duration, object? target)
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

        ref var record = ref _records[slot];
        record.State = TweenState.Running;
        record.CreatedFrame = _clock.FrameCount;
        record.Target = target;
        record.Id = null;
        record.OnComplete = null;
        record.OnUpdate = null;

        // As written, not as stored: 0.2f widened is 0.2000000030 s, which 12 frames of 1/60 s would fall short of.
        // (Past decimal's range, or infinite, the difference no longer matters.)
        var exactDuration = duration < 1e7f ? (double)(decimal)duration : duration;
        var flags = target is Component or SceneObject ? kind | TweenFlags.Tracked : kind;
        record.Index = _motions.Add(slot, setter, flags, _clock.TimeAsDouble, 1.0 / exactDuration, start, end);

        ActiveCount++;
        return new Tween(this, slot, record.Version);
    }

    // Apart from the failure handling around it, which would keep the loop's locals in memory.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StepFromCursor(int count)
    {
        // Blocks keep to aligned runs of the block's size, so a tween's slot in the block follows from its index.
        for (var first = _cursor; first < count;)
        {
            var length = Math.Min(TweenBlock.SIZE - TweenBlock.SlotOf(first), count - first);
            _block.Fill(_motions, first, length, _now);
            if (Sse.IsSupported && count >= LOOK_AHEAD_FROM)
                SetBlock<LookingAhead>(first, first + length);
            else
                SetBlock<NotLookingAhead>(first, first + length);
            first += length;
        }

        _cursor = count;
    }

    /// <summary>
    /// Sets the values of a block whose progress is worked out; the tweens that need more care take the long way. A
    /// setter's delegate and the object it works on are two dependent loads, from memory that has gone cold since the
    /// last frame when there are many tweens: then the pass asks for them a few tweens ahead (<see cref="LookingAhead"/>).
    /// With fewer they stay in the caches from frame to frame, and asking would only cost.
    /// </summary>
    // Out of line, so that the loop has the registers to itself; one copy of the loop for each way.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void SetBlock<TWay>(nint first, nint end)
        where TWay : struct
    {
        // A setter may grow the storage, which replaces its arrays; but the setters of tweens already there stay as they
        // are, so they may be read from the arrays of before. The flags are read afresh each time. Every index is below
        // the count of before, so within every array of before and after, and so is the reach of the look-ahead.
        ref var values = ref MemoryMarshal.GetArrayDataReference(_block.Values);
        ref var setters = ref MemoryMarshal.GetArrayDataReference(_motions.Setters);
        for (nint index = first; index < end; index++)
        {
            _cursor = (int)index;
            ref readonly var entry = ref Unsafe.Add(ref setters, index);
            if (typeof(TWay) == typeof(LookingAhead))
            {
                ref readonly var ahead = ref Unsafe.Add(ref Unsafe.AsRef(in entry), TweenMotions.LOOK_AHEAD);
                Prefetch(in ahead.Setter);
                Prefetch(in ahead.Target);
            }

            var flags = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_motions.Flags), index);
            var value = Unsafe.Add(ref values, index & (TweenBlock.SIZE - 1));
            if ((flags & TweenFlags.Careful) != 0 || float.IsNaN(value.ToScalar()))
            {
                StepCarefully((int)index);
                continue;
            }

            // Without a careful flag only the kind is left.
            var setter = entry.Setter;
            if (flags == TweenFlags.Vector)
                Unsafe.As<Action<Vector3>>(setter)(value.AsVector3());
            else if (flags == TweenFlags.None)
                Unsafe.As<Action<float>>(setter)(value.ToScalar());
            else
                Unsafe.As<Transform>(setter).Position = value.AsVector3();
        }
    }

    private readonly struct LookingAhead;

    private readonly struct NotLookingAhead;

    // The object a reference points to, a little into it where its fields are; a stale or null address does no harm.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Prefetch(ref readonly object? reference) =>
        Sse.Prefetch0((byte*)Unsafe.As<object?, nint>(ref Unsafe.AsRef(in reference)) + sizeof(nint));

    /// <summary>The whole of a tween's step: it may have ended, lost its target, changed its loops or ease, be done, snap or call back.</summary>
    // Out of line, so that the quick path's loop stays small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StepCarefully(int index)
    {
        var now = _now;
        var progress = _block.Progress[TweenBlock.SlotOf(index)];
        var flags = _motions.Flags[index];
        if ((flags & TweenFlags.Ended) != 0)
            return;
        if ((flags & TweenFlags.Tracked) != 0 && IsTargetDestroyed(index))
        {
            End(_motions.Slots[index]);
            return;
        }

        if ((flags & TweenFlags.Restep) != 0)
        {
            flags &= ~TweenFlags.Restep;
            _motions.Flags[index] = flags;
            progress = TweenProgress.Of(_motions, index, now);
        }

        var finished = progress is TweenProgress.DONE;
        if (finished)
            progress = FinalProgress(index);

        // Only a tween that had an on-update before its setter ran looks for it after. What follows reads afresh: the
        // setter may have created tweens (the order may have grown) or killed this one.
        var calls = (flags & TweenFlags.Calls) != 0;
        Apply(index, flags, progress);
        if (finished || calls)
            AfterValue(_motions.Slots[index], finished);
    }

    // An even number of yoyo loops ends where it began.
    private float FinalProgress(int index) =>
        _motions.IsYoyo(index) && _motions.LoopLimit(index) % 2 == 0 ? 0f : 1f;

    private bool IsTargetDestroyed(int index) =>
        _records[_motions.Slots[index]].Target is Component { IsDestroyed: true } or SceneObject { IsDestroyed: true };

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
        var slot = _motions.Slots[index];
        if (_records[slot].State != TweenState.Running || TweenProgress.Of(_motions, index, now) is not TweenProgress.DONE)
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

    private void Apply(int index, TweenFlags flags, float progress)
    {
        var snap = (flags & TweenFlags.Snap) != 0;
        var motions = _motions;
        var x = TweenProgress.Lerp(motions.StartXs[index], motions.EndXs[index], progress);
        if ((flags & TweenFlags.KindMask) == TweenFlags.None)
        {
            var value = x;
            if (snap)
                value = MathF.Round(value);
            Unsafe.As<Action<float>>(motions.Setters[index].Setter)(value);
            return;
        }

        var vector = new Vector3(
            x,
            TweenProgress.Lerp(motions.StartYs[index], motions.EndYs[index], progress),
            TweenProgress.Lerp(motions.StartZs[index], motions.EndZs[index], progress));
        if (snap)
            vector = new Vector3(MathF.Round(vector.X), MathF.Round(vector.Y), MathF.Round(vector.Z));
        SetVector(motions.Setters[index].Setter, flags, vector);
    }

    // The kind was fixed when the tween was made with a setter of the matching type.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SetVector(object setter, TweenFlags flags, Vector3 value)
    {
        if ((flags & TweenFlags.KindMask) == TweenFlags.Vector)
            Unsafe.As<Action<Vector3>>(setter)(value);
        else
            Unsafe.As<Transform>(setter).Position = value;
    }

    private void SetFlag(int slot, TweenFlags flag, bool on)
    {
        ref var flags = ref _motions.Flags[_records[slot].Index];
        flags = on ? flags | flag : flags & ~flag;
    }

    // Outside a pass no progress has been worked out ahead of its use.
    private void MarkRestep(int index)
    {
        if (_inPass)
            _motions.Flags[index] |= TweenFlags.Restep;
    }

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
        _motions.Flags[record.Index] |= TweenFlags.Ended;
        ActiveCount--;
        _endedCount++;
    }

    /// <summary>Closes the gaps of ended tweens in the order (keeping it), clears their references and frees their slots.</summary>
    private void Recycle()
    {
        var write = 0;
        for (var read = 0; read < _motions.Count; read++)
        {
            var slot = _motions.Slots[read];
            ref var record = ref _records[slot];
            if (record.State == TweenState.Running)
            {
                if (write != read)
                {
                    _motions.Move(read, write);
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

        _motions.Truncate(write);
        _endedCount = 0;
    }
}
