/*
 * Drives audio sources by stepping the game loop and checks when they report that they are
 * playing, with no sound device needed. Clips are made so that one sample equals one frame, which
 * lets a test name the exact step at which a sound ends. Tests that look at calls to the audio
 * back end install a RecordingBackend around the headless one before they create the source.
 */
using Marbloom.Engine.Audio;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    private readonly Runtime _runtime = new();

    /// <summary>At 60 samples a second a clip lasts exactly as many frames as it has samples.</summary>
    private static AudioClip ClipOfFrames(int frames) => new("clip", 60, 1, new short[frames]);

    private AudioSource NewSource(int frames, bool loop = false)
    {
        // The component is added before it has a clip, so starting on creation finds nothing to
        // play and the source stays silent until a test calls Play.
        var source = _runtime.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = ClipOfFrames(frames);
        source.Loop = loop;
        return source;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(30)]
    public void A_single_play_lasts_the_clips_length_of_game_time(int frames)
    {
        var source = NewSource(frames);
        source.Play();

        // Checks both sides of the boundary: a clip of 30 frames still plays after 29 steps and
        // has ended after the 30th. With one frame the first call steps zero times.
        _runtime.Loop.StepFrames(frames - 1);
        Assert.True(source.IsPlaying);
        _runtime.Loop.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_starts_again_from_the_beginning()
    {
        var source = NewSource(30);
        source.Play();
        _runtime.Loop.StepFrames(20);

        // Without a restart the clip would end 10 frames from here; 29 more frames of playing show
        // that the position went back to zero.
        source.Play();
        _runtime.Loop.StepFrames(29);
        Assert.True(source.IsPlaying);
        _runtime.Loop.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_source_plays_until_stopped_and_its_loop_flag_counts_from_the_next_play()
    {
        var source = NewSource(30, loop: true);
        source.Play();
        _runtime.Loop.StepFrames(200);
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.False(source.IsPlaying);

        source.Play();
        // Clearing the flag during play must not end the running loop: 200 frames are more than
        // six lengths of this clip.
        source.Loop = false;
        _runtime.Loop.StepFrames(200);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_source_without_a_clip_or_with_an_empty_clip_never_plays()
    {
        var silent = _runtime.CreateObject("silent").AddComponent<AudioSource>();
        silent.Play();
        // Looping is switched on because a clip of no length could otherwise repeat for ever.
        var empty = NewSource(0, loop: true);
        empty.Play();

        Assert.False(silent.IsPlaying);
        Assert.False(empty.IsPlaying);
    }

    [Fact]
    public void Play_on_creation_starts_at_the_first_enable_only()
    {
        var obj = _runtime.CreateObject("speaker");
        // Deactivating first delays the first enable until the clip and the loop flag are set, so
        // the automatic start has something to play.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = ClipOfFrames(30);
        source.Loop = true;
        Assert.False(source.IsPlaying);

        obj.SetActive(true);
        Assert.True(source.IsPlaying);

        obj.SetActive(false);
        Assert.False(source.IsPlaying);
        // The automatic start is used up by the first enable; later ones leave the source silent
        // until Play is called.
        obj.SetActive(true);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void An_inactive_source_stays_silent()
    {
        var source = NewSource(30);
        source.Enabled = false;
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Deactivating_disabling_or_destroying_stops_the_sound_and_destroying_releases_it_from_the_back_end()
    {
        var backend = new RecordingBackend(new HeadlessAudioBackend(_runtime.Time));
        _runtime.Audio = backend;
        var parent = _runtime.CreateObject("parent");
        var source = NewSource(30, loop: true);
        // The source sits below the parent, so deactivating or destroying the parent has to reach
        // it through the hierarchy.
        source.Transform.SetParent(parent.Transform);

        source.Play();
        parent.SetActive(false);
        Assert.False(source.IsPlaying);

        parent.SetActive(true);
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);

        source.Enabled = true;
        source.Play();
        parent.DestroyImmediate();
        Assert.False(source.IsPlaying);
        // Exactly one entry: deactivating and disabling stop the sound but must not release the
        // source.
        Assert.Equal([source], backend.Released);
    }

    [Fact]
    public void A_volume_change_reaches_the_back_end_within_zero_to_one()
    {
        var backend = new RecordingBackend(new HeadlessAudioBackend(_runtime.Time));
        _runtime.Audio = backend;
        var source = NewSource(30);

        source.Volume = 1.5f;
        source.Volume = -1f;
        source.Volume = 0.25f;

        // The exact list also shows that setting the clip and the loop flag reports no volume
        // change.
        Assert.Equal([1f, 0f, 0.25f], backend.Volumes);
    }

    /// <summary>Passes every call on, keeping the ones a test looks at.</summary>
    private sealed class RecordingBackend(IAudioBackend inner) : IAudioBackend
    {
        public List<AudioSource> Released { get; } = [];

        public List<float> Volumes { get; } = [];

        public void Play(AudioSource source) => inner.Play(source);

        public void Stop(AudioSource source) => inner.Stop(source);

        public bool IsPlaying(AudioSource source) => inner.IsPlaying(source);

        public void VolumeChanged(AudioSource source)
        {
            // Reads the value back from the source, so the limited volume must already be stored
            // when the back end is told.
            Volumes.Add(source.Volume);
            inner.VolumeChanged(source);
        }

        public void Release(AudioSource source)
        {
            Released.Add(source);
            inner.Release(source);
        }
    }
}
