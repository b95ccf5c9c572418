namespace Marbloom.Engine.Particles;

/// <summary>
/// Where a particle system is in its run: the time within the current cycle, the bursts already fired in it, and the
/// fraction of a particle the emission rate has owed so far. Advancing it says how many particles to emit.
/// </summary>
internal sealed class ParticlePlayback
{
    /// <summary>Allowance for summed frame steps, so a burst or an end at 0.5 s falls on the frame that reaches 0.5 s.</summary>
    private const double TOLERANCE = 1e-6;

    private double _time;
    private double _burstsFiredUntil;
    private double _emissionOwed;

    public ParticlePlayback() => Restart();

    public void Restart()
    {
        _time = 0;
        _burstsFiredUntil = double.NegativeInfinity;
        _emissionOwed = 0;
    }

    /// <summary>
    /// Moves the run on by <paramref name="seconds"/> and returns the particles due in that time. A run that does not loop
    /// sets <paramref name="finished"/> when it reaches <paramref name="duration"/>; a looping one starts its next cycle.
    /// </summary>
    public int Advance(double seconds, ParticleSystem settings, out bool finished)
    {
        var duration = settings.Duration;
        if (!(duration > TOLERANCE))
            throw new InvalidOperationException($"Particle system '{settings.SceneObject.Name}' needs a positive Duration, got {duration}.");
        finished = false;
        var due = 0;
        var end = _time + seconds;
        while (true)
        {
            var cycleEnd = Math.Min(end, duration);
            due += FireBursts(cycleEnd, settings.Bursts);
            _emissionOwed += Math.Max(settings.EmissionRate, 0f) * (cycleEnd - _time);
            if (end + TOLERANCE < duration)
            {
                _time = end;
                break;
            }

            if (!settings.Looping)
            {
                _time = duration;
                finished = true;
                break;
            }

            end -= duration;
            _time = 0;
            _burstsFiredUntil = double.NegativeInfinity;
        }

        var whole = (int)Math.Floor(_emissionOwed + TOLERANCE);
        _emissionOwed = Math.Max(_emissionOwed - whole, 0);
        return due + whole;
    }

    private int FireBursts(double until, List<ParticleBurst> bursts)
    {
        var due = 0;
        var limit = until + TOLERANCE;
        for (var i = 0; i < bursts.Count; i++)
        {
            var burst = bursts[i];
            if (burst.Time > _burstsFiredUntil && burst.Time <= limit)
                due += Math.Max(burst.Count, 0);
        }

        _burstsFiredUntil = limit;
        return due;
    }
}
