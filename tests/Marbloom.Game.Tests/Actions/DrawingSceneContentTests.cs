/*
 * Loads the repository's drawing scene into a runtime and checks the lines its machines draw after
 * a few frames and again a second or so of frames later. Logged problems are collected from before
 * the load until the end. DrawnLines picks out the lines made by the actions, which are then
 * measured on screen together with the authored ones.
 */
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Rendering;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Actions;

/// <summary>The authored drawing scene, run headless: its lines exist, the curve follows its moving middle, the lower part stays free.</summary>
public sealed class DrawingSceneContentTests
{
    [Fact]
    public void The_curve_follows_the_moving_middle_and_every_line_stays_in_the_upper_part_of_the_screen()
    {
        var runtime = new Runtime(new RuntimeOptions { ContentRoot = RepositoryContent.Root, RandomSeed = 1 });
        var problems = new List<string>();
        // Subscribing before the load catches complaints about the content itself, not only those
        // from running it.
        runtime.Log.MessageLogged += (text, _, kind) =>
        {
            if (kind is LogKind.Error or LogKind.Exception or LogKind.Warning)
                problems.Add(text);
        };
        new SceneLoader(runtime).Load("drawing");
        runtime.Loop.StepFrames(2);
        var curve = DrawnLines(runtime)[0];
        var before = curve.GetPositions().ToArray();

        runtime.Loop.StepFrames(60);

        Assert.Empty(problems);
        var lines = DrawnLines(runtime);
        Assert.Equal(2, lines.Count);
        // The action must move the points of its existing line; a replacement would make the
        // earlier reference stale.
        Assert.Same(curve, lines[0]);
        Assert.NotEqual(before[24], curve.GetPosition(24));
        var camera = Camera.Main(runtime)!;
        // Authored lines are looked for on root objects only. A drawn line that is also a root is
        // counted twice, which does not change a minimum.
        var lowest = runtime.Scenes.ActiveScene.RootTransforms
            .Select(t => t.SceneObject.GetComponent<LineRenderer>())
            .OfType<LineRenderer>()
            .Concat(lines)
            .SelectMany(line => line.GetPositions().ToArray())
            .Min(p => camera.WorldToScreenPoint(p).Y);
        Assert.True(lowest > 0.45f * runtime.Screen.Height, $"a line reaches down to {lowest} pixels from the bottom");
    }

    private static List<LineRenderer> DrawnLines(Runtime runtime)
    {
        var objects = new List<SceneObject>();
        runtime.Scenes.ActiveScene.GetAllObjects(objects);
        return [.. objects.Where(o => o.Name == "FSM draw line" && !o.IsDestroyed).Select(o => o.GetRequiredComponent<LineRenderer>())];
    }
}
