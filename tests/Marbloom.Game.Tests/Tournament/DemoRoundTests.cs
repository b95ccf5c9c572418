/*
 * Runs the title scene for 30 frames and compares the stored weekly and best scores with what its
 * demo round may write.
 */
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tests.Tournament;

/// <summary>The title scene's demo round reads the stored scores and only ever raises them.</summary>
public sealed class DemoRoundTests
{
    [Fact]
    public void A_round_raises_empty_scores_to_its_own()
    {
        using var scene = new TournamentSceneFixture();

        scene.Runtime.Loop.StepFrames(30);

        Assert.InRange(Settings.BestScore(), 800, 3200);
        Assert.Equal(Settings.BestScore(), Settings.WeeklyScore());
    }

    [Fact]
    public void A_round_below_the_stored_scores_leaves_them()
    {
        using var scene = new TournamentSceneFixture();
        // Both values lie above 3200, the top of the range a round may reach, and they differ, so
        // copying one over the other would show.
        Settings.SetWeeklyScore(4000);
        Settings.SetBestScore(5000);

        scene.Runtime.Loop.StepFrames(30);

        Assert.Equal(4000, Settings.WeeklyScore());
        Assert.Equal(5000, Settings.BestScore());
    }
}
