/*
 * Runs StorageProbe as a separate process on a temporary folder, then checks the result through
 * another probe run, the raw files or Settings in this process. The constructor makes a Runtime
 * over the same folder; no field keeps it, yet the static Settings calls read its storage, so it
 * has to exist before them. The last test kills a writing process again and again and checks that
 * the board is still one whole save.
 */
using System.Globalization;
using System.Text;
using Marbloom.Engine;
using Marbloom.Engine.Storage;
using Marbloom.Game.Frame;
using Xunit.Abstractions;

namespace Marbloom.Game.Tests.Frame;

/// <summary>Settings written by one process and read by the next, on real files, as the game does across runs.</summary>
public sealed class SettingsAcrossRunsTests : IDisposable
{
    /// <summary>
    /// Values are the text the probe reports, with booleans in lower case, so they are compared as
    /// strings.
    /// </summary>
    private static readonly Dictionary<string, string> _defaults = new()
    {
        ["Board"] = "", ["Week"] = "0", ["WeeklyScore"] = "0", ["BestScore"] = "0", ["PublicId"] = "",
        ["PublicName"] = "", ["Sessions"] = "0", ["Sound"] = "true", ["Music"] = "true", ["Haptic"] = "true",
    };

    /// <summary>
    /// Each value differs from its default, so an entry that fell back to the default cannot pass
    /// for one that was read back.
    /// </summary>
    private static readonly Dictionary<string, string> _changed = new()
    {
        ["Board"] = "saved board ●○●", ["Week"] = "2871", ["WeeklyScore"] = "1250", ["BestScore"] = "-7", ["PublicId"] = "p-42",
        ["PublicName"] = "Zoë 日本語", ["Sessions"] = "3", ["Sound"] = "false", ["Music"] = "false", ["Haptic"] = "false",
    };

    /// <summary>
    /// A new name for each test instance, so tests never meet in one folder.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "marbloom-runs-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public SettingsAcrossRunsTests(ITestOutputHelper output)
    {
        _output = output;
        _ = new Runtime(new RuntimeOptions { Storage = new FileKeyValueStore(_directory) });
    }

    public void Dispose()
    {
        if (Directory.Exists(_directory))
            Directory.Delete(_directory, recursive: true);
    }

    /// <summary>
    /// Flattens the pairs into one argument list, such as set Week 2871 set Sound false, so a
    /// single process writes them all.
    /// </summary>
    private static string[] SetAll(Dictionary<string, string> values)
        => [.. values.SelectMany(pair => new[] { "set", pair.Key, pair.Value })];

    /// <summary>
    /// Keyed by file name, so comparing two snapshots also shows a file that was added or removed.
    /// </summary>
    private Dictionary<string, byte[]> Snapshot()
        => Directory.GetFiles(_directory).ToDictionary(path => Path.GetFileName(path), File.ReadAllBytes);

    [Fact]
    public void The_first_run_creates_every_default_and_the_next_start_up_changes_no_byte()
    {
        Assert.Equal(_defaults, StorageProbe.Dump(_directory, "create"));
        var afterFirst = Snapshot();

        // Runs create again in a new process, this time over files that exist.
        Assert.Equal(_defaults, StorageProbe.Dump(_directory, "create"));

        Assert.Equal(afterFirst, Snapshot());
    }

    [Fact]
    public void Values_written_in_one_run_are_read_back_by_the_next_and_by_this_process()
    {
        StorageProbe.Run(_directory, ["create", .. SetAll(_changed)]);

        Assert.Equal(_changed, StorageProbe.Dump(_directory, "create"));
        Assert.Equal("Zoë 日本語", Settings.PublicName());
        Assert.False(Settings.Sound());

        // Settings keeps nothing in memory: what another run writes now is what this process reads next.
        StorageProbe.Run(_directory, "set", "Sound", "true", "set", "PublicName", "");
        Assert.True(Settings.Sound());
        Assert.Equal("", Settings.PublicName());
    }

    [Fact]
    public void An_entry_or_a_file_removed_between_runs_gets_its_default_back_and_the_rest_keep_theirs()
    {
        StorageProbe.Run(_directory, ["create", .. SetAll(_changed)]);
        // Here the whole file is missing; below, the file stays but its entry is gone. Both must
        // end in the default.
        File.Delete(Path.Combine(_directory, "week.txt"));
        // Keep the header line only: a storage file of ours that no longer holds the sound entry.
        var sound = Path.Combine(_directory, "sound.txt");
        File.WriteAllText(sound, File.ReadAllLines(sound)[0] + "\n");

        // A copy, because the static dictionary is shared with the other tests.
        var expected = new Dictionary<string, string>(_changed) { ["Week"] = "0", ["Sound"] = "true" };
        Assert.Equal(expected, StorageProbe.Dump(_directory, "create"));
    }

