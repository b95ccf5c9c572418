/*
 * Loads the "threads" scene into an offline runtime with a fixed seed and its own temporary
 * storage folder, then checks three hangers frame by frame. For each hanger, the thread's middle
 * point must meet the hook under "Load", its outer points must lie at the rail's height, and the
 * button must be active and drawn. The loop checks first and steps afterwards, so frame 0 is the
 * scene as loaded. Log entries are gathered from before the load and searched for errors at the
 * end.
 */
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Storage;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Threads;

/// <summary>The threads showcase played headless: every button stays on its thread and in sight through the hanger cycle.</summary>
public sealed class ThreadsSceneTests : IDisposable
{
    private static readonly string[] _hangers = ["Play Hanger", "Scores Hanger", "Settings Hanger"];

    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-threads-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Each_thread_ends_on_its_hook_from_the_first_frame_and_the_buttons_never_leave_the_screen_over_two_cycles()
    {
        var log = new List<(string Text, LogKind Kind)>();
        var runtime = new Runtime(new RuntimeOptions
        {
            Storage = new FileKeyValueStore(_data),
            ContentRoot = RepositoryContent.Root,
            Offline = true,
            Language = "en",
            RandomSeed = 7,
        });
        runtime.Log.MessageLogged += (text, _, kind) => log.Add((text, kind));
        var scene = new SceneLoader(runtime).Load("threads");
        var buttons = scene.FindObject("Buttons")!.Transform;
        var rail = scene.FindObject("Rail")!.Transform.Position.Y;
        var hangers = _hangers.Select(name => buttons.Find(name)!).ToArray();
        var moved = new bool[hangers.Length];
        // Hook positions are taken before any step, as the reference for the movement check.
        var start = hangers.Select(Hook).ToArray();

        for (var frame = 0; frame <= 330; frame++)
        {
            for (var i = 0; i < hangers.Length; i++)
            {
                var hanger = hangers[i];
                var shape = hanger.SceneObject.GetRequiredComponent<SpriteShape>();
                // Shape points are local to the hanger, so they are turned into world positions
                // before being compared with the hook and the rail.
                var end = hanger.TransformPoint(shape.GetPosition(1));
                var gap = Vector3.Distance(Hook(hanger), end);
                Assert.True(gap < 1e-4f, $"frame {frame}: {hanger.SceneObject.Name}'s thread ends {gap} from its hook");
                Assert.Equal(rail, hanger.TransformPoint(shape.GetPosition(0)).Y, 4);
                Assert.Equal(rail, hanger.TransformPoint(shape.GetPosition(2)).Y, 4);
                var button = hanger.Find("Load/Button")!.SceneObject;
                Assert.True(button.ActiveInHierarchy && button.GetRequiredComponent<SpriteRenderer>().IsActiveAndEnabled, $"frame {frame}: {hanger.SceneObject.Name}'s button is hidden");
                // The flag latches: one frame more than 0.05 from the start is enough, even if the
                // hook later returns. Without it, a scene that stood still would pass the checks
                // above.
                moved[i] |= Vector3.Distance(start[i], Hook(hanger)) > 0.05f;
            }
            runtime.Loop.Step();
        }

        // The buttons drop in on their threads and are hung again by the cycle, so each has moved.
        Assert.All(moved, Assert.True);
        Assert.DoesNotContain(log, entry => entry.Kind is LogKind.Error or LogKind.Exception);
        runtime.Web.Dispose();
    }

    private static Vector3 Hook(Transform hanger) => hanger.Find("Load/Hook")!.Position;
}
