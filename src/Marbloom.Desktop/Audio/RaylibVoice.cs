using Raylib_cs;

namespace Marbloom.Desktop.Audio;

/// <summary>
/// What one audio source sounds through: an alias of its clip's sound for a single play, so sources playing one clip do
/// not cut each other off, or a music stream for a loop. Each is kept until the source plays another clip.
/// </summary>
internal sealed class RaylibVoice : IDisposable
{
    private RaylibClip? _aliasClip;
    private Sound _alias;
    private RaylibClip? _streamClip;
    private Music _stream;
    private bool _streaming;

    public void Play(RaylibClip clip, bool loop, float volume)
    {
        Stop();
        if (loop)
            PlayStream(clip, volume);
        else
            PlayOnce(clip, volume);
    }

    public void Stop()
    {
        if (_aliasClip is not null)
            Raylib.StopSound(_alias);
        if (_streaming)
            Raylib.StopMusicStream(_stream);
        _streaming = false;
    }

    public void SetVolume(float volume)
    {
        if (_aliasClip is not null)
            Raylib.SetSoundVolume(_alias, volume);
        if (_streamClip is not null)
            Raylib.SetMusicVolume(_stream, volume);
    }

    /// <summary>A stream plays what it has been given; it is topped up once a frame.</summary>
    public void Update()
    {
        if (_streaming)
            Raylib.UpdateMusicStream(_stream);
    }

    public void Dispose()
    {
        Stop();
        if (_aliasClip is not null)
            Raylib.UnloadSoundAlias(_alias);
        if (_streamClip is not null)
            Raylib.UnloadMusicStream(_stream);
        _aliasClip = null;
        _streamClip = null;
    }

    private void PlayOnce(RaylibClip clip, float volume)
    {
        if (_aliasClip != clip)
        {
            if (_aliasClip is not null)
                Raylib.UnloadSoundAlias(_alias);
            _alias = Raylib.LoadSoundAlias(clip.Sound);
            _aliasClip = clip;
        }

        Raylib.SetSoundVolume(_alias, volume);
        Raylib.PlaySound(_alias);
    }

    private void PlayStream(RaylibClip clip, float volume)
    {
        if (_streamClip != clip)
        {
            if (_streamClip is not null)
                Raylib.UnloadMusicStream(_stream);
            _stream = clip.LoadLoopingStream();
            _streamClip = clip;
        }

        Raylib.SetMusicVolume(_stream, volume);
        Raylib.PlayMusicStream(_stream);
        Raylib.UpdateMusicStream(_stream);
        _streaming = true;
    }
}
