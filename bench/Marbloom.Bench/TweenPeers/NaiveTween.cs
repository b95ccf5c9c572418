using System.Numerics;
using Marbloom.Engine.Tweens;

namespace Marbloom.Bench.TweenPeers;

/// <summary>
/// A tween as a straightforward engine writes it: one object per tween, a virtual update that sums the frame steps,
/// closures for the ease and the setter, and the features the engine's tweens have (loops, yoyo, callbacks, kills).
/// The peer that the engine's tween storage is measured against.
/// </summary>
internal abstract class NaiveTween
{
    private readonly float _duration;
    private readonly Func<float, float> _ease;
    private float _elapsed;

    protected NaiveTween(float duration, Ease ease)
    {
        _duration = duration;
        _ease = t => Easing.Evaluate(ease, t);
    }

    /// <summary>Loops to play; -1 for no end.</summary>
    public int Loops { get; init; } = 1;

    public bool Yoyo { get; init; }

    public Action? OnUpdate { get; init; }

    public Action? OnComplete { get; init; }

    public bool IsDone { get; private set; }

    public void Kill() => IsDone = true;

    public virtual void Update(float deltaTime)
    {
        _elapsed += deltaTime;
        var position = _elapsed / _duration;
        var loop = MathF.Floor(position);
        if (Loops >= 0 && loop >= Loops)
        {
            Apply(Yoyo && Loops % 2 == 0 ? 0f : 1f);
            OnUpdate?.Invoke();
            IsDone = true;
            OnComplete?.Invoke();
            return;
        }

        var t = position - loop;
        if (Yoyo && ((long)loop & 1) == 1)
            t = 1f - t;
        Apply(_ease(t));
        OnUpdate?.Invoke();
    }

    protected abstract void Apply(float progress);
}

internal sealed class NaiveFloatTween(Action<float> setter, float start, float end, float duration, Ease ease)
    : NaiveTween(duration, ease)
{
    protected override void Apply(float progress) => setter(start + ((end - start) * progress));
}

internal sealed class NaiveVectorTween(Action<Vector3> setter, Vector3 start, Vector3 end, float duration, Ease ease)
    : NaiveTween(duration, ease)
{
    protected override void Apply(float progress) => setter(start + ((end - start) * progress));
}

/// <summary>The naive engine's frame: every tween in a list, updated in turn, the finished ones dropped.</summary>
internal sealed class NaiveTweenList
{
    private readonly List<NaiveTween> _tweens = [];

    public int Count => _tweens.Count;

    public void Add(NaiveTween tween) => _tweens.Add(tween);

    public void Update(float deltaTime)
    {
        var anyDone = false;
        foreach (var tween in _tweens)
        {
            if (!tween.IsDone)
                tween.Update(deltaTime);
            anyDone |= tween.IsDone;
        }

        if (anyDone)
            _tweens.RemoveAll(tween => tween.IsDone);
    }
}
