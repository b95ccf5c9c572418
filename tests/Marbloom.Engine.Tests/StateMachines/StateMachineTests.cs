/*
 * Pins down the rules of the state machine itself: when states are entered, updated and left,
 * which event wins, how variables feed parameters, how a copy behaves and how a broken graph is
 * reported. Probe actions write their enter, update and exit calls to the static Probe.Journal,
 * and tests compare that list in full to prove the order. Load only builds the machine; the start
 * state is entered in the first step. SendEvent from a test moves the machine at once, and a state
 * reached that way is first updated in the next step.
 */
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.StateMachines;

namespace Marbloom.Engine.Tests.StateMachines;

public sealed class StateMachineTests : IDisposable
{
    private readonly MachineFixture _fixture = new();

    /// <summary>
    /// The journal is static and outlives the test instance, so entries of an earlier test would
    /// break the exact comparisons if it were not cleared here.
    /// </summary>
    public StateMachineTests() => Probe.Journal.Clear();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void The_start_state_is_entered_before_the_first_frame_and_finished_states_raise_FINISHED()
    {
        // Probe b is told not to finish on entry, because a finished action gets no more updates
        // and the last check counts them.
        var machine = _fixture.Load("""
            { "start": "A", "states": [
                { "name": "A", "actions": [ { "type": "Wait", "time": 0.5 } ], "transitions": { "FINISHED": "B" } },
                { "name": "B", "actions": [ { "type": "Probe", "label": "b", "finishOnEnter": false } ] } ] }
            """);
        // Loading alone enters no state.
        Assert.Null(machine.ActiveState);

        _fixture.Runtime.Loop.Step();
        Assert.Equal("A", machine.ActiveStateName);
        // Makes 30 frames in all. Entry was in frame 1, so 29 frames have passed and the 0.5 s, or
        // 30 frames, are not over yet.
        _fixture.Runtime.Loop.StepFrames(29);
        Assert.Equal("A", machine.ActiveStateName);
        _fixture.Runtime.Loop.Step();

        Assert.Equal("B", machine.ActiveStateName);
        // B was entered in frame 31 through a transition during the update, and it is not updated
        // in that same frame. The start state differs: it is entered and updated in the first
        // frame.
        Assert.Equal(["b:enter"], Probe.Journal);
        _fixture.Runtime.Loop.StepFrames(2);
        Assert.Equal(["b:enter", "b:update", "b:update"], Probe.Journal);
    }

    /// <summary>
    /// In the first row NOWHERE has no transition and is passed over, GO leads to B, and OTHER is
    /// dropped although B could take it. The second row does the same with OTHER first, so the
    /// order of sending decides and not the order of the transitions. The third row finds no
    /// transition and stays in A.
    /// </summary>
    [Theory]
    [InlineData("""["NOWHERE", "GO", "OTHER"]""", "B")]
    [InlineData("""["OTHER", "GO"]""", "C")]
    [InlineData("""["NOWHERE"]""", "A")]
    public void Of_the_events_an_action_sends_the_first_with_a_transition_is_taken_and_the_rest_dropped(string events, string expected)
    {
        var machine = _fixture.Load($$"""
            { "events": ["GO", "OTHER", "NOWHERE"], "states": [
                { "name": "A", "actions": [ { "type": "Probe", "label": "a1", "sendOnEnter": {{events}} }, { "type": "Probe", "label": "a2", "finishOnEnter": false } ],
                  "transitions": { "GO": "B", "OTHER": "C" } },
                { "name": "B", "transitions": { "OTHER": "C" } },
                { "name": "C", "transitions": { "GO": "B" } } ] }
            """);

        _fixture.Runtime.Loop.Step();

        Assert.Equal(expected, machine.ActiveStateName);
        // Leaving in the middle of the entry skips the actions after the one that sent the event.
        Assert.Equal(expected == "A" ? ["a1:enter", "a2:enter", "a2:update"] : ["a1:enter", "a1:exit", "a2:exit"], Probe.Journal);
    }

    [Fact]
    public void An_event_sent_while_another_state_is_active_is_dropped()
    {
        // A and B lead to each other on GO, so an event used twice would bounce the machine back
        // to A.
        var machine = _fixture.Load("""
            { "events": ["GO"], "states": [
                { "name": "A", "actions": [ { "type": "SendEventAction", "sendEvent": "GO", "delay": 0.1 } ], "transitions": { "GO": "B" } },
                { "name": "B", "actions": [ { "type": "Probe", "label": "b", "finishOnEnter": false } ], "transitions": { "GO": "A" } } ] }
            """);
        // The delay of 0.1 s is six frames. Counted from entry in frame 1, the event goes out in
        // frame 7, the last one stepped here.
        _fixture.Runtime.Loop.StepFrames(7);

        Assert.Equal("B", machine.ActiveStateName);
        // A fresh GO is taken from B without a step, which shows that B's transition works and
        // that the earlier event was simply used up.
        machine.SendEvent("GO");
        Assert.Equal("A", machine.ActiveStateName);
    }

