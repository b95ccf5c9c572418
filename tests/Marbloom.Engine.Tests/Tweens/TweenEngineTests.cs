/*
 * Checks the tween engine: values per frame, completion, loops, killing, handles, failing
 * callbacks, allocation, and equal results for a tween alone or among many. The first tests use
 * the Runtime's engine, where Step runs whole frames at 60 a second and TweenX moves the shared
 * field _x. The later ones build a TweenEngine on a GameClock of their own and must advance the
 * clock before the engine, which takes its time from it. Tweens are reached through Tween handles,
 * whose slots are reused once a tween has ended.
 */
using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Timing;
using Marbloom.Engine.Tweens;

namespace Marbloom.Engine.Tests.Tweens;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, which keeps them
/// apart from the other allocation measurements.
/// </summary>
[Collection(AllocationMeasurements.NAME)]
public class TweenEngineTests
{
    private const float TOLERANCE = 1e-4f;
    /// <summary>
    /// A new runtime for each test, because xUnit makes a new instance each time. The checks on
    /// slot numbers and active counts rely on starting with an empty engine.
    /// </summary>
    private readonly Runtime _runtime = new();
    private float _x;

    private TweenEngine Tweens => _runtime.Tweens;

    /// <summary>
    /// The start is whatever _x holds at this call, so a test that needs another start must set _x
    /// first.
    /// </summary>
    private Tween TweenX(float end, float duration) => Tweens.To(() => _x, v => _x = v, end, duration);

