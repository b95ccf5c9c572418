/*
 * Checks what start-up sets on the application and in the saved settings, and how a logged
 * exception is handled in development and release builds. Each test works on runtimes from
 * NewRuntime, whose store lies in a temporary directory owned by the test instance. Since xUnit
 * makes a new instance per case and disposes it afterwards, settings last across runtimes within
 * one test but do not leak into the next.
 */
using Marbloom.Engine;
using Marbloom.Engine.Core;
using Marbloom.Engine.Storage;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tests.Startup;

public sealed class StartupAndExceptionTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("marbloom-startup-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    private Runtime NewRuntime(bool development) =>
        new(new RuntimeOptions { Storage = new FileKeyValueStore(_directory), IsDevelopmentBuild = development });

    [Fact]
    public void Start_up_sets_sixty_frames_one_touch_and_the_defaults_and_a_second_start_up_changes_nothing()
    {
        var runtime = NewRuntime(development: false);
        runtime.CreateObject("startup").AddComponent<StartupManager>();

        Assert.Equal(60, runtime.Application.TargetFrameRate);
        Assert.False(runtime.Application.MultiTouchEnabled);
        Assert.True(Settings.Sound() && Settings.Music() && Settings.Haptic());
        Assert.Equal((0, 0, 0, 0), (Settings.Week(), Settings.WeeklyScore(), Settings.BestScore(), Settings.Sessions()));
        Assert.Equal(("", "", ""), (Settings.Board(), Settings.PublicId(), Settings.PublicName()));

        Settings.SetSound(false);
        Settings.SetBestScore(420);
        // The new runtime opens the same directory, so the values saved above are there when
        // start-up runs again, twice in this runtime; defaults may fill in missing values but must
        // not overwrite these.
        var again = NewRuntime(development: false);
        again.CreateObject("startup").AddComponent<StartupManager>();
        again.CreateObject("second startup").AddComponent<StartupManager>();

        Assert.False(Settings.Sound());
        Assert.Equal(420, Settings.BestScore());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_logged_exception_pauses_play_only_in_a_development_build(bool development, bool pauses)
    {
        var runtime = NewRuntime(development);
        var hook = runtime.CreateObject("exceptions");
        hook.AddComponent<ExceptionManager>();
        runtime.CreateObject("faulty").AddComponent<Faulty>();

        runtime.Loop.Step();
        // The count is taken after the faulty frame. A paused loop leaves it unchanged through the
        // next three steps, while a release build moves it on by 3.
        var frameAfterFault = runtime.Time.FrameCount;
        runtime.Loop.StepFrames(3);

        Assert.Equal(pauses, runtime.Loop.IsPaused);
        Assert.Equal(pauses ? 1 : 0, runtime.DebuggerBreak.RequestCount);
        Assert.Equal(pauses ? frameAfterFault : frameAfterFault + 3, runtime.Time.FrameCount);

        // Only a development build keeps the hook across scene loads.
        runtime.Scenes.LoadEmptyScene("next");
        Assert.Equal(development, !hook.IsDestroyed);
    }

    /// <summary>
    /// Uses a development build, the one in which an exception does pause, so that a quiet result
    /// is down to the kind of log entry and not to the build.
    /// </summary>
    [Fact]
    public void Errors_assertions_and_warnings_do_not_pause()
    {
        var runtime = NewRuntime(development: true);
        runtime.CreateObject("exceptions").AddComponent<ExceptionManager>();

        runtime.Log.Error("an error");
        runtime.Log.Assertion("an assertion");
        runtime.Log.Warning("a warning");
        runtime.Log.Message("a message");

        Assert.Equal(0, runtime.DebuggerBreak.RequestCount);
        Assert.False(runtime.Loop.IsPaused);
    }

    private sealed class Faulty : Component
    {
        private bool _failed;

        protected override void OnUpdate()
        {
            if (_failed)
                return;
            // Set before the throw, so the component fails in its first update and is silent
            // afterwards; the single break request expected in a development build thus belongs to
            // one exception.
            _failed = true;
            throw new InvalidOperationException("fault in a per-frame step");
        }
    }
}