    [Fact]
    public void Global_transitions_lead_out_of_any_state_and_exit_steps_run()
    {
        // Busy has no transitions of its own, so RESET can lead out of it only through the global
        // ones.
        var machine = _fixture.Load("""
            { "events": ["RESET", "NEXT"], "globalTransitions": { "RESET": "Idle" }, "states": [
                { "name": "Idle", "actions": [ { "type": "Probe", "label": "idle", "finishOnEnter": false } ], "transitions": { "NEXT": "Busy" } },
                { "name": "Busy", "actions": [ { "type": "Probe", "label": "busy", "finishOnEnter": false } ] } ] }
            """);
        _fixture.Runtime.Loop.Step();
        machine.SendEvent("NEXT");
        machine.SendEvent("RESET");

        Assert.Equal("Idle", machine.ActiveStateName);
        // The single step gives idle its one update. Busy has none, because both events are
        // handled between frames.
        Assert.Equal(["idle:enter", "idle:update", "idle:exit", "busy:enter", "busy:exit", "idle:enter"], Probe.Journal);
    }

    [Fact]
    public void Parameters_take_literals_variables_or_none()
    {
        // Covers three cases: a literal added each frame, null for no value, and a variable that
        // is both the target and the amount.
        var machine = _fixture.Load("""
            { "variables": { "score": { "type": "int", "value": 5 }, "speed": { "type": "float", "value": 2.5 }, "kept": { "type": "float", "value": 7 } },
              "states": [ { "name": "A", "actions": [
                { "type": "IntAdd", "intVariable": { "var": "score" }, "add": 3, "everyFrame": true },
                { "type": "SetFloat", "variable": { "var": "kept" }, "value": null },
                { "type": "FloatAdd", "floatVariable": { "var": "speed" }, "add": { "var": "speed" } } ] } ] }
            """);
        _fixture.Runtime.Loop.StepFrames(4);

        // Entering adds once and every frame adds once more, the first frame included.
        Assert.Equal(5 + (3 * 5), machine.Variables.Get<int>("score").Value);
        // Without everyFrame it is added once, on entry: 2.5 + 2.5 = 5. Repeated adding would
        // double it each time.
        Assert.Equal(5f, machine.Variables.Get<float>("speed").Value);
        // A parameter set to null counts as not given, so SetFloat leaves the 7 alone and does not
        // write 0.
        Assert.Equal(7f, machine.Variables.Get<float>("kept").Value);
    }

    [Fact]
    public void States_that_finish_at_once_in_a_cycle_are_stopped_after_the_limit_with_an_error()
    {
        // States without actions finish as soon as they are entered, so A and B would hand over to
        // each other for ever within one step.
        var machine = _fixture.Load("""
            { "states": [
                { "name": "A", "transitions": { "FINISHED": "B" } },
                { "name": "B", "transitions": { "FINISHED": "A" } } ] }
            """);
        var errors = new List<string>();
        // Subscribing after Load is early enough, since the cycle starts with the first step.
        // Messages of all kinds are collected, so the single entry also rules out warnings.
        _fixture.Runtime.Log.MessageLogged += (text, _, _) => errors.Add(text);

        _fixture.Runtime.Loop.Step();

        Assert.Single(machine.Errors);
        Assert.Contains("more than 100 transitions in one frame", machine.Errors[0], StringComparison.Ordinal);
        Assert.Single(errors);
    }

    [Fact]
    public void A_copied_machine_runs_its_own_graph_and_variables()
    {
        // The variable self names the machine's own object, to see where that reference points
        // after copying.
        var machine = _fixture.Load("""
            { "variables": { "n": { "type": "int" }, "self": { "type": "object", "value": "#Machine" } },
              "states": [ { "name": "A", "actions": [ { "type": "IntAdd", "intVariable": { "var": "n" }, "add": 1, "everyFrame": true } ] } ] }
            """);
        _fixture.Runtime.Loop.StepFrames(3);

        // The copy takes over the current values of the variables but not the running state: it
        // enters A anew in its first frame and so adds once more than the original does in the
        // same two frames.
        var copy = _fixture.Runtime.Instantiate(machine);
        _fixture.Runtime.Loop.StepFrames(2);

        // The first frame enters and updates (2), each later frame adds 1; the copy starts from the 4 it had when copied.
        Assert.Equal(6, machine.Variables.Get<int>("n").Value);
        Assert.Equal(4 + 3, copy.Variables.Get<int>("n").Value);
        // A reference to the copied object itself is turned to the copy, while the original keeps
        // its own.
        Assert.Same(copy.SceneObject, copy.Variables.Get<SceneObject>("self").Value);
        Assert.Same(machine.SceneObject, machine.Variables.Get<SceneObject>("self").Value);
    }

