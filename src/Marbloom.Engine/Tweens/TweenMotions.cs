using System.Numerics;

namespace Marbloom.Engine.Tweens;

/// <summary>
/// What a frame reads for each tween, in the running order (creation order), one array per field. A frame's first
/// pass reads the clock fields (<see cref="StartTimes"/>, <see cref="InverseDurations"/>, <see cref="Loops"/>,
/// <see cref="Eases"/>) and the ends, several tweens at a time, and the Y and Z of the ends only where a vector tween is
/// among them; its second reads <see cref="Flags"/> and the setters. Everything else about a tween is in its
/// <see cref="TweenRecord"/>.
/// </summary>
internal sealed class TweenMotions
{
    /// <summary>How far ahead of the tween it sets a frame reads; the arrays always hold this many slots past the count.</summary>
    public const int LOOK_AHEAD = 16;

    public double[] StartTimes;

    /// <summary>One over the duration, worked out once: infinite for a zero duration, zero for an endless one.</summary>
    public double[] InverseDurations;

    /// <summary>
    /// The loops to play (infinite when they never end), negative for a yoyo: the sign carries the loop type to the
    /// pass that reads several tweens at a time, which would otherwise have to gather it from the flags.
    /// </summary>
    public double[] Loops;

    /// <summary>Each tween's <see cref="Ease"/>, a byte each so that a run of them is compared at once.</summary>
    public byte[] Eases;
    public TweenFlags[] Flags;

    /// <summary>The start's X: the whole start of a float tween.</summary>
    public float[] StartXs;

    /// <summary>The end's X: the whole end of a float tween.</summary>
    public float[] EndXs;

    public float[] StartYs;
    public float[] EndYs;
    public float[] StartZs;
    public float[] EndZs;

    public TweenSetter[] Setters;

    /// <summary>The record slot of each tween.</summary>
    public int[] Slots;

    public TweenMotions(int capacity)
    {
        capacity += LOOK_AHEAD;
        StartTimes = new double[capacity];
        InverseDurations = new double[capacity];
        Loops = new double[capacity];
        Eases = new byte[capacity];
        Flags = new TweenFlags[capacity];
        StartXs = new float[capacity];
        EndXs = new float[capacity];
        StartYs = new float[capacity];
        EndYs = new float[capacity];
        StartZs = new float[capacity];
        EndZs = new float[capacity];
        Setters = new TweenSetter[capacity];
        Slots = new int[capacity];
    }

    public int Count { get; set; }

    /// <summary>The tweens it holds before its arrays grow.</summary>
    public int Capacity => Slots.Length - LOOK_AHEAD;

    public bool IsFloat(int index) => (Flags[index] & TweenFlags.KindMask) == TweenFlags.None;

    public bool IsYoyo(int index) => double.IsNegative(Loops[index]);

    public double LoopLimit(int index) => Math.Abs(Loops[index]);

    /// <summary>Appends a tween that plays once, linearly; returns its index.</summary>
    public int Add(int slot, object setter, TweenFlags flags, double startTime, double inverseDuration, Vector3 start, Vector3 end)
    {
        if (Count == Capacity)
            Grow();
        var index = Count++;
        StartTimes[index] = startTime;
        InverseDurations[index] = inverseDuration;
        Loops[index] = 1;
        Eases[index] = (byte)Ease.Linear;
        Flags[index] = flags;
        StartXs[index] = start.X;
        EndXs[index] = end.X;
        StartYs[index] = start.Y;
        EndYs[index] = end.Y;
        StartZs[index] = start.Z;
        EndZs[index] = end.Z;
        Setters[index] = new TweenSetter(setter);
        Slots[index] = slot;
        return index;
    }

    public void Move(int from, int to)
    {
        StartTimes[to] = StartTimes[from];
        InverseDurations[to] = InverseDurations[from];
        Loops[to] = Loops[from];
        Eases[to] = Eases[from];
        Flags[to] = Flags[from];
        StartXs[to] = StartXs[from];
        EndXs[to] = EndXs[from];
        StartYs[to] = StartYs[from];
        EndYs[to] = EndYs[from];
        StartZs[to] = StartZs[from];
        EndZs[to] = EndZs[from];
        Setters[to] = Setters[from];
        Slots[to] = Slots[from];
    }

    /// <summary>Drops the tweens from <paramref name="count"/> on, letting go of their setters.</summary>
    public void Truncate(int count)
    {
        Array.Clear(Setters, count, Count - count);
        Count = count;
    }

    // Growing replaces the arrays; a pass that keeps an array in a local across a setter call must only read through
    // it what a setter cannot change (the ends and the setters of tweens already there).
    private void Grow()
    {
        var capacity = (Capacity * 2) + LOOK_AHEAD;
        Array.Resize(ref StartTimes, capacity);
        Array.Resize(ref InverseDurations, capacity);
        Array.Resize(ref Loops, capacity);
        Array.Resize(ref Eases, capacity);
        Array.Resize(ref Flags, capacity);
        Array.Resize(ref StartXs, capacity);
        Array.Resize(ref EndXs, capacity);
        Array.Resize(ref StartYs, capacity);
        Array.Resize(ref EndYs, capacity);
        Array.Resize(ref StartZs, capacity);
        Array.Resize(ref EndZs, capacity);
        Array.Resize(ref Setters, capacity);
        Array.Resize(ref Slots, capacity);
    }
}

/// <summary>The kind of value a tween sets (in the two low bits) and what makes a frame take its careful path.</summary>
[Flags]
internal enum TweenFlags : byte
{
    /// <summary>A float tween with nothing special: the kind bits are zero.</summary>
    None = 0,

    /// <summary>Sets a vector through an <c>Action&lt;Vector3&gt;</c>.</summary>
    Vector = 1,

    /// <summary>Sets a transform's world position.</summary>
    Position = 2,

    KindMask = Vector | Position,

    Snap = 4,

    /// <summary>An on-update is set: after the value, look the tween up again and run it.</summary>
    Calls = 8,

    /// <summary>The target is a component or scene object: before the value, check that it still exists.</summary>
    Tracked = 16,

    /// <summary>Completed or killed, and waiting for the next recycling.</summary>
    Ended = 32,

    /// <summary>Its ease or loops changed during a pass, after the progress of its block was worked out: work it out again.</summary>
    Restep = 64,

    /// <summary>Any of these takes the tween off the frame's quick path.</summary>
    Careful = Snap | Calls | Tracked | Ended | Restep,
}
