using System.Numerics;
using Marbloom.Engine.Tweens;

namespace Marbloom.Bench.TweenPeers;

/// <summary>
/// The limit for a frame of endless yoyo tweens: plain arrays of start, end, duration and elapsed time and one loop,
/// writing straight into an array of values or through one setter delegate per tween.
/// </summary>
internal sealed class SoaTweens<T>
    where T : struct
{
    private readonly T[] _start;
    private readonly T[] _end;
    private readonly float[] _duration;
    private readonly float[] _elapsed;
    private readonly Action<T>[]? _setters;
    private readonly Ease _ease;

    public SoaTweens(int count, Ease ease, bool withSetters)
    {
        _start = new T[count];
        _end = new T[count];
        _duration = new float[count];
        _elapsed = new float[count];
        _setters = withSetters ? new Action<T>[count] : null;
        _ease = ease;
    }

    public int Count => _duration.Length;

    public void Set(int index, T start, T end, float duration, Action<T>? setter = null)
    {
        _start[index] = start;
        _end[index] = end;
        _duration[index] = duration;
        if (_setters is not null)
            _setters[index] = setter!;
    }

    /// <summary>Advances every tween by one frame step, writing each value to <paramref name="values"/>.</summary>
    public void UpdateInto(float deltaTime, T[] values)
    {
        var ease = _ease;
        for (var i = 0; i < _duration.Length; i++)
            values[i] = Lerp(_start[i], _end[i], Progress(i, deltaTime, ease));
    }

    /// <summary>Advances every tween by one frame step, handing each value to its setter.</summary>
    public void UpdateThroughSetters(float deltaTime)
    {
        var ease = _ease;
        var setters = _setters!;
        for (var i = 0; i < _duration.Length; i++)
            setters[i](Lerp(_start[i], _end[i], Progress(i, deltaTime, ease)));
    }

    private float Progress(int i, float deltaTime, Ease ease)
    {
        var elapsed = _elapsed[i] += deltaTime;
        var position = elapsed / _duration[i];
        var loop = MathF.Floor(position);
        var t = position - loop;
        if (((long)loop & 1) == 1)
            t = 1f - t;
        return Easing.Evaluate(ease, t);
    }

    private static T Lerp(T start, T end, float progress)
    {
        if (typeof(T) == typeof(float))
        {
            var (a, b) = ((float)(object)start, (float)(object)end);
            return (T)(object)(a + ((b - a) * progress));
        }

        var (from, to) = ((Vector3)(object)start, (Vector3)(object)end);
        return (T)(object)(from + ((to - from) * progress));
    }
}
