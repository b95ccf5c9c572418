/*
 * Checks the star record that LevelProgress keeps in the settings, and the level path that
 * GameLevels reads from content files. The record is reached through static calls, so StartRun has
 * to set up a runtime and its settings files first; the constructor does this for each test.
 * Calling StartRun again on the same folder plays the part of a restart.
 */
using Marbloom.Engine;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Storage;
using Marbloom.Game.Frame;
using Marbloom.Game.Levels;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Levels;

public sealed class LevelProgressTests : IDisposable
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "marbloom-levels-" + Guid.NewGuid().ToString("N"));

    public LevelProgressTests() => StartRun();

    public void Dispose()
    {
        // The field merely composes a path, so the folder may not exist by now.
        if (Directory.Exists(_directory))
            Directory.Delete(_directory, recursive: true);
    }

    [Fact]
    public void Wins_open_the_next_level_keep_their_best_stars_and_survive_a_new_run()
    {
        Assert.Equal(0, LevelProgress.Furthest());
        Assert.True(LevelProgress.IsOpen(1));
        Assert.False(LevelProgress.IsOpen(2));

        // The weaker second win on level 1 must not lower its 2 stars, and level 2 is recorded
        // with none.
        LevelProgress.Record(1, 2);
        LevelProgress.Record(1, 1);
        LevelProgress.Record(3, 3);
        LevelProgress.Record(2, 0);

        StartRun();
        // The digit at place n holds the stars of level n. Level 3 is the furthest with stars, so
        // level 4 is open despite the 0 on level 2, and the total is 2 + 0 + 3 = 5.
        Assert.Equal("203", Settings.LevelStars());
        Assert.Equal([2, 0, 3, 0], [LevelProgress.Stars(1), LevelProgress.Stars(2), LevelProgress.Stars(3), LevelProgress.Stars(4)]);
        Assert.Equal(3, LevelProgress.Furthest());
        Assert.True(LevelProgress.IsOpen(4));
        Assert.False(LevelProgress.IsOpen(5));
        Assert.Equal(5, LevelProgress.Total());

        LevelProgress.Record(1, 3);
        Assert.Equal("303", Settings.LevelStars());
    }

    /// <summary>
    /// In "3x9-2" the x, the 9 and the dash count as 0, yet the 2 still belongs to level 5. A win
    /// on level 2 rewrites the record as "31002"; from an empty record, level 1 is filled in as 0,
    /// giving "01".
    /// </summary>
    [Theory]
    [InlineData("3x9-2", new[] { 3, 0, 0, 0, 2 }, 5, "31002")]
    [InlineData("", new[] { 0 }, 0, "01")]
    public void A_damaged_record_counts_its_stray_characters_as_no_stars_and_the_next_win_mends_it(string stored, int[] stars, int furthest, string afterWinOnTwo)
    {
        Settings.SetLevelStars(stored);

        Assert.Equal(stars, Enumerable.Range(1, stars.Length).Select(LevelProgress.Stars));
        Assert.Equal(furthest, LevelProgress.Furthest());
        LevelProgress.Record(2, 1);
        Assert.Equal(afterWinOnTwo, Settings.LevelStars());
    }

    [Fact]
    public void The_game_reads_the_levels_of_its_content_in_order_and_a_faulty_file_ends_the_path_before_it()
    {
        var log = new List<(string Text, LogKind Kind)>();
        var shipped = NewRuntime(RepositoryContent.Root, log);
        var levels = GameLevels.Of(shipped);
        Assert.NotEmpty(levels);
        Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(level => level.Number));
        Assert.Same(levels[0], GameLevels.Find(shipped, 1));
        Assert.Null(GameLevels.Find(shipped, levels.Count + 1));

        var copy = Path.Combine(_directory, "content");
        CopyContent(RepositoryContent.Root, copy);
        // Moves given as text makes level 2 unreadable, so the path keeps level 1 alone although
        // later files are intact.
        File.WriteAllText(Path.Combine(copy, "levels", "002.json"), "{ \"moves\": \"many\" }");
        log.Clear();
        var damaged = NewRuntime(copy, log);

        Assert.Single(GameLevels.Of(damaged));
        Assert.Contains(log, entry => entry.Kind == LogKind.Error && entry.Text.Contains("levels/002.json") && entry.Text.Contains("ends at level 1"));
    }

    private void StartRun()
    {
        _ = new Runtime(new RuntimeOptions { Storage = new FileKeyValueStore(_directory) });
        Settings.CreateFiles();
    }

    private static Runtime NewRuntime(string content, List<(string Text, LogKind Kind)> log)
    {
        var runtime = new Runtime(new RuntimeOptions { ContentRoot = content });
        // Attached after construction, so whatever the constructor logs is not collected.
        runtime.Log.MessageLogged += (text, _, kind) => log.Add((text, kind));
        return runtime;
    }

    /// <summary>
    /// Keeps the folder layout. The target must be fresh, since File.Copy throws on a file that
    /// exists.
    /// </summary>
    private static void CopyContent(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
