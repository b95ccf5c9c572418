using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Tournament;

/// <summary>
/// The authored tournament scene against the tree it had when a script generated it (Expected/, written from that
/// scene): every object in its place and order, with its rect and component types, after the first frame on an
/// ordinary and on an extra tall screen, where the menu has moved its blocks apart.
/// </summary>
public sealed class TournamentSceneShapeTests
{
    private static readonly string _expected = Path.Combine(Path.GetDirectoryName(RepositoryContent.Root)!, "tests", "Marbloom.Game.Tests", "Tournament", "Expected");

    [Theory]
    [InlineData(960, "tournament.txt")]
    [InlineData(1170, "tournament-1170.txt")]
    public void The_scene_builds_the_tree_and_placements_it_had(int screenHeight, string expected)
    {
        using var scene = new TournamentSceneFixture(screenHeight: screenHeight);

        var want = File.ReadAllText(Path.Combine(_expected, expected)).Split('\n');
        var got = SceneDump.Tree(scene.Runtime.Scenes.ActiveScene).Split('\n');
        for (var i = 0; i < Math.Min(want.Length, got.Length); i++)
            Assert.True(want[i] == got[i], $"line {i + 1} differs:\nexpected {want[i]}\nactual   {got[i]}");
        Assert.Equal(want.Length, got.Length);
    }
}
