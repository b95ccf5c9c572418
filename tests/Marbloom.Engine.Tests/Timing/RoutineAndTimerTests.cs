/*
 * Checks when routines and repeating timers run, counted in frames of a Runtime stepped by hand at
 * 60 frames a second. The constructor makes one object with a Host component, which owns the
 * routines and timers that the tests start. Journal is the routine under test: it notes the frame
 * number before and after a single wait, so its entries show when it was resumed. The other tests
 * check that timers repeat, stop and replace each other, and that work ends with its owner.
 */
using Marbloom.Engine.Core;
using Marbloom.Engine.Timing;

namespace Marbloom.Engine.Tests.Timing;

public class RoutineAndTimerTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so frame numbers start from 0 every time.
    /// </summary>
    private readonly Runtime _runtime = new();
    private readonly Host _host;

    public RoutineAndTimerTests() => _host = _runtime.CreateObject("host").AddComponent<Host>();

    private IEnumerator<Wait> Journal(List<string> journal, Wait wait)
    {
        journal.Add("first@" + _runtime.Time.FrameCount);
        yield return wait;
        journal.Add("second@" + _runtime.Time.FrameCount);
    }

    /// <summary>
    /// A wait of zero seconds still lasts until the next frame. Half a second is 30 frames.
    /// </summary>
    public static TheoryData<string, int> Waits => new()
    {
        { "next", 1 },
        { "seconds0", 1 },
        { "seconds0.5", 30 },
        { "seconds1", 60 },
        { "frames3", 3 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_routine_runs_its_first_step_at_once_and_resumes_after_its_wait(string wait, int resumeFrame)
    {
        var journal = new List<string>();
        var w = wait switch
        {
            "next" => Wait.NextFrame,
            "frames3" => Wait.ForFrames(3),
            _ => Wait.ForSeconds(double.Parse(wait["seconds".Length..], System.Globalization.CultureInfo.InvariantCulture)),
        };

        _host.StartRoutine(Journal(journal, w));
        Assert.Equal(["first@0"], journal);

        // Stops one frame short of the expected one, so that a routine resumed too early fails the
        // next check.
        _runtime.Loop.StepFrames(resumeFrame - 1);
        Assert.Single(journal);
        _runtime.Loop.Step();
        Assert.Equal(["first@0", "second@" + resumeFrame], journal);
    }

    [Fact]
    public void A_routine_waiting_for_a_task_resumes_on_the_loop_after_the_task_ends()
    {
        var journal = new List<string>();
        var source = new TaskCompletionSource();
        var routine = _host.StartRoutine(Journal(journal, Wait.For(source.Task)));
        _runtime.Loop.StepFrames(5);
        Assert.Single(journal);

        // Completing the task must not run the routine here: its entry would then carry frame 5
        // instead of 6.
        source.SetResult();
        _runtime.Loop.Step();
        Assert.Equal(["first@0", "second@6"], journal);
        Assert.False(routine.IsRunning);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Deactivating_or_destroying_the_owner_stops_its_routines_and_timers(string how)
    {
        var journal = new List<string>();
        _host.StartRoutine(Journal(journal, Wait.ForSeconds(0.1)));
        var ticks = 0;
        _host.StartRepeating("tick", 0f, 0.05f, () => ticks++);

        if (how == "deactivate")
            _host.SceneObject.SetActive(false);
        else
            _host.SceneObject.DestroyImmediate();
        // Left alone, the timer would fire on the first of these frames and the routine would
        // resume on the sixth.
        _runtime.Loop.StepFrames(30);

        Assert.Single(journal);
        Assert.Equal(0, ticks);
        Assert.False(how == "deactivate" && _host.IsRepeating("tick"));
    }

    [Fact]
    public void A_repeating_timer_fires_after_its_delay_then_every_interval_until_stopped()
    {
        var frames = new List<long>();
        _host.StartRepeating("TimeTick", 0f, 1f, () => frames.Add(_runtime.Time.FrameCount));

        _runtime.Loop.StepFrames(180);
        // The first call comes on the next frame, not inside StartRepeating. Later ones are
        // counted from the due time and not from that call, hence 60 and not 61.
        Assert.Equal([1L, 60, 120, 180], frames);

        _host.StopRepeating("TimeTick");
        Assert.False(_host.IsRepeating("TimeTick"));
        _runtime.Loop.StepFrames(120);
        Assert.Equal(4, frames.Count);
    }

    [Fact]
    public void Starting_a_timer_again_under_the_same_name_replaces_it()
    {
        var first = 0;
        var second = 0;
        _host.StartRepeating("t", 0.5f, 0.5f, () => first++);
        _host.StartRepeating("t", 0.5f, 0.5f, () => second++);
        _runtime.Loop.StepFrames(60);
        // Due at frames 30 and 60, so the replacement fires twice and the timer it replaced not at
        // all.
        Assert.Equal((0, 2), (first, second));
    }

    private sealed class Host : Component;
}
