/*
 * Exercises the sound manager on a runtime that is stepped frame by frame, so playing times and
 * delays come out as exact frame counts. NewManager assembles a manager from hand-made entries,
 * and the tests then judge it from outside: by the AudioSource components on its object, by the
 * "BackgroundMusic" objects in the loaded scenes and by the errors logged. Settings are changed
 * through the static Settings class, either before a manager is created or followed by
 * UpdateSound. The runtime has to exist before the settings files are created, which fixes the
 * order in the constructor.
 */
using Marbloom.Engine;
using Marbloom.Engine.Audio;
using Marbloom.Engine.Core;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Storage;
using Marbloom.Game.Audio;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tests.Audio;

public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// Half a second at 60 frames a second, and the default length of a clip.
    /// </summary>
    private const int POP_FRAMES = 30;

    private readonly string _directory = Directory.CreateTempSubdirectory("marbloom-sound-").FullName;
    private readonly List<string> _errors = [];
    /// <summary>
    /// Not readonly, because one test replaces it with a second runtime in mid-run.
    /// </summary>
    private Runtime _runtime;

    public SoundManagerTests()
    {
        _runtime = NewRuntime();
        Settings.CreateFiles();
    }

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>
    /// Each runtime made here uses the same storage folder and reports into the same error list.
    /// </summary>
    private Runtime NewRuntime()
    {
        var runtime = new Runtime(new RuntimeOptions { Storage = new FileKeyValueStore(_directory) });
        runtime.Log.MessageLogged += (text, _, kind) =>
        {
            if (kind == LogKind.Error)
                _errors.Add(text);
        };
        return runtime;
    }

    /// <summary>At 60 samples a second a clip lasts exactly as many frames as it has samples.</summary>
    private static AudioClip Clip(string name, int frames = POP_FRAMES) => new(name, 60, 1, new short[frames]);

    private static SoundInfo Entry(string name, AudioClip clip, float volume = 1f) => new() { Name = name, AudioClip = clip, Volume = volume };

    private SoundManager NewManager(SoundInfo? music, params SoundInfo[] sounds)
    {
        var obj = _runtime.CreateObject("Sounds");
        // The object stays inactive until the entries and the music are assigned, so that the
        // manager finds them filled in when it is activated.
        obj.SetActive(false);
        var manager = obj.AddComponent<SoundManager>();
        manager.SoundsInfo = [.. sounds];
        manager.MusicInfo = music;
        obj.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Takes a fresh list at each call. The manager adds sources as sounds need them, so an empty
    /// list means that nothing has been played so far.
    /// </summary>
    private static List<AudioSource> Sources(SoundManager manager)
    {
        var sources = new List<AudioSource>();
        manager.SceneObject.GetComponents(sources);
        return sources;
    }

    /// <summary>
    /// Looks through the loaded scenes instead of below the manager, because the music's object
    /// outlives the scene and the manager that started it.
    /// </summary>
    private List<SceneObject> MusicHolders()
    {
        var all = new List<SceneObject>();
        foreach (var scene in _runtime.Scenes.LoadedScenes)
            scene.GetAllObjects(all);
        return all.FindAll(o => o.Name == "BackgroundMusic");
    }

    [Fact]
    public void Creation_registers_the_manager_and_of_two_entries_with_one_name_the_later_plays()
    {
        var later = Clip("later");
        var manager = NewManager(null, Entry("Pop", Clip("earlier"), 0.3f), Entry("Pop", later, 0.7f));

        manager.Play("Pop");

        Assert.Same(manager, Globals.SoundManager);
        var source = Assert.Single(Sources(manager));
        Assert.Equal((later, 0.7f, false, true), (source.Clip, source.Volume, source.Loop, source.IsPlaying));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_name_not_in_the_table_is_logged_only_while_sounds_are_on(bool sound)
    {
        // Set before the manager is created, which takes the setting over without a call to
        // UpdateSound.
        Settings.SetSound(sound);
        var manager = NewManager(null, Entry("Pop", Clip("Pop")));

        manager.Play("Nope");
        manager.Play("Nope", looped: true);

        // The same missing name is reported at each call, not just the first time.
        Assert.Equal(sound ? ["Provided sound not found: Nope", "Provided sound not found: Nope"] : [], _errors);
        Assert.Empty(Sources(manager));
        Assert.Null(manager.FindSound("Nope"));
    }

    [Fact]
    public void Three_sounds_at_once_take_three_sources_and_a_fourth_after_they_end_reuses_the_first()
    {
        var click = Clip("Click");
        var manager = NewManager(null, Entry("Pop", Clip("Pop")), Entry("Click", click));

        manager.Play("Pop");
        manager.Play("Pop");
        // The table has no "Button" entry, so this logs an error and takes no source; the three
        // sources come from the three Pops.
        manager.PlayButton();
        manager.Play("Pop");
        var first = Sources(manager);
        Assert.Equal(3, first.Count);
        Assert.All(first, s => Assert.True(s.IsPlaying));
        Assert.Equal(["Provided sound not found: Button"], _errors);

        // The clips have run out after exactly this many frames, which leaves all three sources
        // free.
        _runtime.Loop.StepFrames(POP_FRAMES);
        manager.Play("Click");

        var after = Sources(manager);
        // Same sources in the same order: the free one is given the new clip and no fourth is
        // added.
        Assert.Equal(first, after);
        Assert.Equal((click, true), (after[0].Clip, after[0].IsPlaying));
        Assert.False(after[1].IsPlaying || after[2].IsPlaying);
    }

    [Fact]
    public void A_looped_sound_plays_until_the_managers_object_goes_away()
    {
        var manager = NewManager(null, Entry("Hum", Clip("Hum")));
        manager.Play("Hum", looped: true);
        _runtime.Loop.StepFrames(POP_FRAMES * 5);
        var source = Assert.Single(Sources(manager));
        Assert.True(source.IsPlaying);

        // The source was fetched beforehand so that its state can still be read once its object is
        // gone.
        manager.SceneObject.DestroyImmediate();
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// A sound counts as playing when a playing source's clip bears the entry's name. Clip "Pop" is
    /// found by the second call, which then does nothing; clip "pop_v2" is not found under "Pop",
    /// so a second source starts.
    /// </summary>
    [Theory]
    [InlineData("Pop", 1)]
    [InlineData("pop_v2", 2)]
    public void Play_exclusive_plays_again_only_when_the_clip_is_named_otherwise_than_the_entry(string clipName, int sources)
    {
        var manager = NewManager(null, Entry("Pop", Clip(clipName)));

        manager.PlayExclusive("Pop");
        manager.PlayExclusive("Pop");

        Assert.Equal(sources, Sources(manager).Count(s => s.IsPlaying));
        Assert.Equal(clipName == "Pop", manager.IsPlaying("Pop"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_delayed_sound_plays_when_due_if_sounds_are_on_then(bool switchOffMeanwhile, bool plays)
    {
        var manager = NewManager(null, Entry("Pop", Clip("Pop")));
        manager.Play("Pop", 0.5f);

        _runtime.Loop.StepFrames(10);
        if (switchOffMeanwhile)
        {
            // The setting alone does not reach an existing manager; UpdateSound makes it take the
            // new value.
            Settings.SetSound(false);
            manager.UpdateSound();
        }

        // The delay of 0.5 s is 30 frames: after 10 + 19 = 29 no source has been taken yet, and
        // the next step is the one in which the sound falls due.
        _runtime.Loop.StepFrames(19);
        Assert.Empty(Sources(manager));
        _runtime.Loop.Step();
        Assert.Equal(plays, manager.IsPlaying("Pop"));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_delayed_sound_is_dropped_with_the_managers_object()
    {
        var manager = NewManager(null, Entry("Pop", Clip("Pop")));
        manager.Play("Pop", 0.5f);
        manager.SceneObject.SetActive(false);
        _runtime.Loop.StepFrames(60);
        // The first 60 frames outlast the delay while the object is inactive, and the 60 after it
        // show that the sound was dropped and not merely held back.
        manager.SceneObject.SetActive(true);
        _runtime.Loop.StepFrames(60);

        Assert.Empty(Sources(manager));
    }

    [Fact]
    public void An_absent_name_does_nothing_where_it_is_allowed_and_fails_where_it_is_not()
    {
        var manager = NewManager(null, Entry("Pop", Clip("Pop")));

        manager.Play(null);
        manager.PlayExclusive(null);
        manager.Play(null, 0.1f);
        // Outlasts the delay of 0.1 s, which is 6 frames.
        _runtime.Loop.StepFrames(10);
        Assert.Empty(Sources(manager));
        Assert.False(manager.IsPlaying(null));

        Assert.Throws<ArgumentNullException>(() => manager.FindSound(null!));
        Assert.Throws<ArgumentNullException>(() => manager.FindClipInfo(null!));
        // Naming the looped argument selects another overload than Play(null) above, and this one
        // rejects a null name.
        Assert.Throws<ArgumentNullException>(() => manager.Play(null!, looped: false));
        manager.Sound = false;
        // With sound off the same call returns quietly, so the switch is checked before the name.
        manager.Play(null!, looped: false);
        Assert.Empty(Sources(manager));
    }

    [Fact]
    public void Music_starts_at_the_first_frame_once_and_a_stop_then_a_play_make_a_new_holder()
    {
        // Ten frames long, so the 100 frames further down need the music to loop.
        var track = Clip("Track", 10);
        var manager = NewManager(Entry("ignored", track, 0.4f));
        Assert.Empty(MusicHolders());

        _runtime.Loop.Step();
        // Music is already playing, so neither call may add a second holder.
        manager.PlayMusic();
        manager.PlayMusic(true);
        var holder = Assert.Single(MusicHolders());
        var source = holder.GetRequiredComponent<AudioSource>();
        Assert.Equal((track, 0.4f, true), (source.Clip, source.Volume, source.Loop));
        _runtime.Loop.StepFrames(100);
        Assert.True(manager.IsPlayingMusic());

        manager.PlayMusic(false);
        Assert.False(manager.IsPlayingMusic());
        // The holder is gone at once, without a step in between.
        Assert.True(holder.IsDestroyed);
        Assert.Empty(MusicHolders());

        manager.PlayMusic();
        var second = Assert.Single(MusicHolders());
        Assert.NotSame(holder, second);
        Assert.True(manager.IsPlayingMusic());
    }

    [Fact]
    public void The_music_plays_on_across_a_scene_load_and_a_later_manager_neither_owns_nor_doubles_it()
    {
        NewManager(Entry("", Clip("Track")));
        _runtime.Loop.Step();
        var holder = Assert.Single(MusicHolders());

        _runtime.Scenes.LoadEmptyScene("next");
        // The later manager has a different track, yet it starts nothing while the first holder is
        // playing. It does not count that music as its own either, so StopMusic leaves it alone
        // and IsPlayingMusic is false.
        var later = NewManager(Entry("", Clip("Other")));
        _runtime.Loop.Step();
        later.StopMusic();

        Assert.Equal([holder], MusicHolders());
        Assert.True(holder.GetRequiredComponent<AudioSource>().IsPlaying);
        Assert.False(later.IsPlayingMusic());
    }

    [Fact]
    public void A_holder_left_by_an_earlier_runtime_counts_as_none()
    {
        NewManager(Entry("", Clip("Track")));
        _runtime.Loop.Step();

        // The first runtime's music is never stopped, so a manager that still counted that holder
        // would start nothing here. MusicHolders searches the new runtime's scenes alone.
        _runtime = NewRuntime();
        var manager = NewManager(Entry("", Clip("Track")));
        _runtime.Loop.Step();

        Assert.Single(MusicHolders());
        Assert.True(manager.IsPlayingMusic());
    }

    [Fact]
    public void With_sound_off_at_start_no_music_starts_although_the_music_setting_is_on_and_no_sound_plays()
    {
        Settings.SetSound(false);
        // Confirms that music is still switched on, so the silence below comes from the sound
        // setting.
        Assert.True(Settings.Music());
        var manager = NewManager(Entry("", Clip("Track")), Entry("Pop", Clip("Pop")));

        _runtime.Loop.Step();
        manager.PlayMusic();
        manager.Play("Pop");

        Assert.False(manager.Sound);
        Assert.Empty(MusicHolders());
        Assert.False(manager.IsPlayingMusic());
        Assert.Empty(Sources(manager));
    }

    [Fact]
    public void Without_a_music_track_nothing_starts_and_nothing_is_logged()
    {
        var manager = NewManager(null);
        _runtime.Loop.Step();
        manager.PlayMusic();
        // Stopping with no music playing must be harmless too.
        manager.StopMusic();

        Assert.Empty(MusicHolders());
        Assert.Empty(_errors);
    }
}
