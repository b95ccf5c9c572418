using Marbloom.Engine.Audio;
using Marbloom.Engine.Core;
using Marbloom.Engine.Timing;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Audio;

/// <summary>
/// Plays the authored sounds by name on audio sources of its own object, reused once idle, and one looping music track
/// on an object of its own that survives scene loads. Sounds play while <see cref="Sound"/>, the manager's copy of the
/// sound setting, is true; the music starts only while the stored sound setting is.
/// </summary>
/// <remarks>
/// The music holder is one for the whole runtime, shared by every manager. A holder whose object has been destroyed
/// counts as none.
/// </remarks>
public class SoundManager : Component
{
    private const string MUSIC_HOLDER_NAME = "BackgroundMusic";
    private const string BUTTON_SOUND = "Button";

    private AudioSource? _musicSource;
    private readonly List<AudioSource> _soundSources = [];
    private readonly Dictionary<string, SoundInfo> _sortedSounds = new(StringComparer.Ordinal);

    public List<SoundInfo> SoundsInfo = [];

    /// <summary>The music track; its name is not used.</summary>
    public SoundInfo? MusicInfo;

    /// <summary>The copy of the sound setting that gates the sounds; <see cref="UpdateSound"/> refreshes it.</summary>
    public bool Sound;

    public void UpdateSound() => Sound = Settings.Sound();

    public void PlayMusic()
    {
        if (!Settings.Sound() || IsPlayingMusic() || MusicInfo is null || HasMusicHolder())
            return;
        var holder = Runtime.CreateObject(MUSIC_HOLDER_NAME);
        Runtime.Scenes.KeepAcrossLoads(holder);
        Runtime.Shared<MusicHolder>().Holder = holder;
        var source = holder.AddComponent<AudioSource>();
        _musicSource = source;
        source.Loop = true;
        source.Clip = MusicInfo.AudioClip;
        source.Volume = MusicInfo.Volume;
        source.Play();
    }

    public void PlayMusic(bool play)
    {
        if (play)
            PlayMusic();
        else
            StopMusic();
    }

    public void StopMusic()
    {
        if (_musicSource is not { IsDestroyed: false } source || !HasMusicHolder())
            return;
        source.Stop();
        var music = Runtime.Shared<MusicHolder>();
        music.Holder!.DestroyImmediate();
        music.Holder = null;
        _musicSource = null;
    }

    public bool IsPlayingMusic() => _musicSource is { IsDestroyed: false, IsPlaying: true } && HasMusicHolder();

    /// <summary>Plays the sound once; an absent name does nothing.</summary>
    public void Play(string? soundName)
    {
        if (soundName is not null)
            Play(soundName, false);
    }

    /// <summary>Plays the sound on an idle source while <see cref="Sound"/> is true, logging a name that is not in the table.</summary>
    /// <exception cref="ArgumentNullException">No name while <see cref="Sound"/> is true.</exception>
    public void Play(string soundName, bool looped)
    {
        if (!Sound)
            return;
        var info = FindClipInfo(soundName);
        if (info is null)
            return;
        var source = FindAvailableSource();
        source.Clip = info.AudioClip;
        source.Volume = info.Volume;
        source.Loop = looped;
        source.Play();
    }

    /// <summary>Plays the sound once after <paramref name="delay"/> seconds of game time, if sounds are on by then.</summary>
    public void Play(string? soundName, float delay) => StartRoutine(PlayDelayed(soundName, delay));

    /// <summary>Plays the sound once unless a source is playing a clip of that name.</summary>
    public void PlayExclusive(string? soundName)
    {
        if (!IsPlaying(soundName))
            Play(soundName);
    }

    public void PlayButton() => Play(BUTTON_SOUND, false);

    /// <summary>Whether a sound source is playing a clip of this name: the clip's own name, not the entry's.</summary>
    public bool IsPlaying(string? soundName)
    {
        for (var i = 0; i < _soundSources.Count; i++)
        {
            var source = _soundSources[i];
            if (source.IsPlaying && string.Equals(source.Clip?.Name, soundName, StringComparison.Ordinal))
                return true;
        }

        return false;
    }

    /// <summary>The entry of that name, logging an error when there is none.</summary>
    public SoundInfo? FindClipInfo(string clipName)
    {
        var info = FindSound(clipName);
        if (info is null)
            Log.Error("Provided sound not found: " + clipName);
        return info;
    }

    public SoundInfo? FindSound(string soundname)
    {
        ArgumentNullException.ThrowIfNull(soundname);
        return _sortedSounds.GetValueOrDefault(soundname);
    }

    protected override void OnCreate()
    {
        Globals.SoundManager = this;
        UpdateSound();
        SortSounds();
    }

    protected override void OnStart() => PlayMusic();

    /// <summary>Files the table by name; of two entries with one name, the later wins.</summary>
    protected void SortSounds()
    {
        for (var i = 0; i < SoundsInfo.Count; i++)
            _sortedSounds[SoundsInfo[i].Name] = SoundsInfo[i];
    }

    /// <summary>The first idle source, or a new one when all are busy: the list grows to the most sounds ever played at once.</summary>
    private AudioSource FindAvailableSource()
    {
        for (var i = 0; i < _soundSources.Count; i++)
        {
            if (!_soundSources[i].IsPlaying)
                return _soundSources[i];
        }

        var source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnCreation = false;
        _soundSources.Add(source);
        return source;
    }

    private IEnumerator<Wait> PlayDelayed(string? soundName, float delayTime)
    {
        yield return Wait.ForSeconds(delayTime);
        if (soundName is not null)
            Play(soundName, false);
    }

    private bool HasMusicHolder() => Runtime.Shared<MusicHolder>().Holder is { IsDestroyed: false };

    /// <summary>The runtime's one music holder, kept across scene loads.</summary>
    private sealed class MusicHolder
    {
        public SceneObject? Holder;
    }
}
