/*
 * Runs graphs that call methods on a Counter component every frame, and checks the arguments that
 * arrive and the bytes the calls allocate. The fixture loads the graph beside the Counter object,
 * the loop is stepped, and the Counter's recorded state is read back. One test changes variables
 * between frames; the other copies a machine that has already made its calls.
 */
using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.StateMachines;

namespace Marbloom.Engine.Tests.StateMachines;

/// <summary>Calls whose arguments are of their parameters' own kinds, which graphs make every frame: the values they pass and what they cost.</summary>
[Collection(AllocationMeasurements.NAME)]
public sealed class CallArgumentTests : IDisposable
{
    private const string COUNTER = """{ "name": "Counter", "components": [ { "type": "Counter" } ] }""";

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own runtime and
    /// content folder, which Dispose deletes.
    /// </summary>
    private readonly MachineFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private Counter Counter => _fixture.Object("Counter").GetRequiredComponent<Counter>();

    [Fact]
    public void Calls_every_frame_pass_the_variables_current_values_and_allocate_nothing()
    {
        var machine = _fixture.Load("""
            { "variables": { "n": { "type": "int" }, "at": { "type": "vector3", "value": [1, 2, 3] }, "who": { "type": "object" } },
              "states": [ { "name": "A", "actions": [
                { "type": "IntAdd", "intVariable": { "var": "n" }, "add": 1, "everyFrame": true },
                { "type": "CallMethod", "target": "#Counter", "component": "Counter", "method": "Place", "parameters": [ { "var": "n" }, { "var": "at" } ], "everyFrame": true },
                { "type": "CallMethod", "target": "#Counter", "component": "Counter", "method": "Meet", "parameters": [ { "var": "who" } ], "everyFrame": true } ] } ] }
            """, COUNTER);
        var who = machine.Variables.Get<SceneObject>("who");
        who.Value = _fixture.Object("Counter");
        // Ten frames run first so that one-time work, such as binding the calls, stays out of the
        // measured sixty. Met starts with room for 256 entries, so its growth does not add to the
        // count either.
        _fixture.Runtime.Loop.StepFrames(10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _fixture.Runtime.Loop.StepFrames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Without this check, calls that failed quietly could also pass as free of allocation.
        Assert.Empty(machine.Errors);
        // IntAdd stands before Place in the state, so Place receives the value already raised in
        // the same frame and the two numbers agree.
        Assert.Equal(machine.Variables.Get<int>("n").Value, Counter.Total);
        Assert.Equal(new Vector3(1, 2, 3), Counter.LastPlace);
        machine.Variables.Get<Vector3>("at").Value = new Vector3(4, 5, 6);
        who.Value = null!;
        _fixture.Runtime.Loop.Step();
        Assert.Equal((new Vector3(4, 5, 6), null), (Counter.LastPlace, Counter.Met[^1]));
    }

    // A call bound once must not keep the arguments of the machine it was bound for: a copy calls with its own.
    [Fact]
    public void A_copied_machine_calls_with_its_own_variables()
    {
        var machine = _fixture.Load("""
            { "variables": { "who": { "type": "object" } }, "states": [ { "name": "A", "actions": [
                { "type": "CallMethod", "target": "#Counter", "component": "Counter", "method": "Meet", "parameters": [ { "var": "who" } ], "everyFrame": true } ] } ] }
            """, COUNTER);
        // The step makes the first machine call Meet before it is copied, so the copy is taken
        // from a machine whose call has already run.
        _fixture.Runtime.Loop.Step();
        var copy = _fixture.Runtime.Instantiate(machine.SceneObject).GetRequiredComponent<StateMachine>();
        machine.Variables.Get<SceneObject>("who").Value = machine.SceneObject;
        copy.Variables.Get<SceneObject>("who").Value = copy.SceneObject;
        // Drops the calls made before the variables were set, which would otherwise come first in
        // the list.
        Counter.Met.Clear();

        _fixture.Runtime.Loop.Step();

        // The copy starts in this frame, so its entry call comes first.
        Assert.Equal([copy.SceneObject, machine.SceneObject], Counter.Met.Distinct());
    }
}
