/*
 * Checks state machine graphs from end to end: a test writes a graph as JSON, the fixture loads it
 * into a scene, the loop is stepped, and the assertions read the machine's variables, the logged
 * errors or the Counter component that the graph called. Broken graphs are the exception, as they
 * must fail inside Load, before a step is run. Actions do their work while stepping, so results
 * are read after Step or StepFrames. An action with everyFrame runs once on entry and once more in
 * the update of the same first frame, which is why expected totals are one higher than the frame
 * count.
 */
using System.Globalization;
using System.Numerics;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.StateMachines;

namespace Marbloom.Engine.Tests.StateMachines;

/// <summary>Graphs that read what calls return, literals in their two forms, and the scene, text and seed actions.</summary>
public sealed class GraphResultTests : IDisposable
{
    /// <summary>
    /// Passed as the second argument of Load, which puts a comma before it and pastes it into the
    /// scene's object list, so it has to be a bare JSON object without a comma or brackets around
    /// it.
    /// </summary>
    private const string COUNTER = """{ "name": "Counter", "components": [ { "type": "Counter" } ] }""";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a theory row gets its own
    /// runtime, seed 5 and temporary content folder, and variables or scenes cannot leak between
    /// rows.
    /// </summary>
    private readonly MachineFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Looks the object up in the active scene on each read, so it works only after Load was given
    /// COUNTER; otherwise the fixture throws KeyNotFoundException.
    /// </summary>
    private Counter Counter => _fixture.Object("Counter").GetRequiredComponent<Counter>();

