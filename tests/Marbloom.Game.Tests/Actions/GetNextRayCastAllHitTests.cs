/*
 * Checks that each entry to the action's state hands out one hit of a stored ray cast, and under
 * which conditions an entry casts anew. Load builds the scene and runs one frame, so the first
 * entry has happened when it returns. Outcome turns the state reached into a ball's name or the
 * state's own, and Walk sends NEXT until the hits run out. The action keeps its place among the
 * hits between entries, so the order of moves, variable changes and events in a test decides what
 * comes next.
 */
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Physics;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.StateMachines;
using Marbloom.Game.Actions;

namespace Marbloom.Game.Tests.Actions;

/// <summary>
/// Walks a ray along +x through balls of radius 0.5 named by where they stand: "Two" at x = 2 on layer 2, "Five" at
/// x = 5 on layer 0 and "Nine" at x = 9 on layer 5. The state "Next" holds the action; a hit leads to "Hit", the end to
/// "Done", no hit to "NoHit", and "NEXT" from anywhere enters "Next" again.
/// </summary>
public sealed class GetNextRayCastAllHitTests
{
    private const string BALLS = """
        { "name": "Two", "layer": 2, "position": [2, 0, 0], "components": [ { "type": "SphereCollider" } ] },
        { "name": "Five", "position": [5, 0, 0], "components": [ { "type": "SphereCollider" } ] },
        { "name": "Nine", "layer": 5, "position": [9, 0, 0], "components": [ { "type": "SphereCollider" } ] }
        """;

    /// <summary>
    /// Layer 2 has to be listed, since an empty list would leave out "Two".
    /// </summary>
    private const string ALL_LAYERS = "\"layerMask\": [2, 0, 5]";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no scene or stored cast
    /// carries over.
    /// </summary>
    private readonly Runtime _runtime = new();

    /// <summary>
    /// The parameters follow a comma in the JSON and so must not be empty, while a machine
    /// placement has to bring its own trailing comma.
    /// </summary>
    private StateMachine Load(string parameters, string objects = BALLS, string machinePlacement = "")
    {
        var scene = new SceneLoader(_runtime).LoadFromText("test", "scenes/test.json", $$"""
            { "objects": [ {{objects}},
                { "name": "Machine", {{machinePlacement}} "components": [ { "type": "StateMachine", "fields": { "Graph": {
                    "variables": { "reset": { "type": "bool" }, "length": { "type": "float", "value": 100 } },
                    "events": ["HIT", "NOHIT", "DONE", "NEXT"],
                    "globalTransitions": { "NEXT": "Next" },
                    "states": [
                        { "name": "Next", "actions": [ { "type": "GetNextRayCastAllHit", "loopEvent": "HIT", "noHitEvent": "NOHIT", "finishedEvent": "DONE",
                            "resetAction": { "var": "reset" }, {{parameters}} } ],
                          "transitions": { "HIT": "Hit", "NOHIT": "NoHit", "DONE": "Done" } },
                        { "name": "Hit" }, { "name": "NoHit" }, { "name": "Done" } ] } } } ] } ] }
            """);
        var machine = scene.FindObject("Machine")!.GetRequiredComponent<StateMachine>();
        // No start state is named, so the first one listed, "Next", is entered, and the first cast
        // is over when this returns.
        _runtime.Loop.Step();
        return machine;
    }

    private const string FROM_ORIGIN = "\"fromPosition\": [0, 0, 0], \"direction\": [1, 0, 0], \"space\": \"World\"";

    private SceneObject Ball(string name) => _runtime.Scenes.ActiveScene.FindObject(name)!;

    /// <summary>What the last entry did: the state it led to, and the object of the stored hit while in "Hit".</summary>
    private static string Outcome(StateMachine machine) =>
        machine.ActiveStateName == "Hit" ? machine.RayHit!.Value.SceneObject.Name : machine.ActiveStateName!;

    /// <summary>
    /// The outcome already reached comes first in the list. The cap of 100 ends the walk if the
    /// action never finishes, so the comparison fails instead of the test hanging.
    /// </summary>
    private static List<string> Walk(StateMachine machine)
    {
        var seen = new List<string> { Outcome(machine) };
        while (seen[^1] is not ("Done" or "NoHit") && seen.Count < 100)
        {
            machine.SendEvent("NEXT");
            seen.Add(Outcome(machine));
        }

        return seen;
    }

    [Fact]
    public void The_hits_are_handed_out_nearest_first_then_finished_and_the_entry_after_casts_anew()
    {
        var machine = Load($"{FROM_ORIGIN}, {ALL_LAYERS}");

        Assert.Equal(["Two", "Five", "Nine", "Done"], Walk(machine));
        // Finishing leaves the last hit stored: the surface of "Nine" at 9 - 0.5 = 8.5, with its
        // normal facing the ray.
        var hit = Assert.IsType<RaycastHit>(machine.RayHit);
        Assert.Equal((new Vector3(8.5f, 0, 0), -Vector3.UnitX, 8.5f), (hit.Point, hit.Normal, hit.Distance));

        // With "Two" off the ray, handing out the old hits again would still give "Two", while a
        // new cast starts at "Five".
        Ball("Two").Transform.Position = new Vector3(2, 50, 0);
        machine.SendEvent("NEXT");
        Assert.Equal("Five", Outcome(machine));
    }

