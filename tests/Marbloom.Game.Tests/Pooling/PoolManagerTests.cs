/*
 * Checks PoolManager, which parks inactive copies of templates under one holder object per pool
 * and hands them out by pool name. Template builds an inactive object with a Probe that carries
 * the pool settings, and Manager creates the manager with its templates in place, so the start-up
 * fill runs before it returns. Tests then call Spawn and Unspawn and read the outcome from the
 * children of the holder through Parked, and from the counts and state that the Probe records in
 * its hooks. The order of a holder's children stands for the order of the queue.
 */
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Core;
using Marbloom.Engine.Diagnostics;
using Marbloom.Game.Frame;
using Marbloom.Game.Pooling;

namespace Marbloom.Game.Tests.Pooling;

public sealed class PoolManagerTests
{
    private readonly Runtime _runtime = new(new RuntimeOptions { RandomSeed = 3 });

    /// <summary>A poolable that records its hooks and the state its object is in when each runs.</summary>
    private sealed class Probe : Component, Poolable
    {
        public string Pool = "sparks";
        public int Startup;
        public int Min;
        public int Step;
        /// <summary>
        /// Holds the template's name and is carried over to the copies. A spawned copy is renamed
        /// after its pool, so this is what still tells which template it came from.
        /// </summary>
        public string Kind = "";

        public int UnspawnedCount { get; private set; }

        public int SpawnedCount { get; private set; }

        /// <summary>
        /// Taken inside the hook, so it shows that the copy was activated, named and parented
        /// before Spawned ran, not just by the time Spawn returned.
        /// </summary>
        public (bool Active, string Name, Transform? Parent) AtSpawned { get; private set; }

        public string PoolName => Pool;

        public int StartupPoolCount => Startup;

        public int MinPoolCount => Min;

        public int PoolStep => Step;

        public void Unspawned()
        {
            // Pins the order within parking: the object must already be inactive when its hook
            // runs.
            Assert.False(SceneObject.ActiveSelf);
            UnspawnedCount++;
        }

        public void Spawned()
        {
            SpawnedCount++;
            AtSpawned = (SceneObject.ActiveInHierarchy, SceneObject.Name, Transform.Parent);
        }

        public void SpawnedLate()
        {
        }
    }

    /// <summary>
    /// With the default counts of zero a template registers its pool but parks no copies at
    /// start-up.
    /// </summary>
    private SceneObject Template(string name, int startup = 0, int min = 0, int step = 0, string pool = "sparks")
    {
        var template = _runtime.CreateObject(name);
        template.SetActive(false);
        var probe = template.AddComponent<Probe>();
        (probe.Pool, probe.Startup, probe.Min, probe.Step, probe.Kind) = (pool, startup, min, step, name);
        return template;
    }