    private void Step(int frames = 1) => _runtime.Loop.StepFrames(frames);

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < TOLERANCE, $"expected {expected}, got {actual}");

    [Fact]
    public void A_float_tween_is_a_function_of_the_time_since_it_began_and_lands_exactly_on_its_end_at_the_30th_frame()
    {
        _x = 2f;
        var completedAt = -1L;
        var tween = TweenX(8f, 0.5f).OnComplete(() => completedAt = _runtime.Time.FrameCount);
        Assert.Equal(2f, _x);

        for (var frame = 1; frame < 30; frame++)
        {
            Step();
            // Worked out from the frame number and not from the previous value: frame 10 must give
            // 2 + 6 * 10 / 30 = 4.
            Assert.Equal(2f + (6f * frame / 30f), _x, 1e-5f);
            Assert.True(tween.IsActive);
        }

        Step();
        // Compared without a tolerance, because the last frame must set the end itself and not a
        // value computed close to it.
        Assert.Equal(8f, _x);
        Assert.Equal(30, completedAt);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// Most decimal durations have no exact float. 0.1f is slightly more than 0.1, so comparing it
    /// directly with six frames of 1/60 second would find the tween unfinished and end it on the
    /// seventh.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 6)]
    [InlineData(0.2f, 12)]
    [InlineData(0.3f, 18)]
    [InlineData(0.7f, 42)]
    [InlineData(1.5f, 90)]
    public void A_tween_completes_at_the_frame_its_duration_as_written_ends_not_one_later(float duration, int frames)
    {
        var completedAt = -1L;
        TweenX(1f, duration).OnComplete(() => completedAt = _runtime.Time.FrameCount);
        Step(frames - 1);
        Assert.Equal(-1, completedAt);
        Assert.NotEqual(1f, _x);
        Step();
        Assert.Equal(frames, completedAt);
        Assert.Equal(1f, _x);
    }

    [Fact]
    public void A_vector_tween_moves_every_component_on_the_same_curve()
    {
        var v = new Vector3(1, 2, 3);
        var end = new Vector3(4, -2, 3);
        Tweens.To(() => v, value => v = value, end, 0.25f).SetEase(Ease.OutQuad);

        for (var frame = 1; frame < 15; frame++)
        {
            Step();
            var t = frame / 15f;
            // The out-quad curve applied to each component. At frame 5 of 15, t is 1/3 and the
            // share is 1 - 4/9 = 5/9, so x is about 2.67. Z starts at its end and must stay at 3.
            Near(new Vector3(1, 2, 3) + ((end - new Vector3(1, 2, 3)) * (1 - ((1 - t) * (1 - t)))), v);
        }

        Step();
        Assert.Equal(end, v);
    }

    [Fact]
    public void The_start_is_read_when_the_tween_is_created_and_a_tween_created_during_a_frame_first_moves_in_the_next()
    {
        var setCalls = 0;
        var hook = _runtime.CreateObject("hook").AddComponent<Hook>();
        Step(5);
        _x = 1f;
        hook.Update = () =>
        {
            // Clears itself so that only one tween is created, although the hook is called every
            // frame.
            hook.Update = null;
            Tweens.To(() => _x, v => { _x = v; setCalls++; }, 4f, 0.5f);
            _x = 100f; // Changed after creation: the tween started from 1 regardless.
        };

        Step();
        Assert.Equal(0, setCalls);
        Assert.Equal(100f, _x);

        Step();
        Assert.Equal(1, setCalls);
        // One frame has gone by since the frame of creation, so the value is 1 + 3/30. Had the
        // tween read its start late, it would be moving from 100.
        Assert.Equal(1f + (3f / 30f), _x, 1e-5f);
        Step(29);
        Assert.Equal(4f, _x);
    }

    [Fact]
    public void Completion_sets_the_end_then_runs_on_update_then_on_complete_and_a_zero_duration_completes_at_the_first_advance()
    {
        var journal = new List<string>();
        Tweens.To(() => _x, v => { _x = v; journal.Add("set " + v); }, 5f, 0f)
            .OnUpdate(() => journal.Add("update"))
            .OnComplete(() => journal.Add("complete"));
        // Even with no duration nothing is set inside To, which leaves time to attach the
        // callbacks before the first advance.
        Assert.Empty(journal);

        Step();
        Assert.Equal(["set 5", "update", "complete"], journal);
        Step(3);
        Assert.Equal(3, journal.Count);
    }

    [Fact]
    public void Endless_yoyo_swings_between_start_and_end_one_leg_per_duration_and_never_completes()
    {
        var completed = false;
        var tween = TweenX(1f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);

        // Frame and value after it: up, turn, down, back at the start, up again, and after 20 legs back at the start.
        (int Frames, float Value)[] expected = [(15, 0.5f), (15, 1f), (6, 0.8f), (9, 0.5f), (15, 0f), (15, 0.5f), (15, 1f), (510, 0f), (3, 0.1f)];
        // Frames are counted from the entry before. The first seven add up to 90, and 510 more
        // make 600, which is 20 legs of 30 frames.
        foreach (var (frames, value) in expected)
        {
            Step(frames);
            Assert.Equal(value, _x, 1e-4f);
        }

        Assert.True(tween.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void Yoyo_plays_the_way_back_reversed_in_time_so_an_eased_leg_mirrors_the_one_before()
    {
        TweenX(1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        Step(15);
        var up = _x;
        Step(90);
        // Frame 105 is three quarters through the way back, which mirrors to a quarter of the
        // curve: 0.25 squared is 0.0625. Easing forward from the end would give 1 - 0.5625 =
        // 0.4375 instead.
        Assert.Equal(up, _x, 1e-4f);
        Assert.Equal(0.0625f, up, 1e-4f);

        // Two yoyo loops end where they began.
        Step(15);
        Assert.Equal(0f, _x);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Restart_loops_begin_again_from_the_start_and_complete_after_the_last_loop()
    {
        var completions = 0;
        var tween = TweenX(1f, 0.5f).SetLoops(3, LoopType.Restart).OnComplete(() => completions++);

        (int Frames, float Value)[] expected = [(15, 0.5f), (15, 0f), (15, 0.5f), (14, 29f / 30f), (1, 0f), (29, 29f / 30f)];
        // A frame on the border between two loops belongs to the new one, so frames 30 and 60 show
        // the start and not the end. Only the last loop shows its end, at frame 90.
        foreach (var (frames, value) in expected)
        {
            Step(frames);
            Assert.Equal(value, _x, 1e-4f);
            Assert.Equal(0, completions);
        }

        Step();
        Assert.Equal(1f, _x);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);

        // A value written from outside stays, which shows that the ended tween no longer calls its
        // setter.
        _x = 7f;
        Step(60);
        Assert.Equal(7f, _x);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Killing_by_target_by_id_or_by_either_stops_only_the_matching_tweens_by_reference_without_completing_them()
    {
        var owner = new object();
        var other = new object();
        // Built at run time, so it equals the literal "kkk" but is another object. A literal here
        // would be the same interned instance and would match.
        var equalId = new string('k', 3);
        var values = new float[5];
        var completed = new bool[5];
        Tween Make(int i) => Tweens.To(() => values[i], v => values[i] = v, 1f, 0.5f).OnComplete(() => completed[i] = true);

        var byTarget = Make(0).SetTarget(owner);
        var byId = Make(1).SetId(owner);
        var both = Make(2).SetTarget(other).SetId(owner);
        var stringId = Make(3).SetId(equalId);
        var untagged = Make(4);
        Step(3);
        Assert.Equal(3, Tweens.CountOf(owner));

        Assert.Equal(1, Tweens.KillTarget(owner));
        Assert.False(byTarget.IsActive);
        Assert.True(byId.IsActive && both.IsActive);

        // Takes byId and also both, whose target is another object. KillTarget left these two
        // alone because it looks at targets only.
        Assert.Equal(2, Tweens.KillId(owner));
        Assert.Equal(0, Tweens.Kill("kkk")); // Equal text, another instance: no match.
        Assert.Equal(0, Tweens.Kill(other));
        Assert.Equal(0, Tweens.CountOf(owner));
        Assert.True(stringId.IsActive && untagged.IsActive);
        Assert.Equal(2, Tweens.ActiveCount);

        Step(27);
        // The killed tweens keep what they had after three of 30 frames, 0.1, because killing
        // neither resets the value nor sets the end.
        Assert.Equal([0.1f, 0.1f, 0.1f, 1f, 1f], values.Select(v => MathF.Round(v, 4)));
        Assert.Equal([false, false, false, true, true], completed);
    }

    [Fact]
    public void Kill_matches_a_tween_by_its_target_or_by_its_id()
    {
        var tag = new object();
        TweenX(1f, 1f).SetTarget(tag);
        TweenX(1f, 1f).SetId(tag);
        TweenX(1f, 1f).SetTarget(new object());

        Assert.Equal(2, Tweens.CountOf(tag));
        Assert.Equal(2, Tweens.Kill(tag));
        Assert.Equal(0, Tweens.Kill(tag));
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void A_callback_may_kill_tweens_before_and_after_it_in_the_pass_and_itself_and_killed_tweens_call_back_no_more()
    {
        var journal = new List<string>();
        var values = new float[3];
        Tween Make(int i, float duration) => Tweens.To(() => values[i], v => values[i] = v, 1f, duration)
            .OnUpdate(() => journal.Add("update " + i))
            .OnComplete(() => journal.Add("complete " + i));

        var first = Make(0, 1f);
        var killer = Make(1, 1f);
        var last = Make(2, 1f);
        var tag = new object();
        last.SetTarget(tag);
        var frame = 0;
        // Replaces the callback given in Make. If it were added to it, the journal would show
        // "update 1" twice per frame.
        killer.OnUpdate(() =>
        {
            journal.Add("update 1");
            if (++frame == 2)
            {
                first.Kill();   // already stepped in this pass
                Tweens.Kill(tag); // not yet stepped: skipped from now on
            }
            else if (frame == 3)
            {
                killer.Kill(); // itself, on its way to nothing: no completion
            }
        });

        Step(4);
        // Frame 1 runs all three. In frame 2 the first has already run when the killer acts, and
        // the last is skipped. Frame 3 runs only the killer, and frame 4 nothing.
        Assert.Equal(["update 0", "update 1", "update 2", "update 0", "update 1", "update 1"], journal);
        Assert.Equal(0, Tweens.ActiveCount);
        // The value is set before the callback, so the killer keeps its third frame, while the
        // last tween never got beyond its first.
        Assert.Equal(3f / 60f, values[1], 1e-5f);
        Assert.Equal(1f / 60f, values[2], 1e-5f);
    }

    [Fact]
    public void An_on_update_that_kills_its_own_tween_at_the_end_prevents_its_completion()
    {
        var completed = false;
        // Assigned before the real tween because the lambda captures this variable and reads it
        // when it runs. The exact comparison with 1 works since the final frame sets the end
        // itself.
        var tween = default(Tween);
        tween = TweenX(1f, 0.1f).OnUpdate(() => { if (_x == 1f) tween.Kill(); }).OnComplete(() => completed = true);
        Step(10);
        Assert.Equal(1f, _x);
        Assert.False(completed);
    }

    [Fact]
    public void A_callback_that_changes_the_ease_or_loops_of_a_later_tween_has_it_take_them_in_the_same_frame()
    {
        var values = new float[12];
        Tween Make(int i, float duration) => Tweens.To(() => values[i], v => values[i] = v, 1f, duration);
        var changer = Make(0, 10f);
        // Nine tweens stand between the changer and those it changes, more than the eight values
        // that Easing works out at once.
        for (var i = 1; i < 10; i++)
            Make(i, 10f);
        var eased = Make(10, 1f);
        var looping = Make(11, 0.25f).SetLoops(-1, LoopType.Yoyo);
        var completed = false;
        looping.OnComplete(() => completed = true);
        var frame = 0;
        changer.OnUpdate(() =>
        {
            if (++frame == 15)
            {
                eased.SetEase(Ease.InQuad);
                looping.SetLoops(1, LoopType.Restart);
            }
        });

        Step(14);
        Assert.Equal(14f / 60f, values[10], 1e-6f);
        Step();
        // Frame 15 is a quarter of the duration: 0.0625 under the new ease, 0.25 under the old
        // one.
        Assert.Equal(0.0625f, values[10], 1e-6f);
        Assert.Equal(1f, values[11]);
        // An endless yoyo would also stand at 1 after 15 frames, so only the completion shows that
        // the new loop count was used.
        Assert.True(completed);
    }

    [Fact]
    public void An_on_complete_that_starts_a_new_tween_sees_it_move_from_the_next_frame()
    {
        Tween next = default;
        // The end is set before the callback runs, so the new tween reads 1 as its start.
        TweenX(1f, 0.5f).OnComplete(() => next = TweenX(3f, 0.5f));

        Step(30);
        Assert.Equal(1f, _x);
        Assert.True(next.IsActive);
        Assert.Equal(1, Tweens.ActiveCount);

        Step();
        Assert.Equal(1f + (2f / 30f), _x, 1e-5f);
        Step(29);
        Assert.Equal(3f, _x);
        Assert.False(next.IsActive);
    }

    [Fact]
    public void A_callback_that_creates_many_tweens_while_the_storage_grows_is_safe()
    {
        var values = new float[500];
        TweenX(1f, 0f).OnComplete(() =>
        {
            for (var i = 0; i < values.Length; i++)
            {
                // A copy for each turn, because lambdas made in a for loop share its variable and
                // would otherwise index past the array.
                var index = i;
                Tweens.To(() => values[index], v => values[index] = v, 1f, 1f);
            }
        });

        Step();
        Assert.Equal(1f, _x);
        // The tween that ran the callback has ended and is not counted. The 500 new ones first
        // move in the next frame.
        Assert.Equal(500, Tweens.ActiveCount);
        Step(60);
        Assert.All(values, v => Assert.Equal(1f, v));
    }

    [Fact]
    public void A_stale_handle_is_ignored_once_its_slot_serves_another_tween()
    {
        var stale = TweenX(1f, 1f);
        stale.Kill();
        float y = 0;
        var fresh = Tweens.To(() => y, v => y = v, 1f, 1f);
        // No frame runs between the kill and the new tween, so a killed slot is free at once.
        Assert.Equal(stale.Slot, fresh.Slot); // the killed tween's storage was reused

        stale.Kill();
        stale.SetId("ignored").OnComplete(() => throw new InvalidOperationException("stale"));
        Assert.False(stale.IsActive);
        Assert.True(fresh.IsActive);
        // The same literal is the same object, so a match by reference would have found the id had
        // the stale handle written it to the new tween.
        Assert.Equal(0, Tweens.KillId("ignored"));
        Assert.NotEqual(stale, fresh);

        Step(60);
        Assert.Equal(1f, y);
        Assert.Equal(0f, _x);

        // The same holds for a slot freed by completion.
        var next = TweenX(2f, 1f);
        Assert.Equal(fresh.Slot, next.Slot);
        // This handle's tween completed and was not killed, yet it must not reach the next tween
        // in the same slot either.
        fresh.Kill();
        Assert.True(next.IsActive);
    }

    [Fact]
    public void A_handle_still_reaches_its_own_tween_after_ended_tweens_before_it_are_recycled()
    {
        var values = new float[3];
        var handles = new Tween[3];
        for (var i = 0; i < 3; i++)
        {
            var index = i;
            handles[i] = Tweens.To(() => values[index], v => values[index] = v, 1f, 1f);
        }

        handles[0].Kill();
        Step(30); // the recycling closes the gap the first tween left
        var updates = 0;
        handles[2].SetEase(Ease.InQuad).OnUpdate(() => updates++);
        handles[1].SetLoops(2, LoopType.Yoyo);

        Step(15);
        Assert.Equal(0f, values[0]);
        // Frame 45 of 60. The other tween gives 0.75 squared, because a new ease applies to the
        // whole time since the start and not just to what remains.
        Assert.Equal(45f / 60f, values[1], 1e-5f);
        Assert.Equal(0.75f * 0.75f, values[2], 1e-5f);
        Assert.Equal(15, updates);
        Step(15);
        Assert.Equal(1f, values[1]);
        Assert.False(handles[2].IsActive);
        Step(60);
        // The second loop, added halfway through the first, ends at frame 120 back at the start.
        Assert.Equal(0f, values[1]);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_of_endless_duration_holds_its_start_value()
    {
        _x = 3f;
        var tween = TweenX(9f, float.PositiveInfinity);
        Step(120);
        // Any finite time divided by an endless duration is a share of 0, so the value stays at
        // its start and the end is never reached.
        Assert.Equal(3f, _x);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void The_default_handle_is_inactive_and_ignores_every_call()
    {
        var none = default(Tween);
        none.SetEase(Ease.InQuad).SetLoops(-1, LoopType.Yoyo).SetTarget(this).SetId(this).OnComplete(() => { }).OnUpdate(() => { }).SetSnapping(true).Kill();
        Assert.False(none.IsActive);
    }

    [Fact]
    public void Move_position_tweens_the_world_position_of_a_child_of_a_moved_parent()
    {
        var parent = _runtime.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = _runtime.Scenes.ActiveScene.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        // The parent's position plus its scale times the child's offset: 10 + 2 * 1 = 12.
        Near(new Vector3(12, 0, 0), child.Position);

        var tween = Tweens.MovePosition(child, new Vector3(20, 4, 0), 0.5f);
        Assert.Equal(1, Tweens.CountOf(child)); // its target is the transform

        Step(15);
        Near(new Vector3(16, 2, 0), child.Position);
        // World x is 16 halfway, and (16 - 10) / 2 gives a local x of 3.
        Near(new Vector3(3, 1, 0), child.LocalPosition);

        // Moving the parent mid-way does not move the tween's path: it sets world positions.
        parent.LocalPosition = new Vector3(0, -10, 0);
        Step(15);
        Near(new Vector3(20, 4, 0), child.Position);
        // With the parent now at (0, -10, 0), world (20, 4, 0) becomes 20 / 2 = 10 and (4 + 10) /
        // 2 = 7.
        Near(new Vector3(10, 7, 0), child.LocalPosition);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Snapping_rounds_each_value_set_to_whole_units()
    {
        var v = Vector3.Zero;
        TweenX(10f, 1f).SetSnapping(true);
        Tweens.To(() => v, value => v = value, new Vector3(10, -10, 0.4f), 1f).SetSnapping(true);
        float plain = 0;
        Tweens.To(() => plain, value => plain = value, 10f, 1f);

        Step(10);
        // Ten of 60 frames give 1.67, which rounds to 2. At frame 20 it is 3.33, which rounds to
        // 3.
        Assert.Equal(2f, _x);
        Assert.Equal(new Vector3(2, -2, 0), v);
        Assert.Equal(10f / 6f, plain, 1e-5f);

        Step(10);
        Assert.Equal(3f, _x);
        Assert.Equal(new Vector3(3, -3, 0), v);

        Step(40);
        Assert.Equal(10f, _x);
        // The end is rounded too, so z finishes at 0 and not at the 0.4 asked for.
        Assert.Equal(new Vector3(10, -10, 0), v);
    }

    [Fact]
    public void A_tween_whose_target_object_is_destroyed_ends_without_completing()
    {
        var holder = _runtime.CreateObject("holder");
        var completed = false;
        var tween = TweenX(1f, 1f).SetTarget(holder.Transform).OnComplete(() => completed = true);
        Step(6);
        holder.DestroyImmediate();

        Step();
        Assert.False(tween.IsActive);
        // The value of frame 6 remains: the engine ends the tween before setting anything in the
        // frame after the destruction.
        Assert.Equal(0.1f, _x, 1e-5f);
        Step(60);
        Assert.False(completed);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_keep_running()
    {
        var logged = new List<string>();
        _runtime.Log.MessageLogged += (text, _, kind) => { if (kind == LogKind.Exception) logged.Add(text); };
        float y = 0;
        var completed = false;
        var broken = TweenX(1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("broken")).OnComplete(() => completed = true);
        Tweens.To(() => y, v => y = v, 1f, 0.5f).OnComplete(() => throw new InvalidOperationException("complete"));
        float z = 0;
        Tweens.To(() => z, v => z = v, 1f, 1f);

        Step(30);
        Assert.Equal(1f, y);
        Assert.Equal(1f, _x);

        // Its time being up, the failing tween has still ended (and completed), rather than failing again every frame.
        Step(30);
        // 30 failures of OnUpdate, one per frame, and one of OnComplete. The last 30 frames add
        // none, as both tweens have ended.
        Assert.Equal(31, logged.Count);
        Assert.Equal("InvalidOperationException: broken", logged[0]);
        Assert.Equal("InvalidOperationException: complete", logged[^1]);
        Assert.False(broken.IsActive);
        Assert.True(completed);
        Assert.Equal(1f, z);
    }

    [Fact]
    public void Invalid_arguments_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => TweenX(1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => TweenX(1f, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => TweenX(1f, 1f).SetLoops(-2, LoopType.Restart));
        Assert.Throws<ArgumentNullException>(() => Tweens.To(null!, v => { }, 1f, 1f));
        Assert.Equal(0, Tweens.Kill(null!));
        // The tween whose loop count was refused had already been created by TweenX and stays
        // active. The refused To calls created none.
        Assert.Equal(1, Tweens.ActiveCount);

        // An endless duration is allowed: it never ends.
        TweenX(1f, float.PositiveInfinity).Kill();

        // A refused tween leaves no storage behind: the next one reuses the first free slot.
        var next = TweenX(2f, 1f);
        Assert.Equal(1, next.Slot);
    }

    [Fact]
    public void Ten_thousand_running_tweens_advance_and_recycle_without_allocating()
    {
        var values = new float[10_000];
        // One getter and one setter serve all the tweens, so creating tweens inside the measured
        // part makes no new closures.
        Func<float> getter = () => 0f;
        Action<float> setter = v => values[0] = v;
        var handles = new Tween[values.Length];
        for (var i = 0; i < values.Length; i++)
            handles[i] = Tweens.To(getter, setter, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutBack);
        // Runs a few frames before measuring, so that what the engine sets up on first use is not
        // counted.
        Step(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Step(120);
        for (var i = 0; i < handles.Length; i++)
            handles[i].Kill();
        // Fills the slots just freed, so this part measures reuse of storage and not only plain
        // advancing.
        for (var i = 0; i < handles.Length; i++)
            handles[i] = Tweens.To(getter, setter, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        Step(10);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(10_000, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_among_many_sets_the_same_values_to_the_bit_as_the_same_tween_alone()
    {
        // Runs of one ease, then mixed ones; float and vector tweens; loops that end at different frames; a count that
        // is not a multiple of any run the engine works on at once.
        const int COUNT = 45;
        var clock = new GameClock();
        var together = new TweenEngine(clock);
        var alone = new TweenEngine[COUNT];
        var clocks = new GameClock[COUNT];
        var values = new Vector3[COUNT];
        var aloneValues = new Vector3[COUNT];
        var completions = new int[COUNT];
        var aloneCompletions = new int[COUNT];
        for (var i = 0; i < COUNT; i++)
        {
            clocks[i] = new GameClock();
            alone[i] = new TweenEngine(clocks[i]);
            // Each tween is made twice with the same settings, once in the shared engine and once
            // in an engine holding nothing else.
            Make(together, i, values, completions);
            Make(alone[i], i, aloneValues, aloneCompletions);
        }

        for (var frame = 1; frame <= 100; frame++)
        {
            // The clock moves first, since Advance takes its time from it. Both sides get the same
            // steps, which makes exact comparison possible.
            clock.Advance(FrameLoop.FIXED_STEP);
            together.Advance(clock);
            for (var i = 0; i < COUNT; i++)
            {
                clocks[i].Advance(FrameLoop.FIXED_STEP);
                alone[i].Advance(clocks[i]);
            }

            Assert.Equal(aloneValues, values);
            Assert.Equal(aloneCompletions, completions);
        }

        // Makes sure the set held both tweens that ended and tweens that did not, so that the
        // comparison covered both.
        Assert.Contains(0, completions);
        Assert.Contains(1, completions);
    }

    private static void Make(TweenEngine engine, int i, Vector3[] values, int[] completions)
    {
        // The first 24 come in three runs of eight with one ease each, and the rest change ease at
        // each index. For example, i = 5 gets ease 1, 0.1 seconds, two yoyo loops and a vector end
        // of (5, -10, 0.5).
        var ease = i < 24 ? (Ease)(i / 8 % 7 + 1) : (Ease)(i % 7);
        var duration = 0.1f + (i % 5 * 0.15f);
        var loops = (i % 4) switch { 0 => 1, 1 => 2, 2 => 3, _ => -1 };
        var type = i % 3 == 0 ? LoopType.Restart : LoopType.Yoyo;
        var tween = i % 3 == 2
            ? engine.To(() => values[i], v => values[i] = v, new Vector3(i, -2f * i, 0.5f), duration)
            : engine.To(() => values[i].X, v => values[i].X = v, -i - 0.25f, duration);
        tween.SetEase(ease).SetLoops(loops, type).OnComplete(() => completions[i]++);
    }

    [Fact]
    public void A_setter_failing_part_way_through_many_tweens_leaves_every_other_tween_its_value_to_the_bit()
    {
        // Several blocks: runs of floats alone, then runs of floats beside vectors; after the failure the pass goes on
        // from the middle of a block.
        const int COUNT = 600;
        const int BROKEN = 300;
        var log = new Log();
        var failures = 0;
        log.MessageLogged += (_, _, kind) => failures += kind == LogKind.Exception ? 1 : 0;
        var clock = new GameClock();
        var together = new TweenEngine(clock, log);
        var values = new Vector3[COUNT];
        var alone = new Vector3[COUNT];
        var engines = new TweenEngine[COUNT];
        var clocks = new GameClock[COUNT];
        for (var i = 0; i < COUNT; i++)
        {
            clocks[i] = new GameClock();
            engines[i] = new TweenEngine(clocks[i]);
            MakeAmongMany(together, i, values, broken: i == BROKEN);
            // The broken tween has no counterpart. Its entry stays zero on both sides, because its
            // setter throws before writing, so the whole arrays can be compared.
            if (i != BROKEN)
                MakeAmongMany(engines[i], i, alone, broken: false);
        }

        for (var frame = 1; frame <= 40; frame++)
        {
            clock.Advance(FrameLoop.FIXED_STEP);
            together.Advance(clock);
            for (var i = 0; i < COUNT; i++)
            {
                clocks[i].Advance(FrameLoop.FIXED_STEP);
                engines[i].Advance(clocks[i]);
            }

            Assert.Equal(alone, values);
        }

        // One failure per frame: a throwing setter is logged, and its tween stays active and is
        // tried again in the next frame.
        Assert.Equal(40, failures);
        Assert.Equal(COUNT, together.ActiveCount);
    }

    private static void MakeAmongMany(TweenEngine engine, int i, Vector3[] values, bool broken)
    {
        // The first TweenBlock.SIZE tweens are floats only. After them every third is a vector.
        // The broken flag counts only for floats, so the index chosen to fail must not leave a
        // remainder of 2 when divided by 3.
        var vector = i >= TweenBlock.SIZE && i % 3 == 2;
        var tween = vector
            ? engine.To(() => values[i], v => values[i] = v, new Vector3(i, -2f * i, 0.5f), 0.2f + (i % 5 * 0.15f))
            : engine.To(() => values[i].X, broken ? _ => throw new InvalidOperationException("broken") : v => values[i].X = v, -i - 0.25f, 0.2f + (i % 5 * 0.15f));
        // Endless loops keep every tween running, which the check of the active count at the end
        // relies on.
        tween.SetEase((Ease)(i / 8 % 7)).SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart);
    }

    [Fact]
    public void An_order_of_tens_of_thousands_of_tweens_sets_each_the_value_it_would_have_alone()
    {
        // Large enough that the pass reads its setters ahead; durations in seven kinds, each checked against one alone.
        const int COUNT = 40_000;
        const int KINDS = 7;
        var clock = new GameClock();
        var many = new TweenEngine(clock);
        var values = new Vector3[COUNT];
        for (var i = 0; i < COUNT; i++)
        {
            var index = i;
            // The same expression gives the durations of the reference tweens below, so the floats
            // are identical and the values can be compared exactly. Tween 9 has 9 % 7 = 2 and
            // matches kind 2.
            many.To(() => values[index], v => values[index] = v, new Vector3(1f, 2f, 3f), 0.5f + (i % KINDS * 0.1f))
                .SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
        }

        var aloneClock = new GameClock();
        var alone = new TweenEngine(aloneClock);
        var expected = new Vector3[KINDS];
        for (var kind = 0; kind < KINDS; kind++)
        {
            var index = kind;
            alone.To(() => expected[index], v => expected[index] = v, new Vector3(1f, 2f, 3f), 0.5f + (kind * 0.1f))
                .SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
        }

        for (var frame = 1; frame <= 50; frame++)
        {
            clock.Advance(FrameLoop.FIXED_STEP);
            many.Advance(clock);
            aloneClock.Advance(FrameLoop.FIXED_STEP);
            alone.Advance(aloneClock);
            for (var i = 0; i < COUNT; i++)
            {
                // A plain comparison that builds a message only on failure, since this line runs
                // two million times.
                if (values[i] != expected[i % KINDS])
                    Assert.Fail($"frame {frame}, tween {i}: expected {expected[i % KINDS]}, got {values[i]}");
            }
        }
    }

    [Fact]
    public void An_engine_of_its_own_stamps_tweens_with_its_clock()
    {
        var clock = new GameClock();
        var engine = new TweenEngine(clock);
        // Creation at two seconds shows that the start time is taken from the clock. Counted from
        // zero, the one-second tween would already be over.
        clock.Advance(2.0);
        var value = 0f;
        engine.To(() => value, v => value = v, 1f, 1f);
        engine.Advance(clock); // same frame as the creation: nothing moves
        Assert.Equal(0f, value);

        clock.Advance(0.25);
        engine.Advance(clock);
        Assert.Equal(0.25f, value);
    }

    private sealed class Hook : Component
    {
        public Action? Update { get; set; }

        /// <summary>
        /// Invoke works on the delegate already read, so an action may set Update to null while it
        /// runs.
        /// </summary>
        protected override void OnUpdate() => Update?.Invoke();
    }
}
