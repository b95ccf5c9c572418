/*
 * Runs the pool spawn and unspawn actions through a loaded scene graph instead of calling them
 * directly. The constructor builds a runtime over a temporary content folder and writes two
 * templates there, which must happen before Load, because the scene it builds refers to them. A
 * test passes Load the JSON of one action, steps the loop and reads the copy back from the graph
 * variable "spawned". PlacementProbe sits on both templates and records what a copy saw while it
 * was being spawned, which its final state alone cannot show.
 */
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.StateMachines;
using Marbloom.Game.Frame;
using Marbloom.Game.Pooling;

namespace Marbloom.Game.Tests.Actions;

/// <summary>The pool actions as the scenes use them: a pool manager, a template file and a graph, all loaded from content.</summary>
public sealed class PoolActionTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("marbloom-pool-actions-").FullName;
    private readonly Runtime _runtime;

    public PoolActionTests()
    {
        _runtime = new Runtime(new RuntimeOptions { ContentRoot = _content, RandomSeed = 2 });
        Directory.CreateDirectory(Path.Combine(_content, "templates"));
        // The pool goes by "beads", not by the template's name, and "beads" is what the spawn
        // actions ask for.
        File.WriteAllText(Path.Combine(_content, "templates", "Bead.json"), """
            { "name": "Bead", "components": [ { "type": "PlacementProbe", "fields": { "ParticlePoolName": "beads", "ParticleStartupPoolCount": 2, "ParticleMinPoolCount": 1, "ParticlePoolStep": 2 } } ] }
            """);
        // Homing carries a graph of its own: it waits 0.5 s, FINISHED leads to Home, and Home
        // unspawns the object that owns the graph.
        File.WriteAllText(Path.Combine(_content, "templates", "Homing.json"), """
            { "name": "Homing", "components": [
                { "type": "PlacementProbe", "fields": { "ParticlePoolName": "homing", "ParticleStartupPoolCount": 1, "ParticleMinPoolCount": 1, "ParticlePoolStep": 1 } },
                { "type": "StateMachine", "fields": { "Graph": { "states": [
                    { "name": "Fly", "actions": [ { "type": "Wait", "time": 0.5 } ], "transitions": { "FINISHED": "Home" } },
                    { "name": "Home", "actions": [ { "type": "PoolManagerUnSpawnAction", "Object": "owner" } ] } ] } } } ] }
            """);
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private StateMachine Load(string actions)
    {
        // With the $$ prefix, {{actions}} is the insertion and the JSON's single braces stay
        // literal. Tilted is moved and turned so that local and world placement give different
        // numbers.
        var scene = new SceneLoader(_runtime).LoadFromText("test", "scenes/test.json", $$"""
            { "objects": [
                { "name": "Pools", "components": [ { "type": "PoolManager", "fields": { "Templates": ["@Bead", "@Homing"] } } ] },
                { "name": "Tilted", "position": [3, 4, 0], "rotation": [0, 0, 45] },
                { "name": "Machine", "components": [ { "type": "StateMachine", "fields": { "Graph": {
                    "variables": { "spawned": { "type": "object" } },
                    "states": [ { "name": "Go", "actions": [ {{actions}} ] } ] } } } ] } ] }
            """);
        return scene.FindObject("Machine")!.GetRequiredComponent<StateMachine>();
    }

    [Fact]
    public void Unset_placement_leaves_the_copy_at_the_parent_origin_unrotated_and_hands_it_to_the_variable()
    {
        var machine = Load("""{ "type": "PoolManagerSpawnAction", "PoolName": "beads", "Parent": "#Tilted", "SpawnedObject": { "var": "spawned" } }""");
        _runtime.Loop.Step();

        var bead = machine.Variables.Get<SceneObject>("spawned").Value;
        Assert.Equal("beads", bead.Name);
        Assert.Equal("Tilted", bead.Transform.Parent!.SceneObject.Name);
        Assert.Equal(new Vector3(3, 4, 0), bead.Transform.Position);
        Assert.Equal(Vector3.One, bead.Transform.LocalScale);
        // The dot product with identity is the cosine of half the turn, so this allows about 1.6
        // degrees; a copy that took on the parent's 45 degrees would give about 0.924.
        Assert.True(Quaternion.Dot(Quaternion.Identity, bead.Transform.Rotation) > 0.9999f);
        Assert.True(machine.ActiveState!.Actions[0].Finished);
    }

    [Fact]
    public void Set_placement_is_applied_in_world_space_before_spawned_late_runs()
    {
        var machine = Load("""
            { "type": "PoolManagerSpawnAction", "PoolName": "beads", "Parent": "#Tilted", "Position": [10, -2, 0], "Rotation": [0, 0, 90], "Scale": [2, 2, 2], "SpawnedObject": { "var": "spawned" } }
            """);
        _runtime.Loop.Step();

        var bead = machine.Variables.Get<SceneObject>("spawned").Value;
        var probe = bead.GetRequiredComponent<PlacementProbe>();
        Assert.Equal("Tilted", bead.Transform.Parent!.SceneObject.Name);
        // Read as local to Tilted, the same position would land near (11.49, 9.66), so this tells
        // world placement from local.
        Assert.True(Vector3.Distance(new Vector3(10, -2, 0), bead.Transform.Position) < 1e-4f);
        Assert.Equal(90f, bead.Transform.EulerAngles.Z, 2);
        Assert.Equal(new Vector3(2, 2, 2), bead.Transform.LocalScale);
        // The final position would look the same if placement came after the callback; the probe's
        // reading settles the order.
        Assert.True(Vector3.Distance(new Vector3(10, -2, 0), probe.PositionAtSpawnedLate) < 1e-4f);
        Assert.Equal(1, probe.SpawnedLateCalls);
    }

    [Fact]
    public void An_unknown_pool_stops_the_action_unfinished_and_stores_nothing()
    {
        var machine = Load("""{ "type": "PoolManagerSpawnAction", "PoolName": "nowhere", "SpawnedObject": { "var": "spawned" } }""");
        _runtime.Loop.Step();

        Assert.Null(machine.Variables.Get<SceneObject>("spawned").Value);
        Assert.False(machine.ActiveState!.Actions[0].Finished);
        Assert.Contains(machine.Errors, e => e.Contains("nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void A_copy_whose_own_machine_unspawns_its_owner_goes_back_to_its_pool()
    {
        var machine = Load("""{ "type": "PoolManagerSpawnAction", "PoolName": "homing", "SpawnedObject": { "var": "spawned" } }""");
        _runtime.Loop.Step();
        var homing = machine.Variables.Get<SceneObject>("spawned").Value;
        Assert.True(homing.ActiveInHierarchy);

        // The wait of 0.5 s lasts 30 frames at 60 frames a second, and one more leaves room for
        // the change of state.
        _runtime.Loop.StepFrames(31);

        Assert.False(homing.ActiveSelf);
        // The copy hangs two levels below the manager: manager, then the pool's own holder, then
        // the copy.
        Assert.Equal(Globals.PoolManager.SceneObject.Name, homing.Transform.Parent!.Parent!.SceneObject.Name);
        Assert.Equal("Pool for: homing", homing.Transform.Parent.SceneObject.Name);
    }
}

/// <summary>A pooled component that remembers where it stood when its spawn was completed.</summary>
public sealed class PlacementProbe : PoolableComponent
{
    public Vector3 PositionAtSpawnedLate { get; private set; }

    public int SpawnedLateCalls { get; private set; }

    /// <summary>
    /// Nothing is reset here, so the last position and the call count carry over if a copy is
    /// spawned again.
    /// </summary>
    public override void Unspawned()
    {
    }

    public override void SpawnedLate()
    {
        PositionAtSpawnedLate = Transform.Position;
        SpawnedLateCalls++;
    }
}
