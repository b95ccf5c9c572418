namespace Marbloom.Engine.Audio;

/// <summary>A sound asset: 16-bit PCM samples, interleaved when there is more than one channel.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, int channels, short[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}' has {samples.Length} samples, not a whole number of {channels}-channel frames.", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    /// <summary>The clip's object name: for a file, its name without folder and extension.</summary>
    public string Name { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    public int Channels { get; }

    public short[] Samples { get; }

    /// <summary>One sample per channel at one moment.</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Seconds, in double precision so that game-time playback ends on the exact frame.</summary>
    public double LengthAsDouble => (double)FrameCount / SampleRate;

    public float Length => (float)LengthAsDouble;

    public override string ToString() => Name;
}
