/*
 * Plays a round to its end, waits for the game-over panel and samples its score label over 60
 * frames. The same loop gathers the figures shown, the moment the exact score is reached and the
 * bytes allocated on this thread. Reading the label allocates, so the byte counter is read before
 * it and taken afresh after it.
 */
using System.Globalization;
using Marbloom.Engine.Diagnostics;
using Marbloom.Rules.Tests;

namespace Marbloom.Game.Tests.Board;

/// <summary>
/// The game-over panel's score counts up from 0 to the round's over about 0.6 s, landing exactly on it, and the frames of
/// the count allocate nothing.
/// </summary>
[Collection(AllocationMeasurements.NAME)]
public sealed class GameOverTallyTests : IDisposable
{
    private const string SCORE = "Canvas/GameOver/Panel/Lines/Score";

    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-tally-").FullName;
    private readonly List<(string Text, LogKind Kind)> _log = [];

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void The_score_tallies_up_from_zero_to_the_rounds_exact_score_without_allocating()
    {
        using var game = new GameSceneRun(_data, _log);
        game.Tap("TitleCanvas/Play");
        PlayUntilTheLastMoveIsPlayed(game);
        var score = game.Board.Round.Score;
        // A score this large leaves room for the ten different figures asked for below.
        Assert.True(score > 1000, $"the round scored only {score}");
        // Steps singly so that the time noted next belongs to the first frame that shows the
        // panel; the limit of 600 ends a wait that would otherwise never stop.
        for (var frames = 0; !game.Shown("Canvas/GameOver"); frames++)
        {
            Assert.True(frames < 600, "the panel never showed");
            game.Runtime.Loop.Step();
        }

        var shownAt = game.Runtime.Time.Time;
        var label = game.Find(SCORE).GetRequiredComponent<Engine.UI.TextLabel>();
        var first = int.Parse(label.Text, CultureInfo.InvariantCulture);
        // The count may already have begun when the panel is first seen, so up to a quarter is
        // allowed: 500 of 2000.
        Assert.InRange(first, 0, score / 4);
        game.Runtime.Loop.Step();

        var figures = new List<int>(64);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var allocated = 0L;
        // NaN stands for not reached yet. It also fails the range check at the end, so a tally
        // that never lands cannot pass.
        var exactAt = float.NaN;
        for (var i = 0; i < 60; i++)
        {
            game.Runtime.Loop.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Reading the text makes its string: done outside the measured frames.
            figures.Add(int.Parse(label.Text, CultureInfo.InvariantCulture));
            if (figures[^1] == score && float.IsNaN(exactAt))
                exactAt = game.Runtime.Time.Time - shownAt;
            before = GC.GetAllocatedBytesForCurrentThread();
        }

        Assert.Equal(0, allocated);
        Assert.Equal(score, figures[^1]);
        Assert.All(figures.Zip(figures.Skip(1)), pair => Assert.True(pair.First <= pair.Second, $"{pair.First} then {pair.Second}"));
        Assert.True(figures.Distinct().Count() >= 10, $"the tally showed only {figures.Distinct().Count()} figures");
        Assert.InRange(exactAt, 0.5f, 0.7f);
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Error or LogKind.Exception);
    }

    /// <summary>
    /// Pops the longest chain again and again, with 90 frames between moves. It returns right after
    /// the last pop without stepping, so the caller sees the panel's first frame.
    /// </summary>
    private static void PlayUntilTheLastMoveIsPlayed(GameSceneRun game)
    {
        var round = game.Board.Round;
        while (true)
        {
            BoardFixtures.DragLongest(round);
            var cells = round.Chain.Cells.ToArray();
            round.Chain.Clear();
            Assert.True(game.Board.PlayChain(cells).Popped);
            if (round.IsOver)
                return;
            game.Runtime.Loop.StepFrames(90);
        }
    }
}
