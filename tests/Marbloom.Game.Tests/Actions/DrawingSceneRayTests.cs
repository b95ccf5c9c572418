/*
 * Runs the repository's drawing scene for 150 frames and records which marble differs from its
 * unlit colour after each one. The recorded order shows the ray's walk, and the positions after
 * the last frame show whether the tag has followed its marble.
 */
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.StateMachines;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Actions;

/// <summary>The drawing scene's lower part: the ray walk lights its marbles in turn and the tag keeps over the moving marble.</summary>
public sealed class DrawingSceneRayTests
{
    private readonly Runtime _runtime = new(new RuntimeOptions { ContentRoot = RepositoryContent.Root });

    [Fact]
    public void The_ray_lights_the_marbles_one_after_another_and_the_tag_stays_over_the_moving_marble()
    {
        var scene = new SceneLoader(_runtime).Load("drawing");
        var marbles = Enumerable.Range(1, 5).Select(i => scene.FindObject($"Marble {i}")!.GetRequiredComponent<SpriteRenderer>()).ToArray();
        // Read before the first frame, while the marbles still have their authored colour, as the
        // reference for being lit.
        var dim = marbles[0].Color;
        var lit = new List<int>();

        for (var frame = 0; frame < 150; frame++)
        {
            _runtime.Loop.Step();
            var shining = Array.FindIndex(marbles, m => m.Color != dim);
            // FindIndex gives -1 when none is lit. A marble lit for several frames is recorded
            // once, so 0, 0, 1, 1 becomes 0, 1.
            if (shining >= 0 && (lit.Count == 0 || lit[^1] != shining))
                lit.Add(shining);
            Assert.True(marbles.Count(m => m.Color != dim) <= 1);
        }

        // The closing 0 shows that the walk starts over after the fifth marble.
        Assert.Equal([0, 1, 2, 3, 4, 0], lit);
        var mover = scene.FindObject("Mover")!.Transform.Position;
        var tag = scene.FindObject("Tag")!.RectTransform!.AnchoredPosition;
        var camera = Camera.Main(_runtime)!;
        var expected = camera.WorldToScreenPoint(mover);
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), tag) < 8f, $"tag at {tag}, marble at {expected}");
        Assert.Empty(scene.FindObject("Ray Source")!.GetRequiredComponent<StateMachine>().Errors);
    }
}
