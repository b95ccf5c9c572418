using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Tournament;

/// <summary>
/// The authored tournament scene against the tree it had when a script generated it (Expected/, written from that
/// scene): every object, placement and component value, and on a tall screen every placement after the menu moved
/// its blocks.
/// </summary>
public sealed class TournamentSceneShapeTests
{
    private static readonly string _expected = Path.Combine(Path.GetDirectoryName(RepositoryContent.Root)!, "tests", "Marbloom.Game.Tests", "Tournament", "Expected");

    [Fact]
    public void The_scene_builds_every_object_and_value_as_before()
    {
        using var scene = new TournamentSceneFixture();
        AssertSameLines(File.ReadAllText(Path.Combine(_expected, "tournament.txt")), SceneDump.Full(scene.Runtime.Scenes.ActiveScene));
    }

    [Fact]
    public void A_tall_screen_places_every_object_as_before()
    {
        using var tall = new TournamentSceneFixture(screenHeight: 1170);
        AssertSameLines(File.ReadAllText(Path.Combine(_expected, "tournament-1170.txt")), SceneDump.Placements(tall.Runtime.Scenes.ActiveScene));
    }

    private static void AssertSameLines(string expected, string actual)
    {
        var want = expected.Split('\n');
        var got = actual.Split('\n');
        for (var i = 0; i < Math.Min(want.Length, got.Length); i++)
            Assert.True(want[i] == got[i], $"line {i + 1} differs:\nexpected {want[i]}\nactual   {got[i]}");
        Assert.Equal(want.Length, got.Length);
    }
}