    /// <summary>A manager whose templates are in place before its creation step runs, as a loaded scene has them.</summary>
    private PoolManager Manager(params SceneObject[] templates)
    {
        var obj = _runtime.CreateObject("pools");
        // The manager fills its pools when it first becomes active. Adding the component to an
        // active object would run that step while Templates is still empty.
        obj.SetActive(false);
        var manager = obj.AddComponent<PoolManager>();
        manager.Templates.AddRange(templates);
        obj.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Finds the holder by its exact name and throws if there is none. Tests that expect no holder
    /// call Find themselves and check for null.
    /// </summary>
    private static Transform Holder(PoolManager manager, string pool = "sparks") =>
        manager.Transform.Find("Pool for: " + pool) ?? throw new InvalidOperationException("no holder for " + pool);

    /// <summary>
    /// Returns a snapshot with the front of the queue at index 0; later spawns and returns don't
    /// change the list.
    /// </summary>
    private static List<SceneObject> Parked(PoolManager manager, string pool = "sparks")
    {
        var holder = Holder(manager, pool);
        var parked = new List<SceneObject>();
        for (var i = 0; i < holder.ChildCount; i++)
            parked.Add(holder.GetChild(i).SceneObject);
        return parked;
    }

    [Fact]
    public void Start_up_registers_the_manager_and_parks_the_copies_at_the_world_origin_under_a_named_holder()
    {
        var manager = Manager(Template("spark", startup: 3), Template("leaf", startup: 2, pool: "leaves"), Template("idle", pool: "idle"));

        Assert.Same(manager, Globals.PoolManager);
        Assert.Equal(new Vector3(-10, 0, 0), manager.Transform.LocalPosition);
        var holder = Holder(manager);
        Assert.Equal(Vector3.Zero, holder.Position);
        // The manager sits at x -10, so the holder needs a local offset of +10 to end up at the
        // world origin.
        Assert.Equal(new Vector3(10, 0, 0), holder.LocalPosition);
        Assert.Equal(2, Parked(manager, "leaves").Count);
        // A pool that starts without copies gets no holder during the start-up fill.
        Assert.Null(manager.Transform.Find("Pool for: idle"));
        var parked = Parked(manager);
        Assert.Equal(3, parked.Count);
        Assert.All(parked, copy =>
        {
            var probe = copy.GetRequiredComponent<Probe>();
            Assert.False(copy.ActiveSelf);
            // Start-up copies go through the parking hook once, and the spawn hook has not run
            // yet.
            Assert.Equal((1, 0), (probe.UnspawnedCount, probe.SpawnedCount));
            Assert.Equal(Vector3.Zero, copy.Transform.Position);
        });
    }

    [Fact]
    public void A_spawned_copy_is_named_after_its_pool_and_sits_unrotated_at_its_parents_origin()
    {
        // One copy parked with a minimum of one: the first spawn takes it without growth, and the
        // spawn at the root below finds the pool empty and has to grow it.
        var manager = Manager(Template("spark", startup: 1, min: 1));
        var parent = _runtime.CreateObject("parent").Transform;
        parent.Position = new Vector3(4, -2, 1);
        parent.EulerAngles = new Vector3(0, 0, 30);
        parent.LocalScale = new Vector3(2, 2, 2);

        var spawned = manager.Spawn("sparks", parent);

        var probe = spawned.GetRequiredComponent<Probe>();
        Assert.Equal("sparks", spawned.Name);
        Assert.Equal((true, "sparks", parent), probe.AtSpawned);
        Assert.Equal(1, probe.SpawnedCount);
        Assert.Same(parent, spawned.Transform.Parent);
        // Position and scale are neutral relative to the parent, so its offset and its scale of 2
        // apply to the copy. Rotation is different: it stays neutral in world space and doesn't
        // take on the parent's 30 degrees. The dot product allows for rounding.
        Assert.Equal(Vector3.Zero, spawned.Transform.LocalPosition);
        Assert.Equal(Vector3.One, spawned.Transform.LocalScale);
        Assert.True(Quaternion.Dot(Quaternion.Identity, spawned.Transform.Rotation) > 0.99999f, "the copy keeps the pool's unrotated world orientation");

        var atRoot = manager.Spawn("sparks", null);
        Assert.Null(atRoot.Transform.Parent);
        Assert.Contains(atRoot.Transform, manager.SceneObject.Scene.RootTransforms);
        Assert.True(atRoot.ActiveInHierarchy);
    }

    [Fact]
    public void Copies_leave_first_in_first_out_and_a_returned_copy_waits_behind_those_already_parked()
    {
        // With a minimum of one, none of the four spawns finds too few copies, so no new ones mix
        // into the order under test.
        var manager = Manager(Template("spark", startup: 3, min: 1));
        var parked = Parked(manager);

        var first = manager.Spawn("sparks", null);
        var second = manager.Spawn("sparks", null);
        manager.Unspawn(first);

        // The parked list was taken before the spawns, so it gives the original queue order to
        // compare with.
        Assert.Equal([parked[0], parked[1]], [first, second]);
        Assert.Same(parked[2], manager.Spawn("sparks", null));
        Assert.Same(first, manager.Spawn("sparks", null));
    }

    /// <summary>
    /// The rows agree with one rule: count a minimum below 1 as 1, and if fewer copies are parked,
    /// add the larger of the step and the shortfall, then take one. For (0, -1, 3) the shortfall is
    /// 1 and the step 3, so three are made and two stay parked.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 5, 5)] // grows by PoolStep when it is larger than the shortfall: 1 + 5 = 6, one taken
    [InlineData(1, 3, 1, 2)] // grows by the shortfall: 1 + 2 = 3, one taken
    [InlineData(3, 3, 5, 2)] // holding the minimum, no growth
    [InlineData(0, 2, 0, 1)] // empty at start, grows to the minimum
    [InlineData(0, 2, 4, 3)] // empty at start, grows by the larger step
    [InlineData(2, 0, 5, 1)] // no minimum but a copy parked: no growth
    [InlineData(0, 0, 0, 0)] // no minimum and nothing parked: one copy is made to hand out
    [InlineData(0, -1, 3, 2)] // no minimum and nothing parked: a whole step is made
    public void A_pool_below_its_minimum_grows_by_the_larger_of_its_step_and_the_shortfall(int startup, int min, int step, int parkedAfter)
    {
        var manager = Manager(Template("spark", startup, min, step));

        var spawned = manager.Spawn("sparks", null);

        Assert.Equal("sparks", spawned.Name);
        Assert.Equal(parkedAfter, Parked(manager).Count);
    }

    [Fact]
    public void Two_templates_of_one_pool_share_its_queue_and_growth_copies_the_later_one()
    {
        // Three copies are parked at start. The later template's minimum of 5 applies, as the
        // earlier one's would cause no growth: the shortfall of 2 beats the step of 1, so two
        // "late" copies join the back before "early" leaves the front.
        var manager = Manager(Template("early", startup: 2, min: 1), Template("late", startup: 1, min: 5, step: 1));

        Assert.Equal(["early", "early", "late"], Parked(manager).ConvertAll(o => o.GetRequiredComponent<Probe>().Kind));
        var spawned = manager.Spawn("sparks", null);

        Assert.Equal("early", spawned.GetRequiredComponent<Probe>().Kind);
        Assert.Equal(["early", "late", "late", "late"], Parked(manager).ConvertAll(o => o.GetRequiredComponent<Probe>().Kind));
    }

    [Fact]
    public void Parking_a_parked_copy_resets_it_again_sends_it_to_the_back_and_runs_its_hook_again()
    {
        var manager = Manager(Template("spark", startup: 2));
        var parked = Parked(manager);
        // Disturbs the pose of a copy that is already parked, so the reset can be seen afterwards.
        parked[0].Transform.LocalPosition = new Vector3(1, 2, 3);
        parked[0].Transform.LocalEulerAngles = new Vector3(0, 0, 45);

        manager.Unspawn(parked[0]);

        // The copy moves to the back and is not listed twice.
        Assert.Equal([parked[1], parked[0]], Parked(manager));
        Assert.Equal(Vector3.Zero, parked[0].Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, parked[0].Transform.LocalRotation);
        Assert.False(parked[0].ActiveSelf);
        // One call comes from the start-up fill and one from this return; being parked already
        // doesn't suppress the hook.
        Assert.Equal(2, parked[0].GetRequiredComponent<Probe>().UnspawnedCount);
    }

    [Fact]
    public void Unspawn_parks_any_poolable_in_a_pool_of_its_name_and_leaves_other_objects_alone()
    {
        // There are no templates, so the pool "strays" is unknown until an object naming it is
        // returned.
        var manager = Manager();
        var stray = Template("stray", pool: "strays");
        stray.SetActive(true);
        var plain = _runtime.CreateObject("plain");
        var holderCount = manager.Transform.ChildCount;

        manager.Unspawn(stray);
        manager.Unspawn(plain);

        Assert.Equal([stray], Parked(manager, "strays"));
        Assert.False(stray.ActiveSelf);
        // Exactly one holder was added, the one for "strays"; the plain object has no poolable
        // component, so it creates none and keeps its state.
        Assert.Equal(holderCount + 1, manager.Transform.ChildCount);
        Assert.True(plain.ActiveSelf);
        Assert.Null(plain.Transform.Parent);
        Assert.Throws<ArgumentNullException>(() => manager.Unspawn(null!));
    }

    [Fact]
    public void Spawn_of_an_unknown_pool_fails_before_creating_anything()
    {
        var manager = Manager(Template("spark", startup: 1));
        var holders = manager.Transform.ChildCount;
        var objects = new List<SceneObject>();
        // Records the whole scene beforehand, so a copy or holder created before the failure would
        // show up in the comparison.
        _runtime.Scenes.ActiveScene.GetAllObjects(objects);

        Assert.Throws<KeyNotFoundException>(() => manager.Spawn("smoke", null));

        var after = new List<SceneObject>();
        _runtime.Scenes.ActiveScene.GetAllObjects(after);
        Assert.Equal(objects, after);
        Assert.Equal(holders, manager.Transform.ChildCount);
        Assert.All(Parked(manager), o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void A_template_without_a_poolable_stops_the_start_up_fill_there_with_a_logged_error()
    {
        var errors = new List<string>();
        _runtime.Log.MessageLogged += (text, _, kind) =>
        {
            // The failure is expected as a logged exception, not as an error message. It doesn't
            // reach the caller, so Manager still returns and the partial fill can be inspected.
            if (kind == LogKind.Exception)
                errors.Add(text);
        };
        // Has no Probe and stands between two valid templates, which shows that the pool before it
        // is kept and the one after it is not registered.
        var broken = _runtime.CreateObject("broken");

        var manager = Manager(Template("before", startup: 1, pool: "before"), broken, Template("after", startup: 1, pool: "after"));

        Assert.Contains(errors, e => e.Contains("'broken'", StringComparison.Ordinal));
        Assert.Single(Parked(manager, "before"));
        Assert.Null(manager.Transform.Find("Pool for: after"));
        Assert.Throws<KeyNotFoundException>(() => manager.Spawn("after", null));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Spawn_under_a_destroyed_parent_or_one_going_this_frame_puts_the_copy_at_the_root_and_logs_it(bool now)
    {
        var warnings = new List<string>();
        _runtime.Log.MessageLogged += (text, _, kind) =>
        {
            if (kind == LogKind.Warning)
                warnings.Add(text);
        };
        var manager = Manager(Template("spark", startup: 1, min: 1));
        var parent = _runtime.CreateObject("parent");
        // The copy is to go under this child, which is destroyed just through its parent, so the
        // manager can't rely on the target having been destroyed directly.
        var child = _runtime.Scenes.ActiveScene.CreateObject("child", parent.Transform);
        if (now)
            parent.DestroyImmediate();
        else
            parent.Destroy();

        var spawned = manager.Spawn("sparks", child.Transform);
        // Completes a pending Destroy. A copy placed under the child would be destroyed with it in
        // this step.
        _runtime.Loop.Step();

        Assert.False(spawned.IsDestroyed);
        Assert.Null(spawned.Transform.Parent);
        Assert.True(spawned.ActiveInHierarchy);
        // Single also checks that the warning is logged once. The message names the child that was
        // passed, not the parent that was destroyed.
        Assert.Equal("Spawn of 'sparks' under 'child', which is destroyed: the copy goes to the scene root instead.", Assert.Single(warnings));
        // The redirected copy is still an ordinary member of its pool and can be returned.
        manager.Unspawn(spawned);
        Assert.Contains(spawned, Parked(manager));
    }
}
