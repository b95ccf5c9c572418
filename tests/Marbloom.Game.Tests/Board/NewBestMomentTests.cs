using System.Numerics;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Particles;
using Marbloom.Game.Frame;
using Marbloom.Rules.Tests;

namespace Marbloom.Game.Tests.Board;

/// <summary>
/// A round that beats the best score ends with a burst of sparks around the "new best" line and its own sound once the
/// tally lands, the same sparks for the same seed and without allocating; a round that does not beat it has neither.
/// </summary>
[Collection(AllocationMeasurements.NAME)]
public sealed class NewBestMomentTests : IDisposable
{
    private const string NEW_BEST_SOUND = "NewBest";

    private const string BURST = "Canvas/GameOver/Panel/Lines/NewBest/Burst";

    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-moment-").FullName;
    private readonly List<(string Text, LogKind Kind)> _log = [];

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_new_best_bursts_and_sounds_once_the_tally_lands_the_same_each_run_without_allocating()
    {
        var first = PlayToTheBurst(Path.Combine(_data, "first"), bestBefore: 0, out var allocated, out var sounded);
        var second = PlayToTheBurst(Path.Combine(_data, "second"), bestBefore: 0, out _, out _);

        Assert.NotEmpty(first);
        Assert.Equal(first, second);
        Assert.Equal(0, allocated);
        Assert.True(sounded, "the new best's sound did not play");
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void A_round_below_the_best_has_no_burst_and_no_sound()
    {
        var sparks = PlayToTheBurst(_data, bestBefore: int.MaxValue, out _, out var sounded);

        Assert.Empty(sparks);
        Assert.False(sounded, "the new best's sound played for a round below the best");
    }

    /// <summary>
    /// Plays a seeded round to its end against a stored best, then steps through the tally and a few frames of the
    /// burst; returns where the sparks are then, what the frames after the tally allocated, and whether the sound played.
    /// </summary>
    private List<Vector3> PlayToTheBurst(string data, int bestBefore, out long allocated, out bool sounded)
    {
        Directory.CreateDirectory(data);
        using var game = new GameSceneRun(data, _log);
        Settings.SetBestScore(bestBefore);
        game.Tap("TitleCanvas/Play");
        PlayUntilTheLastMoveIsPlayed(game);
        for (var frames = 0; !game.Shown("Canvas/GameOver"); frames++)
        {
            Assert.True(frames < 600, "the panel never showed");
            game.Runtime.Loop.Step();
        }

        var burst = game.Find(BURST).GetRequiredComponent<ParticleSystem>();
        var newBest = bestBefore < game.Board.Round.Score;
        Assert.Equal(newBest, game.Shown(BURST));
        game.Runtime.Loop.StepFrames(30);
        Assert.Equal(0, burst.ParticleCount);
        Assert.False(Globals.SoundManager.IsPlaying(NEW_BEST_SOUND), "the sound played before the tally landed");

        // The tally lands at 0.6 s, the second wave of sparks 0.15 s later.
        game.Runtime.Loop.StepFrames(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Runtime.Loop.StepFrames(12);
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        sounded = Globals.SoundManager.IsPlaying(NEW_BEST_SOUND);
        var sparks = new List<Vector3>();
        foreach (var spark in burst.Particles)
            sparks.Add(spark.Position);
        return sparks;
    }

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
