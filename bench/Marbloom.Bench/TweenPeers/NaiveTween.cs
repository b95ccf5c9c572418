using System.Numerics;
using Marbloom.Engine.Tweens;

namespace Marbloom.Bench.TweenPeers;

/// <summary>
/// A tween as a straightforward engine writes it: one object per tween, a virtual update that sums the frame steps,
/// and closures for the ease and the setter. The peer that the engine's tween storage is measured against.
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

    /// <summary>Advances an endless yoyo by one frame step.</summary>
    public virtual void Update(float deltaTime)
    {
        _elapsed += deltaTime;
        var position = _elapsed / _duration;
        var loop = MathF.Floor(position);
        var t = position - loop;
        if (((long)loop & 1) == 1)
            t = 1f - t;
        Apply(_ease(t));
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

/// <summary>The naive engine's frame: every tween in a list, updated in turn.</summary>
internal sealed class NaiveTweenList
{
    private readonly List<NaiveTween> _tweens = [];

    public int Count => _tweens.Count;

    public void Add(NaiveTween tween) => _tweens.Add(tween);

    public void Update(float deltaTime)
    {
        foreach (var tween in _tweens)
            tween.Update(deltaTime);
    }
}