    [Fact]
    public void Reset_action_casts_anew_at_that_entry_and_reads_false_after()
    {
        var machine = Load($"{FROM_ORIGIN}, {ALL_LAYERS}");
        Assert.Equal("Two", Outcome(machine));
        // The surface of "Two" is now at 1 - 0.5 = 0.5. Without the reset, the next entry would go
        // on to "Five" from the first cast.
        Ball("Two").Transform.Position = new Vector3(1, 0, 0);
        machine.Variables.Get<bool>("reset").Value = true;

        machine.SendEvent("NEXT");

        Assert.Equal("Two", Outcome(machine));
        Assert.Equal(0.5f, machine.RayHit!.Value.Distance);
        // The action clears the variable itself; if it stayed true, each entry would cast anew and
        // give "Two" again.
        Assert.False(machine.Variables.Get<bool>("reset").Value);
        machine.SendEvent("NEXT");
        Assert.Equal("Five", Outcome(machine));
    }

    [Fact]
    public void A_distance_of_0_hands_out_the_previous_cast_again_without_casting()
    {
        var machine = Load($"{FROM_ORIGIN}, {ALL_LAYERS}, \"distance\": {{ \"var\": \"length\" }}");
        // This walks the first cast to its end, after which an entry with a non-zero distance
        // would cast again.
        Walk(machine);
        machine.Variables.Get<float>("length").Value = 0f;
        Ball("Two").Transform.Position = new Vector3(2, 50, 0);

        machine.SendEvent("NEXT");

        Assert.Equal(["Two", "Five", "Nine", "Done"], Walk(machine));
        Assert.Equal(new Vector3(8.5f, 0, 0), machine.RayHit!.Value.Point);
    }

    /// <summary>
    /// "Two" has its surface 1.5 away, within a ray of 1.5 but not of 1.4. From x = -1000000 the
    /// default length of 100 falls short, while -1 reaches the balls. With a distance of 0 and no
    /// event for a miss, the action goes on to the finished event.
    /// </summary>
    [Theory]
    [InlineData("\"distance\": 0", "NoHit")]
    [InlineData("\"distance\": 0, \"noHitEvent\": null", "Done")]
    [InlineData("\"distance\": 100", "Two")]
    [InlineData("\"distance\": 1.4", "NoHit")]
    [InlineData("\"distance\": 1.5", "Two")]
    [InlineData("\"fromPosition\": [-1000000, 0, 0]", "NoHit")]
    [InlineData("\"fromPosition\": [-1000000, 0, 0], \"distance\": -1", "Two")]
    public void The_distance_limits_the_ray_a_negative_one_is_unlimited_and_0_on_the_first_entry_has_nothing_to_hand_out(string parameters, string first)
    {
        // Some cases repeat fromPosition after the one in FROM_ORIGIN, and their results depend on
        // the later value winning.
        var machine = Load($"{FROM_ORIGIN}, {ALL_LAYERS}, {parameters}");

        Assert.Equal(first, Outcome(machine));
    }

    /// <summary>
    /// The empty list and the inverted list of all 32 layers both come to a mask of nothing, which
    /// leaves out only "Two". Inverting [5] drops "Nine" alone. The 40 is outside the range 0 to 31
    /// and must neither fail nor bring in "Two".
    /// </summary>
    [Theory]
    [InlineData("[]", false, new[] { "Five", "Nine" })]
    [InlineData("[0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31]", true, new[] { "Five", "Nine" })]
    [InlineData("[2]", false, new[] { "Two" })]
    [InlineData("[5]", true, new[] { "Two", "Five" })]
    [InlineData("[0, 5, 40]", false, new[] { "Five", "Nine" })]
    public void The_layer_list_makes_the_mask_and_a_mask_of_nothing_means_every_layer_but_2(string layers, bool invert, string[] expected)
    {
        // The flag is spelled out because C# formats a bool as True or False, which is not valid
        // JSON.
        var machine = Load($"{FROM_ORIGIN}, \"layerMask\": {layers}, \"invertMask\": {(invert ? "true" : "false")}");

        Assert.Equal([.. expected, "Done"], Walk(machine));
    }

