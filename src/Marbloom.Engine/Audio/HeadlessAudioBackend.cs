using Marbloom.Engine.Timing;

namespace Marbloom.Engine.Audio;

/// <summary>
/// Plays nothing aloud: a source plays for its clip's length of game time, or until stopped when it loops, so what the
/// game sees of its sounds is exact on a stepped clock. The runtime's default, and the timing a host without a sound
/// device keeps.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly GameClock _clock;
    private readonly Dictionary<AudioSource, Playback> _playbacks = [];

    public HeadlessAudioBackend(GameClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
    }

    public void Play(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Clip is not { } clip)
        {
            _playbacks.Remove(source);
            return;
        }

        _playbacks[source] = new Playback(_clock.TimeAsDouble + clip.LengthAsDouble, source.Loop && clip.FrameCount > 0);
    }

    public void Stop(AudioSource source) => _playbacks.Remove(source);

    public bool IsPlaying(AudioSource source) =>
        _playbacks.TryGetValue(source, out var playback) && (playback.Loops || !_clock.HasReached(playback.End));

    public void VolumeChanged(AudioSource source)
    {
    }

    public void Release(AudioSource source) => _playbacks.Remove(source);

    private readonly record struct Playback(double End, bool Loops);
}
