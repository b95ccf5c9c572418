/*
 * Checks Settings in one process by putting a RecordingStore between it and a real
 * FileKeyValueStore on a temporary folder. A call to Settings goes through the Runtime's storage
 * to the recorder, which checks the key's suffix, notes the save and passes it on. Tests therefore
 * see both what was written, in the Saves list, and what is read back from the files. They clear
 * that list wherever only later saves should count.
 */
using Marbloom.Engine;
using Marbloom.Engine.Storage;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tests.Frame;

public sealed class SettingsTests : IDisposable
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "marbloom-settings-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingStore _store;

    public SettingsTests()
    {
        _store = new RecordingStore(new FileKeyValueStore(_directory));
        // Making the Runtime is what puts the store behind the static Settings calls, so it comes
        // before any of them.
        _ = new Runtime(new RuntimeOptions { Storage = _store });
    }

    public void Dispose()
    {
        // A test that saves nothing may leave no folder to delete.
        if (Directory.Exists(_directory))
            Directory.Delete(_directory, recursive: true);
    }

    [Fact]
    public void CreateFiles_writes_each_default_in_order_and_then_nothing_more()
    {
        Settings.CreateFiles();

        // The comparison covers order as well as content. Booleans show as True and False because
        // the recorder formats them itself; this is not the text in the files.
        Assert.Equal(
            [
                "board.txt?tag=board=", "week.txt?tag=week=0", "weeklyscore.txt?tag=weeklyscore=0", "score.txt?tag=score=0",
                "publicid.txt?tag=publicid=", "publicname.txt?tag=publicname=", "sessions.txt?tag=sessions=0",
                "sound.txt?tag=sound=True", "music.txt?tag=music=True", "haptic.txt?tag=haptic=True",
                "tickets.txt?tag=tickets=", "submissions.txt?tag=submissions=", "lastboards.txt?tag=lastboards=",
                "learnedchain.txt?tag=learnedchain=False", "learnedbloomlength.txt?tag=learnedbloomlength=False",
                "learnedbloom.txt?tag=learnedbloom=False", "levelstars.txt?tag=levelstars=",
            ],
            _store.Saves);

        // Emptied so that the list shows the second call alone, which must find each entry present
        // and save nothing.
        _store.Saves.Clear();
        Settings.CreateFiles();
        Assert.Empty(_store.Saves);
    }

    [Fact]
    public void CreateFiles_leaves_existing_entries_alone_and_fills_in_the_rest()
    {
        Settings.SetWeek(12);
        Settings.SetSound(false);
        // An empty name is a stored entry and not a missing one. It also equals the default, so
        // only the list of saves can show that CreateFiles left it alone.
        Settings.SetPublicName("");
        // Drops the three saves made by the setup above.
        _store.Saves.Clear();

        Settings.CreateFiles();

        Assert.DoesNotContain(_store.Saves, save => save.StartsWith("week.txt?", StringComparison.Ordinal)
            || save.StartsWith("sound.txt?", StringComparison.Ordinal) || save.StartsWith("publicname.txt?", StringComparison.Ordinal));
        // The 17 entries of a full run less the three already present.
        Assert.Equal(14, _store.Saves.Count);
        Assert.Equal(12, Settings.Week());
        Assert.False(Settings.Sound());
        Assert.True(Settings.Music());
    }

    [Fact]
    public void Every_setting_reads_back_what_was_written_in_its_own_type()
    {
        Settings.CreateFiles();

        // The values are chosen to be awkward: line breaks and characters outside ASCII here, then
        // a negative number and the largest int. Each must come back unchanged.
        Settings.SetBoard("row 1: ●○●\nrow 2: ○●○\n");
        Settings.SetWeek(2871);
        Settings.SetWeeklyScore(-1);
        Settings.SetBestScore(int.MaxValue);
        Settings.SetPublicId("a1b2c3");
        Settings.SetPublicName("Zoë 日本");
        Settings.SetSessions(3);
        Settings.SetSound(false);
        Settings.SetMusic(false);
        Settings.SetHaptic(false);

        Assert.Equal("row 1: ●○●\nrow 2: ○●○\n", Settings.Board());
        Assert.Equal(2871, Settings.Week());
        Assert.Equal(-1, Settings.WeeklyScore());
        Assert.Equal(int.MaxValue, Settings.BestScore());
        Assert.Equal("a1b2c3", Settings.PublicId());
        Assert.Equal("Zoë 日本", Settings.PublicName());
        Assert.Equal(3, Settings.Sessions());
        Assert.False(Settings.Sound());
        Assert.False(Settings.Music());
        Assert.False(Settings.Haptic());

        // Emptying a name that was set must replace it, and not count as nothing to write.
        Settings.SetPublicName("");
        Assert.Equal("", Settings.PublicName());
    }

    /// <summary>
    /// Reading does not fall back to a default, so CreateFiles has to run before the first read of
    /// a new folder.
    /// </summary>
    [Fact]
    public void A_read_before_CreateFiles_reaches_the_caller_as_the_store_reports_it()
        => Assert.Throws<KeyNotFoundException>(() => Settings.Week());

    [Fact]
    public void A_build_setting_that_is_missing_is_named_in_the_error()
    {
        var error = Assert.Throws<InvalidOperationException>(() => BuildSettings.Require("NoSuchSetting"));

        Assert.Contains("NoSuchSetting", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A real store that records every save as "path part=value", the path part being the key without the
    /// suffix that the build setting unscrambles to; a key without that suffix fails the test.
    /// </summary>
    private sealed class RecordingStore(IKeyValueStore inner) : IKeyValueStore
    {
        /// <summary>
        /// Worked out once from the build setting and shared by all the recorders.
        /// </summary>
        private static readonly string _suffix = StringUtils.GetSpline(BuildSettings.StorageKeyScrambled);

        public List<string> Saves { get; } = [];

        public bool Exists(string key) => inner.Exists(Checked(key));

        /// <summary>
        /// The key is checked while the record is made, so a wrong key fails before it reaches the
        /// real store. The record comes before the save, so it shows the attempt even if the inner
        /// store throws.
        /// </summary>
        public void Save(string key, string value)
        {
            Saves.Add($"{PathPart(key)}={value}");
            inner.Save(key, value);
        }

        public void Save(string key, int value)
        {
            Saves.Add($"{PathPart(key)}={value}");
            inner.Save(key, value);
        }

        /// <summary>
        /// Each value type has its own overload, so the inner store receives the bool itself and
        /// not the text noted in the list.
        /// </summary>
        public void Save(string key, bool value)
        {
            Saves.Add($"{PathPart(key)}={value}");
            inner.Save(key, value);
        }

        public string LoadString(string key) => inner.LoadString(Checked(key));

        public int LoadInt(string key) => inner.LoadInt(Checked(key));

        public bool LoadBool(string key) => inner.LoadBool(Checked(key));

        public MovedAside? MoveAsideIfDamaged(string key) => inner.MoveAsideIfDamaged(Checked(key));

        /// <summary>
        /// Cuts the suffix off the end, so that saving week 12 is noted as week.txt?tag=week=12 and
        /// the expected lists need not contain the suffix.
        /// </summary>
        private static string PathPart(string key) => Checked(key)[..^_suffix.Length];

        /// <summary>
        /// Returns the key so that the check can wrap the argument of each call. A failed assertion
        /// throws through Settings into the running test.
        /// </summary>
        private static string Checked(string key)
        {
            Assert.EndsWith(_suffix, key, StringComparison.Ordinal);
            return key;
        }
    }
}