    /// <summary>
    /// Without an object the ray runs along the world's x from the origin and meets "Two". From the
    /// owner, Self turns it upwards to the underside of "Five" at y = -0.5, while World keeps it
    /// level at y = -4, below the balls.
    /// </summary>
    [Theory]
    [InlineData("\"fromPosition\": [0, 0, 0], \"direction\": [1, 0, 0], \"space\": \"Self\"", "Two")]
    [InlineData("\"fromObject\": \"owner\", \"fromPosition\": [0, 0, 0], \"direction\": [1, 0, 0], \"space\": \"Self\"", "Five")]
    [InlineData("\"fromObject\": \"owner\", \"direction\": [1, 0, 0], \"space\": \"World\"", "NoHit")]
    public void Self_turns_the_direction_by_the_origin_object_and_without_one_it_is_a_world_direction(string parameters, string first)
    {
        // The machine's object stands below "Five", turned so that its own x points up the world's y.
        var machine = Load($"{parameters}, {ALL_LAYERS}", machinePlacement: "\"position\": [5, -4, 0], \"rotation\": [0, 0, 90],");

        Assert.Equal(first, Outcome(machine));
        if (first == "Five")
            Assert.True(Vector3.Distance(new Vector3(5, -0.5f, 0), machine.RayHit!.Value.Point) < 1e-5f);
    }

    [Fact]
    public void A_fresh_cast_that_hits_nothing_sends_no_hit_before_finished_and_the_next_entry_casts_again()
    {
        // No ball is on layer 7. Both events have transitions, so ending in "NoHit" shows that
        // this event was sent first.
        var machine = Load($"{FROM_ORIGIN}, \"layerMask\": [7]");
        Assert.Equal("NoHit", Outcome(machine));

        // The empty cast knows nothing of this change, so only a new cast can find "Five".
        Ball("Five").Layer = 7;
        machine.SendEvent("NEXT");

        Assert.Equal(["Five", "Done"], Walk(machine));
    }

    [Fact]
    public void Hits_at_the_same_distance_keep_the_order_of_the_physics_query()
    {
        // Enough equal hits that a sort which is not stable (anything past insertion sort's small runs) would shuffle them.
        var twins = string.Join(",", Enumerable.Range(0, 40).Select(i => $$"""{ "name": "T{{i}}", "position": [3, 0, 0], "components": [ { "type": "SphereCollider" } ] }"""));
        // "Near" is listed last, but its surface at 1 - 0.2 = 0.8 lies before the twins' 2.5, so
        // it must come out first whatever order the query gives.
        var machine = Load($"{FROM_ORIGIN}, {ALL_LAYERS}", objects: twins + """
            , { "name": "Near", "position": [1, 0, 0], "components": [ { "type": "SphereCollider", "fields": { "Radius": 0.2 } } ] }
            """);
        // The query's own order serves as the reference, so the test does not depend on what that
        // order is.
        var queried = new List<RaycastHit>();
        _runtime.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, PhysicsWorld.ALL_LAYERS, queried);
        var ties = queried.Where(h => h.SceneObject.Name != "Near").Select(h => h.SceneObject.Name);

        Assert.Equal(["Near", .. ties, "Done"], Walk(machine));
    }

    /// <summary>
    /// The direction (2, 0, 0) is not normalised, so a distance of 100 ends at x = 200, and an
    /// unlimited ray, capped at 1000, ends at x = 2000.
    /// </summary>
    [Theory]
    [InlineData(100f, 200f)]
    [InlineData(-1f, 2000f)]
    public void The_debug_line_runs_along_the_unnormalised_direction_for_the_length_capped_at_1000(float distance, float end)
    {
        Load($"\"fromPosition\": [0, 1, 0], \"direction\": [2, 0, 0], \"space\": \"World\", \"distance\": {distance}, \"debug\": true");

        // The ray runs at y = 1, above balls of radius 0.5, so the line must be drawn even when
        // nothing is hit.
        var line = Assert.Single(_runtime.DebugDraw.Lines);
        // The green and blue parts are 235 / 255 and 4 / 255, the same colour that Reset gives.
        Assert.Equal(new DebugLine(new Vector3(0, 1, 0), new Vector3(end, 1, 0), new Color(1f, 0.92156863f, 0.015686275f, 1f)), line);
    }

    [Fact]
    public void Reset_gives_the_authored_defaults()
    {
        var action = new GetNextRayCastAllHit { space = Space.World, distance = new Param<float>(3f), debug = new Param<bool>(true) };

        action.Reset();

        // Reset leaves no origin at all: the owner is not chosen and no object is set.
        Assert.Equal((false, true, true, true), (action.fromObject.UseOwner, action.fromObject.Object.IsNone, action.fromPosition.IsNone, action.direction.IsNone));
        Assert.Equal((Space.Self, 100f, false, false, false), (action.space, action.distance.Value, action.invertMask.Value, action.resetAction.Value, action.debug.Value));
        Assert.Empty(action.layerMask.Value);
        Assert.Equal(Color.FromBytes(255, 235, 4, 255), action.debugColor.Value);
        Assert.True(action.loopEvent.IsNone && action.noHitEvent.IsNone && action.finishedEvent.IsNone);
    }
}
