using Marbloom.Engine.Core;

namespace Marbloom.Engine.Audio;

/// <summary>
/// Plays a clip through the runtime's audio back end. The clip and the loop flag count from the next
/// <see cref="Play"/>; the volume applies at once. A source stops when it stops being active and enabled.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;

    public bool Loop;

    /// <summary>Plays the clip the first time the source is enabled.</summary>
    public bool PlayOnCreation = true;

    [Authored]
    private float _volume = 1f;
    private bool _playedOnCreation;

    /// <summary>From 0 (silent) to 1 (as recorded).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (IsCreated)
                Runtime.Audio.VolumeChanged(this);
        }
    }

    public bool IsPlaying => IsCreated && Runtime.Audio.IsPlaying(this);

    /// <summary>Plays the clip from its start; a source that is not active and enabled stays silent.</summary>
    public void Play()
    {
        if (IsActiveAndEnabled)
            Runtime.Audio.Play(this);
    }

    public void Stop()
    {
        if (IsCreated)
            Runtime.Audio.Stop(this);
    }

    protected override void OnEnable()
    {
        if (!PlayOnCreation || _playedOnCreation)
            return;
        _playedOnCreation = true;
        Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Runtime.Audio.Release(this);
}
