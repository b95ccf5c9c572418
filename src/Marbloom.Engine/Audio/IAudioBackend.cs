namespace Marbloom.Engine.Audio;

/// <summary>
/// What plays the audio sources of a runtime. Sources call it; a back end reads the source's clip, volume and loop flag
/// when it is told to play.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Plays the source's clip from its start, replacing whatever the source was playing.</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>The source's volume has changed; a sound that is playing follows it.</summary>
    void VolumeChanged(AudioSource source);

    /// <summary>The source has been destroyed: whatever was kept for it can go.</summary>
    void Release(AudioSource source);
}
