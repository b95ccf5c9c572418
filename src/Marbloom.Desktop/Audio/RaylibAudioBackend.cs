using Marbloom.Engine;
using Marbloom.Engine.Audio;
using Marbloom.Engine.Timing;
using Raylib_cs;

namespace Marbloom.Desktop.Audio;

/// <summary>
/// Plays the runtime's audio sources aloud through Raylib's audio device. Whether a source is playing stays with the
/// back end the runtime had before (game-time playback), so the game behaves the same with a sound device, without one
/// and in the tests; this class only makes it heard.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IFrameSystem, IDisposable
{
    public const string NO_DEVICE_MESSAGE = "Audio: no sound device, running silent";

    private readonly Runtime _runtime;
    private readonly IAudioBackend _timing;
    private readonly Dictionary<AudioClip, RaylibClip> _clips = [];
    private readonly Dictionary<AudioSource, RaylibVoice> _voices = [];

    private RaylibAudioBackend(Runtime runtime)
    {
        _runtime = runtime;
        _timing = runtime.Audio;
    }

    /// <summary>
    /// Opens the sound device and puts the back end in the runtime's place. Without a device the runtime keeps its
    /// silent back end, one line says so, and this gives null.
    /// </summary>
    public static RaylibAudioBackend? Open(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);

        // Raylib and ALSA report a missing device in many lines of their own; the game says it in one. The host runs
        // Raylib's log at warnings, which is put back afterwards.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaErrorSilence.During(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            runtime.Log.Warning(NO_DEVICE_MESSAGE);
            return null;
        }

        var backend = new RaylibAudioBackend(runtime);
        runtime.Audio = backend;
        runtime.Loop.AddSystem(backend);
        return backend;
    }

    public void Play(AudioSource source)
    {
        _timing.Play(source);
        if (source.Clip is { } clip)
            VoiceOf(source).Play(ClipOf(clip), source.Loop, source.Volume);
        else if (_voices.TryGetValue(source, out var voice))
            voice.Stop();
    }

    public void Stop(AudioSource source)
    {
        _timing.Stop(source);
        if (_voices.TryGetValue(source, out var voice))
            voice.Stop();
    }

    public bool IsPlaying(AudioSource source) => _timing.IsPlaying(source);

    public void VolumeChanged(AudioSource source)
    {
        _timing.VolumeChanged(source);
        if (_voices.TryGetValue(source, out var voice))
            voice.SetVolume(source.Volume);
    }

    public void Release(AudioSource source)
    {
        _timing.Release(source);
        if (_voices.Remove(source, out var voice))
            voice.Dispose();
    }

    public void Advance(GameClock clock)
    {
        foreach (var voice in _voices.Values)
            voice.Update();
    }

    /// <summary>Hands the runtime back its own back end, frees every sound and closes the device.</summary>
    public void Dispose()
    {
        _runtime.Loop.RemoveSystem(this);
        _runtime.Audio = _timing;
        foreach (var voice in _voices.Values)
            voice.Dispose();
        _voices.Clear();
        foreach (var clip in _clips.Values)
            clip.Dispose();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private RaylibVoice VoiceOf(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var voice))
        {
            voice = new RaylibVoice();
            _voices.Add(source, voice);
        }

        return voice;
    }

    private RaylibClip ClipOf(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var loaded))
        {
            loaded = new RaylibClip(clip);
            _clips.Add(clip, loaded);
        }

        return loaded;
    }
}