    /// <summary>
    /// Columns are the variable's type, the action that sets it, the literal as raw JSON and the
    /// expected value. The literal is pasted unquoted into the graph, so the text row brings its
    /// own quotes. The expected value is compared boxed, so its type counts too: 2.5f is written as
    /// a float because a boxed double would not equal it.
    /// </summary>
    public static TheoryData<string, string, string, object> LiteralForms => new()
    {
        { "int", "SetInt", "7", 7 },
        { "int", "SetInt", """{ "int": 7 }""", 7 },
        { "float", "SetFloat", "2.5", 2.5f },
        { "float", "SetFloat", """{ "float": 2.5 }""", 2.5f },
        { "bool", "SetBool", "true", true },
        { "bool", "SetBool", """{ "bool": true }""", true },
        { "string", "SetString", "\"hi\"", "hi" },
        { "string", "SetString", """{ "string": "hi" }""", "hi" },
        { "vector3", "SetVector3", "[1, 2, 3]", new Vector3(1, 2, 3) },
        { "vector3", "SetVector3", """{ "vector3": [1, 2, 3] }""", new Vector3(1, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(LiteralForms))]
    public void An_action_parameter_takes_a_literal_plain_or_with_its_kind(string kind, string action, string literal, object expected)
    {
        // With two dollar signs, doubled braces insert a value and single braces stay as JSON.
        var machine = _fixture.Load($$"""
            { "variables": { "v": { "type": "{{kind}}" } }, "states": [
                { "name": "A", "actions": [ { "type": "{{action}}", "variable": { "var": "v" }, "value": {{literal}} } ] } ] }
            """);
        _fixture.Runtime.Loop.Step();

        // A variable that is not found turns into null, which equals none of the expected values,
        // so the test fails on the comparison.
        Assert.Equal(expected, machine.Variables.TryGet("v", out var variable) ? variable.BoxedValue : null);
    }

    [Theory]
    [InlineData("""[ 3, "plain" ]""")]
    [InlineData("""[ { "int": 3 }, { "string": "plain" } ]""")]
    public void A_call_argument_takes_a_literal_plain_or_with_its_kind(string arguments)
    {
        // The row supplies the whole parameter array, so both forms go through the same call to
        // AddTo(int, string).
        var machine = _fixture.Load($$"""
            { "states": [ { "name": "A", "actions": [
                { "type": "CallMethod", "target": "#Counter", "component": "Counter", "method": "AddTo", "parameters": {{arguments}} } ] } ] }
            """, COUNTER);
        _fixture.Runtime.Loop.Step();

        // Total starts at 0 and AddTo adds to it, so 3 also shows that the call ran once; a second
        // run would give 6.
        Assert.Equal((3, "plain"), (Counter.Total, Counter.LastNote));
        Assert.Empty(machine.Errors);
    }

    /// <summary>
    /// The argument 5 is a whole number while Half takes a float. It has to arrive as 5f for 5 / 2
    /// to give 2.5; whole-number division would store 2.
    /// </summary>
    [Fact]
    public void A_plain_whole_number_reaches_a_float_parameter_and_the_result_is_stored()
    {
        var machine = _fixture.Load("""
            { "variables": { "half": { "type": "float" } }, "states": [ { "name": "A", "actions": [
                { "type": "CallMethod", "target": "#Counter", "component": "Counter", "method": "Half", "parameters": [ 5 ], "storeResult": { "var": "half" } } ] } ] }
            """, COUNTER);
        _fixture.Runtime.Loop.Step();

        Assert.Equal(2.5f, machine.Variables.Get<float>("half").Value);
    }

    [Fact]
    public void Trailing_arguments_fill_a_params_array()
    {
        // The first argument fills separator and the rest go into parts: 1, the variable's 4, "x"
        // and true, joined as "1-4-x-True" since .NET writes true as "True". The second call has
        // no trailing arguments, so parts is empty and the joined text is empty.
        var machine = _fixture.Load("""
            { "variables": { "n": { "type": "int", "value": 4 }, "joined": { "type": "string" } }, "states": [ { "name": "A", "actions": [
                { "type": "CallMethod", "target": "#Counter", "component": "Counter", "method": "Join", "parameters": [ "-", 1, { "var": "n" }, "x", true ], "storeResult": { "var": "joined" } },
                { "type": "CallMethod", "target": "#Counter", "component": "Counter", "method": "Join", "parameters": [ "/" ] } ] } ] }
            """, COUNTER);
        _fixture.Runtime.Loop.Step();

        Assert.Equal("1-4-x-True", machine.Variables.Get<string>("joined").Value);
        // LastNote held "1-4-x-True" after the first call, so an empty text here proves that the
        // second call ran after it. The variable keeps the first result because the second call
        // stores nothing.
        Assert.Equal(string.Empty, Counter.LastNote);
        Assert.Empty(machine.Errors);
    }

    [Fact]
    public void A_call_every_frame_stores_its_result_every_frame()
    {
        // The order of the two actions matters: the call overwrites total with its result, then
        // IntAdd adds 100 to what was just stored.
        var machine = _fixture.Load("""
            { "variables": { "total": { "type": "int" } }, "states": [ { "name": "A", "actions": [
                { "type": "CallMethod", "target": "#Counter", "component": "Counter", "method": "Add", "parameters": [ 2 ], "storeResult": { "var": "total" }, "everyFrame": true },
                { "type": "IntAdd", "intVariable": { "var": "total" }, "add": 100, "everyFrame": true } ] } ] }
            """, COUNTER);
        _fixture.Runtime.Loop.StepFrames(2);

        // Entry and the first frame's update call twice, the second frame once more: 6; IntAdd adds after each store.
        Assert.Equal(6, Counter.Total);
        // The variable goes 2 to 102, 4 to 104, 6 to 106. If the result were stored on entry
        // alone, the hundreds would pile up instead.
        Assert.Equal(106, machine.Variables.Get<int>("total").Value);
    }

    /// <summary>
    /// A row holds one action and a piece of the message it must cause. Faults of the call as a
    /// whole are reported at actions[0] followed by the action's type, while a fault in one JSON
    /// value has the path down to that value, such as actions[0].parameters[0].number. The
    /// variables f, i and s that the rows name are declared by the test below.
    /// </summary>
    public static TheoryData<string, string> BrokenCalls => new()
    {
        {
            """{ "type": "CallMethod", "target": "#Counter", "component": "Counter", "method": "Add", "parameters": [ 1 ], "storeResult": { "var": "f" } }""",
            "actions[0]: CallMethod: storeResult: variable \"f\" holds float, but Counter.Add returns int"
        },
        {
            """{ "type": "CallMethod", "target": "#Counter", "component": "Counter", "method": "AddTo", "parameters": [ 1, "x" ], "storeResult": { "var": "i" } }""",
            "actions[0]: CallMethod: storeResult: Counter.AddTo returns nothing"
        },
        {
            """{ "type": "CallStaticMethod", "className": "Math", "method": "Max", "parameters": [ 1, 2 ], "storeResult": { "var": "i" } }""",
            "actions[0]: CallStaticMethod: unknown class \"Math\""
        },
        {
            """{ "type": "CallMethod", "component": "Counter", "method": "Add", "parameters": [ 1 ], "storeResult": 3 }""",
            "actions[0].storeResult: a result is stored in a variable: { \"var\": NAME }"
        },
        { """{ "type": "SetInt", "variable": { "var": "i" }, "value": { "float": 1.5 } }""", "actions[0].value.float: the parameter takes int, not float" },
        { """{ "type": "CallMethod", "component": "Counter", "method": "AddTo", "parameters": [ { "number": 1 }, "x" ] }""", "actions[0].parameters[0].number: unknown argument kind \"number\"" },
        { """{ "type": "CallMethod", "component": "Counter", "method": "AddTo", "parameters": [ null, "x" ] }""", "actions[0].parameters[0]: expected a number, true or false, text, or one kind" },
        {
            """{ "type": "StringFormat", "format": "{0} and {1}", "parameters": [ 1 ], "storeResult": { "var": "s" } }""",
            "actions[0]: StringFormat: the format \"{0} and {1}\" does not fit its 1 argument(s)"
        },
        { """{ "type": "StringFormat", "format": "{0", "parameters": [ 1 ] }""", "actions[0]: StringFormat: the format \"{0\" does not fit" },
    };

    [Theory]
    [MemberData(nameof(BrokenCalls))]
    public void A_call_or_literal_that_does_not_fit_fails_the_load_naming_file_and_place(string action, string expected)
    {
        // Load alone must throw. No step is run, so a mismatch in types, arguments or format is
        // found while the scene is read and not when the action would play.
        var failure = Assert.Throws<ContentException>(() => _fixture.Load($$"""
            { "variables": { "f": { "type": "float" }, "i": { "type": "int" }, "s": { "type": "string" } },
              "states": [ { "name": "A", "actions": [ {{action}} ] } ] }
            """, COUNTER));

        // The prefix gives the file and the way to the graph inside the scene, and ends just
        // before "actions[0]", where the expected pieces begin.
        Assert.StartsWith("scenes/test.json: $.objects[0].components[0].fields.Graph.states[0].", failure.Message, StringComparison.Ordinal);
        Assert.Contains(expected, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void String_format_fills_placeholders_in_the_invariant_culture()
    {
        // The current culture outlives the test on its thread, so it is kept here and put back in
        // the finally block even when an assertion fails.
        var before = CultureInfo.CurrentCulture;
        // German formatting would give "1.200" and "2,5", so the expected "1,200" and "2.5" can
        // only come from formatting that ignores the current culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            // This raw string has no dollar sign, so the doubled braces around best reach the
            // format as they are, and formatting turns them into single braces.
            var machine = _fixture.Load("""
                { "variables": { "score": { "type": "int", "value": 1200 }, "text": { "type": "string" } }, "states": [ { "name": "A", "actions": [
                    { "type": "StringFormat", "format": "{0:N0} points in {1} s, {{best}}", "parameters": [ { "var": "score" }, 2.5 ], "storeResult": { "var": "text" } } ] } ] }
                """);
            _fixture.Runtime.Loop.Step();

            Assert.Equal("1,200 points in 2.5 s, {best}", machine.Variables.Get<string>("text").Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// A format written as a literal fails the load, as the rows of BrokenCalls show. Here it comes
    /// from a variable, so the graph loads and the mismatch shows when the action runs.
    /// </summary>
    [Fact]
    public void A_bad_format_from_a_variable_is_logged_and_the_machine_plays_on()
    {
        var errors = new List<string>();
        _fixture.Runtime.Log.MessageLogged += (text, _, kind) =>
        {
            if (kind == LogKind.Error)
                errors.Add(text);
        };
        // "{2}" needs three arguments and gets one. The variable text starts as "kept" so that a
        // store after the failed formatting would be noticed.
        var machine = _fixture.Load("""
            { "variables": { "format": { "type": "string", "value": "{2}" }, "text": { "type": "string", "value": "kept" } }, "states": [
                { "name": "A", "actions": [ { "type": "StringFormat", "format": { "var": "format" }, "parameters": [ 1 ], "storeResult": { "var": "text" } } ],
                  "transitions": { "FINISHED": "B" } },
                { "name": "B" } ] }
            """);
        _fixture.Runtime.Loop.Step();

        Assert.Equal("kept", machine.Variables.Get<string>("text").Value);
        // Reaching B shows that the failed action still finished and let the state raise FINISHED.
        Assert.Equal("B", machine.ActiveStateName);
        // Assert.Single returns the one element, so this checks both that one error was logged and
        // what it says.
        Assert.Contains("StringFormat: the format \"{2}\" does not fit its 1 argument(s)", Assert.Single(errors), StringComparison.Ordinal);
    }

    [Fact]
    public void Load_scene_replaces_the_scene_once_the_frame_is_done()
    {
        // The file has to exist before the step, because the scene is read when the request is
        // carried out. The graph gives the name without folder or extension.
        WriteScene("next", """{ "objects": [ { "name": "Arrived" } ] }""");
        var machine = _fixture.Load("""
            { "states": [ { "name": "A", "actions": [ { "type": "LoadScene", "sceneName": "next" }, { "type": "SetInt", "variable": { "var": "after" }, "value": 1 } ] } ],
              "variables": { "after": { "type": "int" } } }
            """);
        _fixture.Runtime.Loop.Step();

        // The action after the request still ran in the old scene before it went.
        Assert.Equal(1, machine.Variables.Get<int>("after").Value);
        Assert.Equal("next", _fixture.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(_fixture.Runtime.Scenes.ActiveScene.FindObject("Arrived"));
        // The old machine went with its scene, yet its variables could still be read above through
        // the reference held here.
        Assert.True(machine.IsDestroyed);
    }

    [Fact]
    public void Load_scene_of_a_missing_scene_logs_its_name_and_the_game_plays_on()
    {
        var errors = new List<string>();
        _fixture.Runtime.Log.MessageLogged += (text, _, kind) =>
        {
            if (kind == LogKind.Error)
                errors.Add(text);
        };
        // IntAdd gives no amount, so its default applies. It runs on entry and in three updates,
        // and n ends at 4, which makes the default 1.
        var machine = _fixture.Load("""
            { "variables": { "n": { "type": "int" } }, "states": [ { "name": "A", "actions": [
                { "type": "LoadScene", "sceneName": "nowhere" }, { "type": "IntAdd", "intVariable": { "var": "n" }, "everyFrame": true } ] } ] }
            """);
        _fixture.Runtime.Loop.StepFrames(3);

        // One error after three frames shows that the failed request is not tried again in later
        // frames.
        Assert.Contains("Scene \"nowhere\" was not loaded: scenes/nowhere.json: the file cannot be read", Assert.Single(errors), StringComparison.Ordinal);
        Assert.Equal("test", _fixture.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(4, machine.Variables.Get<int>("n").Value);
    }

    [Fact]
    public void A_seed_read_and_set_again_draws_the_same_numbers()
    {
        // The actions run in the order written: read the seed, draw a and b, set the same seed,
        // draw c and d. Setting the seed restarts the sequence, so c and d repeat a and b. The
        // wide range makes it unlikely that two draws agree by chance.
        var machine = _fixture.Load("""
            { "variables": { "seed": { "type": "int" }, "a": { "type": "int" }, "b": { "type": "int" }, "c": { "type": "int" }, "d": { "type": "int" }, "told": { "type": "int" } },
              "states": [ { "name": "A", "actions": [
                { "type": "GetRandomSeed", "storeResult": { "var": "seed" } },
                { "type": "RandomInt", "max": 1000000, "storeResult": { "var": "a" } },
                { "type": "RandomInt", "max": 1000000, "storeResult": { "var": "b" } },
                { "type": "SetRandomSeed", "seed": { "var": "seed" } },
                { "type": "RandomInt", "max": 1000000, "storeResult": { "var": "c" } },
                { "type": "RandomInt", "max": 1000000, "storeResult": { "var": "d" } },
                { "type": "SetRandomSeed", "seed": 42 },
                { "type": "GetRandomSeed", "storeResult": { "var": "told" } } ] } ] }
            """);
        _fixture.Runtime.Loop.Step();

        var values = machine.Variables;
        // The seed is the 5 that the fixture gave the runtime.
        Assert.Equal(5, values.Get<int>("seed").Value);
        // Guards the next check, which a generator returning one constant number would also pass.
        Assert.NotEqual(values.Get<int>("a").Value, values.Get<int>("b").Value);
        Assert.Equal((values.Get<int>("a").Value, values.Get<int>("b").Value), (values.Get<int>("c").Value, values.Get<int>("d").Value));
        Assert.Equal(42, values.Get<int>("told").Value);
        // The graph changed the runtime's own generator, so code that draws from Runtime.Random is
        // affected too.
        Assert.Equal(42, _fixture.Runtime.Random.Seed);
    }

    /// <summary>
    /// The rows cover the greater value in second place, in first place, and two negatives, where
    /// -4 wins over -9 because values are compared and not sizes.
    /// </summary>
    [Theory]
    [InlineData(3, 9, 9)]
    [InlineData(12, 9, 12)]
    [InlineData(-4, -9, -4)]
    public void Int_max_and_float_max_store_the_greater(int first, int second, int expected)
    {
        // The plain form and the form with a kind swap places between the two actions, so both are
        // tried on each type. The numbers are whole, so FloatMax also has to accept 3 and {
        // "float": 3 } alike.
        var machine = _fixture.Load($$"""
            { "variables": { "i": { "type": "int" }, "f": { "type": "float" } }, "states": [ { "name": "A", "actions": [
                { "type": "IntMax", "integer1": {{first}}, "integer2": { "int": {{second}} }, "storeResult": { "var": "i" } },
                { "type": "FloatMax", "float1": { "float": {{first}} }, "float2": {{second}}, "storeResult": { "var": "f" } } ] } ] }
            """);
        _fixture.Runtime.Loop.Step();

        Assert.Equal(expected, machine.Variables.Get<int>("i").Value);
        Assert.Equal(expected, machine.Variables.Get<float>("f").Value);
    }

    /// <summary>
    /// The fixture creates just the empty content root, so the scenes folder is made here;
    /// CreateDirectory does nothing if it exists. Dispose removes it with the root.
    /// </summary>
    private void WriteScene(string name, string json)
    {
        Directory.CreateDirectory(Path.Combine(_fixture.ContentRoot, "scenes"));
        File.WriteAllText(Path.Combine(_fixture.ContentRoot, "scenes", name + ".json"), json);
    }
}
