/*
 * Fixes the order and timing of component steps: creation, enabling, start, update, disabling and
 * destruction. Most tests attach a StepRecorder, which writes each step to a journal, then change
 * objects or step the loop and compare the journal with an exact list. Others cover exceptions
 * during updates, scene loads and component searches. Creation and enabling happen inside the call
 * that activates an object, while start and update wait for Loop.Step.
 */
using Marbloom.Engine.Core;
using Marbloom.Engine.Diagnostics;

namespace Marbloom.Engine.Tests.Core;

public class LifecycleTests
{
    private readonly Runtime _runtime = new(new RuntimeOptions { RandomSeed = 1 });

    /// <summary>
    /// The shared journal is assigned after AddComponent. On an active object the create and enable
    /// entries have by then gone to the recorder's own initial list, so the shared journal begins
    /// with later steps.
    /// </summary>
    private (SceneObject Obj, StepRecorder Recorder) Create(string name, List<string> journal, Transform? parent = null)
    {
        var obj = _runtime.Scenes.ActiveScene.CreateObject(name, parent);
        var recorder = obj.AddComponent<StepRecorder>();
        recorder.Journal = journal;
        return (obj, recorder);
    }

    [Fact]
    public void Steps_run_in_order_create_enable_then_start_before_the_first_update()
    {
        // This recorder keeps its own initial journal, so the steps that run inside AddComponent
        // are visible.
        var recorder = _runtime.CreateObject("a").AddComponent<StepRecorder>();
        Assert.Equal(["a:create", "a:enable"], recorder.Journal);

        _runtime.Loop.Step();
        _runtime.Loop.Step();

        // The first frame runs start and then update; the second adds just an update, since start
        // runs once.
        Assert.Equal(["a:create", "a:enable", "a:start", "a:update", "a:update"], recorder.Journal);
    }

    [Fact]
    public void A_copy_of_an_active_template_runs_creation_and_enable_at_once_and_start_next_frame()
    {
        var template = _runtime.Scenes.Templates.Create("t", null, withRectTransform: false, active: true);
        // The store does not run its objects, so this recorder's journal is still empty when the
        // copy is made and the entries below come from the copy alone.
        template.AddComponent<StepRecorder>();

        var copy = _runtime.Instantiate(template);
        var journal = copy.GetRequiredComponent<StepRecorder>().Journal;
        Assert.Equal(["t (Copy):create", "t (Copy):enable"], journal);

        _runtime.Loop.Step();
        Assert.Equal(["t (Copy):create", "t (Copy):enable", "t (Copy):start", "t (Copy):update"], journal);
    }