    /// <summary>
    /// A row holds a graph and a piece of the message it must cause; the first row spells out the
    /// full path and others give its end. FINISHED is used without being declared, while GO is
    /// refused because it is missing from "events". The row with "n" twice needs a reader that
    /// notices repeated keys and does not let the last one win. The last row fails because AddTo
    /// also takes a text, so one int matches no operation.
    /// </summary>
    public static TheoryData<string, string> BrokenGraphs => new()
    {
        { """{ "states": [ { "name": "A", "actions": [ { "type": "Teleport" } ] } ] }""", "$.objects[0].components[0].fields.Graph.states[0].actions[0].type: unknown action \"Teleport\"" },
        { """{ "states": [ { "name": "A", "actions": [ { "type": "Wait", "seconds": 1 } ] } ] }""", "Graph.states[0].actions[0].seconds: Wait has no parameter \"seconds\"" },
        { """{ "states": [ { "name": "A", "actions": [ { "type": "Wait", "time": { "var": "delay" } } ] } ] }""", "actions[0].time.var: unknown variable \"delay\"" },
        { """{ "variables": { "delay": { "type": "int" } }, "states": [ { "name": "A", "actions": [ { "type": "Wait", "time": { "var": "delay" } } ] } ] }""", "actions[0].time.var: variable \"delay\" holds int, but the parameter takes float" },
        { """{ "states": [ { "name": "A", "actions": [ { "type": "Wait", "time": "soon" } ] } ] }""", "actions[0].time: expected a number, got the text \"soon\"" },
        { """{ "states": [ { "name": "A", "actions": [ { "type": "Wait", "finishEvent": "DONE" } ] } ] }""", "actions[0].finishEvent: unknown event \"DONE\"; declare it in \"events\"" },
        { """{ "states": [ { "name": "A", "transitions": { "FINISHED": "B" } } ] }""", "Graph.states[0].transitions.FINISHED: unknown state \"B\"" },
        { """{ "states": [ { "name": "A", "transitions": { "GO": "A" } } ] }""", "Graph.states[0].transitions.GO: unknown event \"GO\"" },
        { """{ "start": "Z", "states": [ { "name": "A" } ] }""", "Graph.start: unknown state \"Z\"" },
        { """{ "states": [ { "name": "A" }, { "name": "A" } ] }""", "Graph.states[1].name: a state named \"A\" exists already" },
        { """{ "variables": { "n": { "type": "int" }, "n": { "type": "float" } }, "states": [ { "name": "A" } ] }""", "Graph.variables.n: a variable named \"n\" exists already" },
        { """{ "variables": { "v": { "type": "quaternion" } }, "states": [ { "name": "A" } ] }""", "Graph.variables.v.type: unknown variable type \"quaternion\"" },
        { """{ "states": [] }""", "Graph.states: a graph needs a list of at least one state" },
        { """{ "states": [ { "name": "A", "actions": [ { "type": "CallMethod", "component": "Counter", "method": "AddTo", "parameters": [ { "int": 1 } ] } ] } ] }""", "CallMethod: Counter has no public operation AddTo taking int" },
    };

    [Theory]
    [MemberData(nameof(BrokenGraphs))]
    public void A_broken_graph_fails_the_load_naming_the_place(string graph, string expected)
    {
        // Throwing from Load means that a broken graph stops the scene from loading and is not
        // left to fail in play.
        var failure = Assert.Throws<ContentException>(() => _fixture.Load(graph));
        Assert.Contains(expected, failure.Message, StringComparison.Ordinal);
        // The graphs are written in place, so the scene's file is the one to name.
        Assert.StartsWith("scenes/test.json: ", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_graph_file_is_named_in_its_own_errors()
    {
        Directory.CreateDirectory(Path.Combine(_fixture.ContentRoot, "graphs"));
        // Written before Load, which has to find the file by the name "spawner" in the graphs
        // folder.
        File.WriteAllText(Path.Combine(_fixture.ContentRoot, "graphs", "spawner.json"), """{ "states": [ { "name": "A", "actions": [ { "type": "Wiat" } ] } ] }""");

        // The argument keeps its inner quotes because it is pasted into the scene as JSON: a text
        // in place of an object makes Graph the name of a graph file.
        var failure = Assert.Throws<ContentException>(() => _fixture.Load("\"spawner\""));

        // The whole message is compared, so the path has to start at the root of the graph file,
        // with no trace of the scene that refers to it.
        Assert.Equal("graphs/spawner.json: $.states[0].actions[0].type: unknown action \"Wiat\"", failure.Message);
    }
}
