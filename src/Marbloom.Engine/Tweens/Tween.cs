namespace Marbloom.Engine.Tweens;

/// <summary>
/// A handle to one tween of a <see cref="TweenEngine"/>. The engine's storage is pooled, so the handle carries the
/// version of the slot it was given: once its tween has ended (completed or killed) the slot may serve another tween,
/// and every call on this handle is ignored (<see cref="IsActive"/> is false). The setters return the handle so that
/// they chain.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenEngine? _engine;
    private readonly int _slot;
    private readonly int _version;

    internal Tween(TweenEngine engine, int slot, int version)
    {
        _engine = engine;
        _slot = slot;
        _version = version;
    }

    /// <summary>The storage slot; for tests of its reuse.</summary>
    internal int Slot => _slot;

    /// <summary>True while the tween runs: neither completed nor killed.</summary>
    public bool IsActive => _engine is not null && _engine.IsLive(_slot, _version);

    public Tween SetEase(Ease ease)
    {
        _engine?.SetEase(_slot, _version, ease);
        return this;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times in all (0 and 1 both mean once); -1 loops without end and never completes.</summary>
    public Tween SetLoops(int loops, LoopType type)
    {
        _engine?.SetLoops(_slot, _version, loops, type);
        return this;
    }

    public Tween SetTarget(object target)
    {
        _engine?.SetTarget(_slot, _version, target);
        return this;
    }

    public Tween SetId(object id)
    {
        _engine?.SetId(_slot, _version, id);
        return this;
    }

    /// <summary>Runs once, after the final value and its on-update; replaces any earlier on-complete. Not run when the tween is killed.</summary>
    public Tween OnComplete(Action callback)
    {
        _engine?.SetOnComplete(_slot, _version, callback);
        return this;
    }

    /// <summary>Runs after each value update, the final one included; replaces any earlier on-update.</summary>
    public Tween OnUpdate(Action callback)
    {
        _engine?.SetOnUpdate(_slot, _version, callback);
        return this;
    }

    /// <summary>Rounds every value set (each component of a vector) to whole units; off by default.</summary>
    public Tween SetSnapping(bool snap)
    {
        _engine?.SetSnapping(_slot, _version, snap);
        return this;
    }

    /// <summary>Stops the tween where it stands, without its final value or on-complete.</summary>
    public void Kill() => _engine?.KillSlot(_slot, _version);

    public bool Equals(Tween other) => ReferenceEquals(_engine, other._engine) && _slot == other._slot && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_engine, _slot, _version);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);
}