    [Fact]
    public void An_inactive_object_is_created_when_first_activated_and_deactivation_disables_its_children()
    {
        var journal = new List<string>();
        var (parent, _) = Create("p", journal);
        parent.SetActive(false);
        // Drops the "p:disable" entry just written, so the next comparison starts from an empty
        // journal.
        journal.Clear();

        var child = _runtime.Scenes.ActiveScene.CreateObject("c", parent.Transform);
        // Nothing runs while the parent is inactive, so here the journal is in place before
        // OnCreate and "c:create" is recorded later.
        child.AddComponent<StepRecorder>().Journal = journal;
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // The parent is enabled before its child. It was created earlier and gets no second create
        // entry, while the child is created now, on its first activation.
        Assert.Equal(["p:enable", "c:create", "c:enable"], journal);

        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(["p:disable", "c:disable"], journal);
        // Neither start nor update runs for inactive objects, so a frame leaves the journal
        // unchanged.
        _runtime.Loop.Step();
        Assert.Equal(["p:disable", "c:disable"], journal);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_immediate_destroy_does_not()
    {
        var journal = new List<string>();
        var (a, _) = Create("a", journal);
        var (b, _) = Create("b", journal);
        _runtime.Loop.Step();
        journal.Clear();

        a.Destroy();
        // Destroy just schedules the removal. In the coming frame the object still gets its
        // update, and its disable and destroy steps follow after the updates of both objects.
        Assert.False(a.IsDestroyed);
        _runtime.Loop.Step();
        Assert.True(a.IsDestroyed);
        Assert.Equal(["a:update", "b:update", "a:disable", "a:destroy"], journal);

        journal.Clear();
        b.DestroyImmediate();
        Assert.Equal(["b:disable", "b:destroy"], journal);
        Assert.Empty(_runtime.Scenes.ActiveScene.RootTransforms);
        _runtime.Loop.Step();
        // A further frame adds no entry, so a destroyed object gets no more updates.
        Assert.Equal(["b:disable", "b:destroy"], journal);
    }

    [Fact]
    public void A_disabled_component_skips_updates_and_starts_only_once_enabled()
    {
        var journal = new List<string>();
        var (_, recorder) = Create("a", journal);
        // The component was already enabled by AddComponent but has not started. Disabling it
        // before the first frame holds back start as well as update.
        recorder.Enabled = false;
        _runtime.Loop.Step();
        Assert.Equal(["a:disable"], journal);

        recorder.Enabled = true;
        _runtime.Loop.Step();
        Assert.Equal(["a:disable", "a:enable", "a:start", "a:update"], journal);
    }

    [Fact]
    public void An_exception_in_a_step_is_logged_and_the_frame_goes_on()
    {
        var logged = new List<(string Text, LogKind Kind)>();
        _runtime.Log.MessageLogged += (text, _, kind) => logged.Add((text, kind));
        var journal = new List<string>();
        // Created before the good object, so its failing update comes first and would stop the
        // other one if the exception ended the frame.
        _runtime.CreateObject("bad").AddComponent<Throwing>();
        var (_, recorder) = Create("good", journal);

        _runtime.Loop.Step();

        Assert.Equal(1, recorder.Updates);
        var entry = Assert.Single(logged);
        Assert.Equal(LogKind.Exception, entry.Kind);
        Assert.Contains("boom", entry.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_and_the_rest_are_destroyed()
    {
        var journal = new List<string>();
        var (kept, _) = Create("kept", journal);
        var (dropped, _) = Create("dropped", journal);
        _runtime.Scenes.KeepAcrossLoads(kept);

        _runtime.Scenes.LoadEmptyScene("next");

        // Checked without stepping the loop: the load itself has already destroyed the dropped
        // object.
        Assert.False(kept.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
        Assert.True(kept.ActiveInHierarchy);
        var found = new List<StepRecorder>();
        // The list's element type decides what is searched for. The kept object must still be
        // findable after the scene it was created in has been replaced.
        _runtime.Scenes.FindComponents(found);
        Assert.Equal([kept], found.Select(r => r.SceneObject));
    }

    [Fact]
    public void Components_are_found_by_type_and_interface_across_scenes_in_hierarchy_order()
    {
        var first = _runtime.Scenes.ActiveScene.CreateObject("first");
        first.AddComponent<Tagged>();
        var hidden = _runtime.Scenes.ActiveScene.CreateObject("hidden", first.Transform);
        hidden.AddComponent<Tagged>();
        hidden.SetActive(false);
        // A second scene beside the first, so the search has to cover more than one scene.
        var other = _runtime.Scenes.CreateScene("other").CreateObject("second");
        other.AddComponent<Tagged>();

        var active = new List<IMarker>();
        _runtime.Scenes.FindComponents(active);
        var all = new List<IMarker>();
        _runtime.Scenes.FindComponents(all, includeInactive: true);

        // The default search skips the hidden object. Including inactive ones puts it between the
        // others, because a child follows its parent and comes before the next scene.
        Assert.Equal(["first", "second"], active.Select(m => ((Component)m).SceneObject.Name));
        Assert.Equal(["first", "hidden", "second"], all.Select(m => ((Component)m).SceneObject.Name));
    }

    /// <summary>
    /// Destroying a child during activation shifts its later siblings down by one. Activation that
    /// walked the children by a plain index would then step over "next" and leave it asleep.
    /// </summary>
    [Fact]
    public void A_child_that_destroys_itself_while_waking_does_not_leave_its_next_sibling_asleep()
    {
        var parent = _runtime.CreateObject("parent");
        parent.SetActive(false);
        _runtime.Scenes.ActiveScene.CreateObject("doomed", parent.Transform).AddComponent<SelfDestructing>();
        var next = _runtime.Scenes.ActiveScene.CreateObject("next", parent.Transform);
        var recorder = next.AddComponent<StepRecorder>();

        parent.SetActive(true);

        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.True(next.ActiveInHierarchy);
        Assert.Equal(["next:create", "next:enable"], recorder.Journal);
    }

    /// <summary>
    /// Has no members; it exists so that a search can be made by interface as well as by class.
    /// </summary>
    public interface IMarker;

    private sealed class SelfDestructing : Component
    {
        /// <summary>
        /// Runs inside parent.SetActive(true), while the parent's children are still being
        /// activated.
        /// </summary>
        protected override void OnCreate() => SceneObject.DestroyImmediate();
    }

    private sealed class Tagged : Component, IMarker;

    private sealed class Throwing : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