    [Fact]
    public void The_key_suffix_is_in_no_stored_file_and_no_file_name()
    {
        var suffix = StringUtils.GetSpline(BuildSettings.StorageKeyScrambled);
        StorageProbe.Run(_directory, ["create", .. SetAll(_changed)]);

        var files = Snapshot();
        // One file for each entry that CreateFiles writes. The count also keeps the loop below
        // from passing on an empty folder.
        Assert.Equal(17, files.Count);
        foreach (var (name, bytes) in files)
        {
            Assert.DoesNotContain(suffix, name, StringComparison.Ordinal);
            // Latin-1 turns each byte into one character, so the search covers the file whatever
            // it holds; the UTF-16 pass looks for the suffix stored as two-byte characters.
            Assert.DoesNotContain(suffix, Encoding.Latin1.GetString(bytes), StringComparison.Ordinal);
            Assert.DoesNotContain(suffix, Encoding.Unicode.GetString(bytes), StringComparison.Ordinal);
        }
    }

    // Must build the same text as the probe's "hammer" command.
    private static string Payload(int n) => string.Concat(Enumerable.Repeat(n.ToString(CultureInfo.InvariantCulture) + ";", 5000));

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_the_old_board_or_the_new_one()
    {
        const int Rounds = 20;
        // The fixed seed repeats the same delays, but where in a save the kill lands still depends
        // on timing.
        var random = new Random(1321);
        Settings.SetBoard(Payload(0));
        var next = 1;
        var killedMidSave = 0;

        for (var round = 0; round < Rounds; round++)
        {
            using var writer = StorageProbe.Start(_directory, "hammer", next.ToString(CultureInfo.InvariantCulture));
            string? first;
            try
            {
                // The first number means the writer is in its loop of saves; kill it somewhere in the next ones.
                first = writer.StandardOutput.ReadLine();
                if (first is null)
                    Assert.Fail("The writer stopped before its first save: " + writer.StandardError.ReadToEnd());
                Thread.Sleep(random.Next(0, 20));
            }
            finally
            {
                // In the finally block so that a failed round leaves no writer behind. Waiting for
                // the exit ensures that nothing is still writing when the board is read.
                if (!writer.HasExited)
                    writer.Kill();
                writer.WaitForExit();
            }

            // Only whole lines count: the kill may cut the last one short.
            var printed = writer.StandardOutput.ReadToEnd();
            // If the output is 5, 6 and a 7 without its line break, the 7 is dropped and 6 counts
            // as saved. With no whole line left, the number read before the kill is used, since
            // ReadLine has already taken it from the stream.
            var whole = printed[..(printed.LastIndexOf('\n') + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var saved = int.Parse(whole.Length > 0 ? whole[^1] : first, CultureInfo.InvariantCulture);

            // The save after the last one reported may have been under way, or done but not yet reported.
            var board = Settings.Board();
            // With 6 reported, the board must be all of save 6 or all of save 7. A mix or a
            // shortened text equals neither payload.
            Assert.True(board == Payload(saved) || board == Payload(saved + 1), $"Round {round}: the board is neither save {saved} nor {saved + 1}.");
            if (board == Payload(saved))
                killedMidSave++;
            // Goes on from the number after the one found on disk, so the next writer's first save
            // always differs from the current board.
            next = (board == Payload(saved) ? saved : saved + 1) + 1;
        }

        // Reported but not asserted, because timing decides how many kills land there.
        _output.WriteLine($"{killedMidSave} of {Rounds} kills came before the next save had renamed its file.");
        // Only the start of the name is checked, as a killed save may leave an extra file beside
        // the board.
        Assert.All(Directory.GetFiles(_directory), path => Assert.StartsWith("board.txt", Path.GetFileName(path), StringComparison.Ordinal));
        // A new process must still be able to save over whatever the kills left.
        StorageProbe.Run(_directory, "set", "Board", "after the kills");
        Assert.Equal("after the kills", Settings.Board());
    }
}
