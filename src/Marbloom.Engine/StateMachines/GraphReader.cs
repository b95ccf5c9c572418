/*
 * Turns the JSON of a machine graph into a MachineGraph, stopping at the first problem with the
 * exception that values.Fail builds from the offending path. Read takes variables, then events,
 * then states, because action parameters are checked against what the graph already holds;
 * transitions are collected on the way and resolved once the states are known. ReadAction fills an
 * action's fields by reflection, with ReadParameter choosing a reader by field type. When
 * values.Read returns ValueReader.Pending, nothing is stored at that point, and the callback
 * passed to it is the route by which the value arrives.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;

namespace Marbloom.Engine.StateMachines;

/// <summary>
/// Reads a machine graph from content and checks it whole: every action, parameter, variable, event and state must exist
/// and every value must be of its parameter's kind, or the load fails naming the file and the place.
/// </summary>
internal sealed class GraphReader(ValueReader values, ValueReader.ReferenceSink references)
{
    /// <summary>
    /// Keys are matched exactly, case included, and CheckKeys prints the whole set in its error
    /// message.
    /// </summary>
    private static readonly HashSet<string> _graphKeys = ["variables", "events", "start", "states", "globalTransitions"];
    private static readonly HashSet<string> _stateKeys = ["name", "actions", "transitions"];
    private static readonly HashSet<string> _variableKeys = ["type", "value"];

    /// <summary>
    /// Used in both directions: KindType goes from the authored name to the type, KindName from the
    /// type back to a name for messages. KindName returns the first match, so a type listed under
    /// two names would be reported by only one of them.
    /// </summary>
    private static readonly Dictionary<string, Type> _kinds = new(StringComparer.Ordinal)
    {
        ["float"] = typeof(float),
        ["int"] = typeof(int),
        ["bool"] = typeof(bool),
        ["string"] = typeof(string),
        ["vector3"] = typeof(Vector3),
        ["color"] = typeof(Color),
        ["material"] = typeof(Material),
        ["sprite"] = typeof(Sprite),
        ["object"] = typeof(SceneObject),
    };

    /// <summary>
    /// A graph that is returned has at least one state and a start state: AddState makes the first
    /// state the start, and "start" replaces it only with a name that exists.
    /// </summary>
    public MachineGraph Read(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw values.Fail(path, "expected a machine graph object with \"states\"");
        CheckKeys(element, _graphKeys, path);
        var graph = new MachineGraph();
        // Variables and events must be in the graph before any state is read, since BindVariable
        // and ReadParameter look names up there and fail on those they do not find.
        if (element.TryGetProperty("variables", out var variables))
            ReadVariables(graph, variables, path + ".variables");
        if (element.TryGetProperty("events", out var events))
        {
            // Declaring a name twice changes nothing, as the events form a set. FINISHED is in
            // that set from the start, so a transition may use it undeclared.
            foreach (var (item, itemPath) in Items(events, path + ".events"))
                graph.DeclareEvent(Text(item, itemPath, "an event name"));
        }

        if (!element.TryGetProperty("states", out var states) || states.ValueKind != JsonValueKind.Array || states.GetArrayLength() == 0)
            throw values.Fail(path + ".states", "a graph needs a list of at least one state");
        // Targets wait here because a state may lead to one further down the list: while the first
        // state is read, the second is not yet in graph.States.
        var transitions = new List<(string From, string Event, string Target, string Path)>();
        foreach (var (item, itemPath) in Items(states, path + ".states"))
            ReadState(graph, item, itemPath, transitions);

        if (element.TryGetProperty("globalTransitions", out var global))
        {
            // An empty From marks a global transition. It cannot clash with a state, because Text
            // refuses an empty name.
            foreach (var (eventName, target, transitionPath) in Pairs(global, path + ".globalTransitions"))
                transitions.Add((string.Empty, eventName, target, transitionPath));
        }

        foreach (var (from, eventName, target, transitionPath) in transitions)
        {
            if (!graph.Events.Contains(eventName))
                throw values.Fail(transitionPath, $"unknown event \"{eventName}\"; declare it in \"events\"");
            if (!graph.States.ContainsKey(target))
                throw values.Fail(transitionPath, $"unknown state \"{target}\"");
            if (from.Length == 0)
                graph.AddGlobalTransition(eventName, target);
            else
                graph.States[from].AddTransition(eventName, target);
        }

        if (element.TryGetProperty("start", out var start))
        {
            var name = Text(start, path + ".start", "a state name");
            graph.StartState = graph.States.ContainsKey(name) ? name : throw values.Fail(path + ".start", $"unknown state \"{name}\"");
        }

        return graph;
    }

    private void ReadVariables(MachineGraph graph, JsonElement variables, string path)
    {
        if (variables.ValueKind != JsonValueKind.Object)
            throw values.Fail(path, "expected an object of variable names");
        foreach (var property in variables.EnumerateObject())
        {
            var variablePath = $"{path}.{property.Name}";
            // JSON lets an object repeat a key; a machine cannot hold two variables of one name.
            if (graph.Variables.TryGet(property.Name, out _))
                throw values.Fail(variablePath, $"a variable named \"{property.Name}\" exists already");
            if (property.Value.ValueKind != JsonValueKind.Object)
                throw values.Fail(variablePath, "expected { \"type\": ..., \"value\": ... }");
            CheckKeys(property.Value, _variableKeys, variablePath);
            // A missing "type" becomes an empty kind, which KindType does not know, so it fails
            // below like a misspelt one.
            var kind = property.Value.TryGetProperty("type", out var kindValue) ? Text(kindValue, variablePath + ".type", "a variable type") : string.Empty;
            var type = KindType(kind) ?? throw values.Fail(variablePath + ".type", $"unknown variable type \"{kind}\"; one of {string.Join(", ", _kinds.Keys)}, or a list such as \"float[]\"");
            // The type is known only at run time, so Variable<T> is constructed by reflection. It
            // starts at DefaultOf(type), which is what stays when "value" is left out: { "type":
            // "int" } gives 0.
            var variable = (Variable)Activator.CreateInstance(typeof(Variable<>).MakeGenericType(type), property.Name, DefaultOf(type))!;
            if (property.Value.TryGetProperty("value", out var initial))
            {
                var valueProperty = variable.GetType().GetProperty(nameof(Variable<int>.Value))!;
                var read = values.Read(initial, type, variablePath + ".value", references, v => valueProperty.SetValue(variable, v));
                // Pending is a marker, not a value; setting it would fail on the property's type.
                if (read is not ValueReader.Pending)
                    valueProperty.SetValue(variable, read);
            }

            graph.Variables.Add(variable);
        }
    }

    private void ReadState(MachineGraph graph, JsonElement element, string path, List<(string, string, string, string)> transitions)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw values.Fail(path, "expected a state object");
        CheckKeys(element, _stateKeys, path);
        var name = element.TryGetProperty("name", out var nameValue) ? Text(nameValue, path + ".name", "a state name") : throw values.Fail(path + ".name", "every state needs a name");
        // Checked ahead of AddState, which would reject the name too, but with an exception that
        // lacks the path.
        if (graph.States.ContainsKey(name))
            throw values.Fail(path + ".name", $"a state named \"{name}\" exists already");
        var state = graph.AddState(name);
        if (element.TryGetProperty("actions", out var actions))
        {
            foreach (var (item, itemPath) in Items(actions, path + ".actions"))
                state.AddAction(ReadAction(graph, item, itemPath));
        }

        if (element.TryGetProperty("transitions", out var own))
        {
            // Kept with the state's name for Read to check and add later, since the target may not
            // have been read yet.
            foreach (var (eventName, target, transitionPath) in Pairs(own, path + ".transitions"))
                transitions.Add((name, eventName, target, transitionPath));
        }
    }

    private StateAction ReadAction(MachineGraph graph, JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("type", out var typeValue))
            throw values.Fail(path, "expected an action object with a \"type\"");
        var typeName = Text(typeValue, path + ".type", "an action name");
        Type? type;
        // A ContentException from the lookup is replaced by one that carries the same message and
        // the place of the action's "type".
        try
        {
            type = ContentTypes.Find(typeof(StateAction), typeName);
        }
        catch (ContentException ambiguous)
        {
            throw values.Fail(path + ".type", ambiguous.Message);
        }

        if (type is null)
            throw values.Fail(path + ".type", $"unknown action \"{typeName}\"");
        var action = (StateAction)Activator.CreateInstance(type)!;
        // Defaults must come before the loop, so that authored values overwrite them and
        // parameters the content omits keep them.
        action.Reset();
        foreach (var property in element.EnumerateObject())
        {
            if (property.Name == "type")
                continue;
            var parameterPath = $"{path}.{property.Name}";
            // Only public instance fields count as parameters, and the key must match the field
            // name in case as well; a property of the action is not found here.
            var field = type.GetField(property.Name, BindingFlags.Instance | BindingFlags.Public)
                ?? throw values.Fail(parameterPath, $"{typeName} has no parameter \"{property.Name}\"");
            var value = ReadParameter(graph, field.FieldType, property.Value, parameterPath, v => field.SetValue(action, v));
            if (value is not ValueReader.Pending)
                field.SetValue(action, value);
        }

        // Asked after the loop because the check may compare several parameters, which are not all
        // set before then.
        if (action is IValidatedAction validated && validated.Validate() is { } problem)
            throw values.Fail(path, problem);
        return action;
    }

    /// <summary>
    /// Chooses by the field's declared type. Only the last branch can hand Pending back to
    /// ReadAction; parameters built by Literal deal with it themselves, by passing a callback that
    /// writes into the parameter object.
    /// </summary>
    private object? ReadParameter(MachineGraph graph, Type type, JsonElement value, string path, Action<object?> assign)
    {
        if (type == typeof(EventParam))
        {
            if (value.ValueKind == JsonValueKind.Null)
                return EventParam.None;
            var name = Text(value, path, "an event name");
            return graph.Events.Contains(name) ? new EventParam(name) : throw values.Fail(path, $"unknown event \"{name}\"; declare it in \"events\"");
        }

        if (type == typeof(OwnerOrObjectParam))
        {
            // The exact text "owner" is taken here before any reading as an object reference;
            // everything else, null included, goes through ReadParam.
            if (value.ValueKind == JsonValueKind.String && value.GetString() == "owner")
                return OwnerOrObjectParam.Owner();
            return new OwnerOrObjectParam(useOwner: false, (Param<SceneObject?>)ReadParam(graph, typeof(SceneObject), value, path));
        }

        // This covers fields with a fixed value type, such as Param<float>. A field declared as
        // plain Param has no type of its own and is read below as a place to store a result.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Param<>))
            return ReadParam(graph, type.GetGenericArguments()[0], value, path);
        if (type == typeof(Param))
            return ReadResult(graph, value, path);
        if (type == typeof(List<ArgumentParam>))
            return ReadArguments(graph, value, path);
        return values.Read(value, type, path, references, assign);
    }

    /// <summary>
    /// A parameter: null is none, { "var": NAME } binds a variable of the same type, and a literal is given plain (3) or
    /// with its kind ({ "int": 3 }), the kind being the parameter's own.
    /// </summary>
    private Param ReadParam(MachineGraph graph, Type valueType, JsonElement value, string path)
    {
        var paramType = typeof(Param<>).MakeGenericType(valueType);
        if (value.ValueKind == JsonValueKind.Null)
            return (Param)paramType.GetMethod(nameof(Param<int>.None))!.Invoke(null, null)!;
        // An object with one property may be a binding or a named kind. For a float parameter, {
        // "var": "speed" } binds, { "float": 3 } is the literal 3, and { "int": 3 } fails because
        // the kinds differ. Any other property name falls through, and the whole object is read as
        // a literal.
        if (SingleProperty(value) is { } property)
        {
            if (property.Name == "var")
                return BindVariable(graph, valueType, property.Value, path + ".var");
            if (KindType(property.Name) is { } kind)
            {
                var kindPath = $"{path}.{property.Name}";
                return Matches(kind, valueType) ? Literal(valueType, property.Value, kindPath)
                    : throw values.Fail(kindPath, $"the parameter takes {KindName(valueType)}, not {property.Name}");
            }
        }

        return Literal(valueType, value, path);
    }

    /// <summary>A parameter bound to a variable; with no value type given, one of the variable's own type.</summary>
    private Param BindVariable(MachineGraph graph, Type? valueType, JsonElement variableName, string path)
    {
        var name = Text(variableName, path, "a variable name");
        if (!graph.Variables.TryGet(name, out var variable))
            throw values.Fail(path, $"unknown variable \"{name}\"");
        // Without a requested type the variable's own is used, so the check that follows passes.
        valueType ??= variable.ValueType;
        if (!Matches(variable.ValueType, valueType))
            throw values.Fail(path, $"variable \"{name}\" holds {KindName(variable.ValueType)}, but the parameter takes {KindName(valueType)}");
        // Only the name is stored. Param<T>.Bind finds the variable when the machine starts, which
        // lets a copied graph bind to its own copies of the variables.
        return (Param)typeof(Param<>).MakeGenericType(valueType).GetMethod(nameof(Param<int>.OfVariable))!.Invoke(null, [name])!;
    }

    private Param Literal(Type valueType, JsonElement value, string path)
    {
        var paramType = typeof(Param<>).MakeGenericType(valueType);
        // The parameter exists before its value is read, so that the callback has an object to
        // write to. If the read is pending, the parameter holds DefaultOf(valueType) until then.
        var literal = (Param)Activator.CreateInstance(paramType, DefaultOf(valueType))!;
        var read = values.Read(value, valueType, path, references, v => literal.BoxedValue = v);
        if (read is not ValueReader.Pending)
            literal.BoxedValue = read;
        return literal;
    }

    /// <summary>Where a result goes: { "var": NAME }, a variable of any kind, which the action checks against what it stores.</summary>
    private Param? ReadResult(MachineGraph graph, JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.Null)
            return null;
        if (SingleProperty(value) is not { Name: "var" } property)
            throw values.Fail(path, "a result is stored in a variable: { \"var\": NAME }");
        // The null value type makes the new parameter take the type of the variable it names.
        return BindVariable(graph, valueType: null, property.Value, path + ".var");
    }

    /// <summary>
    /// Call arguments are { "var": NAME }, a literal with its kind ({ "float": 1.5 }, { "object": "#Path" }), or a plain
    /// literal whose kind it shows: a whole number is an int, any other number a float, true or false a bool, text a string.
    /// </summary>
    private List<ArgumentParam> ReadArguments(MachineGraph graph, JsonElement value, string path)
    {
        var arguments = new List<ArgumentParam>();
        foreach (var (item, itemPath) in Items(value, path))
        {
            if (item.ValueKind == JsonValueKind.Object)
            {
                if (SingleProperty(item) is not { } property)
                    throw values.Fail(itemPath, "expected one kind and value, such as { \"int\": 3 } or { \"var\": \"score\" }");
                if (property.Name == "var")
                {
                    // No parameter type is known for an argument, so the variable decides it.
                    arguments.Add(new ArgumentParam(BindVariable(graph, valueType: null, property.Value, itemPath + ".var")));
                    continue;
                }

                var type = KindType(property.Name) ?? throw values.Fail($"{itemPath}.{property.Name}", $"unknown argument kind \"{property.Name}\"");
                // The inner value passes through ReadParam, so { "float": null } gives a none
                // parameter and { "float": { "var": "speed" } } a binding that must name a float
                // variable.
                arguments.Add(new ArgumentParam(ReadParam(graph, type, property.Value, $"{itemPath}.{property.Name}")));
                continue;
            }

            // Null and lists show no kind and fail here; a list has to name its kind, as in {
            // "int[]": [1, 2] }.
            var shown = PlainKind(item) ?? throw values.Fail(itemPath, "expected a number, true or false, text, or one kind and value such as { \"vector3\": [0, 1, 0] }");
            arguments.Add(new ArgumentParam(Literal(shown, item, itemPath)));
        }

        return arguments;
    }

    /// <summary>
    /// An int must fit 32 bits and be written without a point or exponent: 3 is an int, while 3.0,
    /// 3e2 and 3000000000 are floats.
    /// </summary>
    private static Type? PlainKind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => value.TryGetInt32(out _) && value.GetRawText().IndexOfAny(['.', 'e', 'E']) < 0 ? typeof(int) : typeof(float),
        JsonValueKind.True or JsonValueKind.False => typeof(bool),
        JsonValueKind.String => typeof(string),
        _ => null,
    };

    /// <summary>
    /// Null for anything but an object with exactly one property, so callers can test the shape and
    /// take the property in one pattern.
    /// </summary>
    private static JsonProperty? SingleProperty(JsonElement value) =>
        value.ValueKind == JsonValueKind.Object && value.GetPropertyCount() == 1 ? value.EnumerateObject().First() : null;

    /// <summary>
    /// The second test lets a nullable parameter type accept its underlying type: float matches
    /// float?, but not the other way round.
    /// </summary>
    private static bool Matches(Type variableType, Type parameterType) =>
        variableType == parameterType || (Nullable.GetUnderlyingType(parameterType) ?? parameterType) == variableType
        || (variableType == typeof(SceneObject) && parameterType == typeof(SceneObject));

    /// <summary>
    /// Null means unknown, and callers turn it into an error with a path. "float[]" loses its last
    /// two characters and gives List&lt;float&gt;; "float[][]" leaves "float[]", which is not in
    /// the table, so nested lists are unknown.
    /// </summary>
    private static Type? KindType(string kind)
    {
        if (kind.EndsWith("[]", StringComparison.Ordinal))
            return _kinds.TryGetValue(kind[..^2], out var element) ? typeof(List<>).MakeGenericType(element) : null;
        return _kinds.GetValueOrDefault(kind);
    }

    /// <summary>
    /// Reverses KindType for messages, so List&lt;float&gt; reads "float[]" again; a type outside
    /// the table shows its .NET name.
    /// </summary>
    internal static string KindName(Type type)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return KindName(type.GetGenericArguments()[0]) + "[]";
        foreach (var (name, kind) in _kinds)
        {
            if (kind == type)
                return name;
        }

        return type.Name;
    }

    /// <summary>
    /// Strings and lists start empty rather than null, and each call makes a new list, so no two
    /// variables or parameters share one. Other reference types give null.
    /// </summary>
    private static object? DefaultOf(Type type)
    {
        if (type == typeof(string))
            return string.Empty;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return Activator.CreateInstance(type);
        return type.IsValueType ? Activator.CreateInstance(type) : null;
    }

    /// <summary>
    /// Rejects empty text as well as other JSON kinds; the reader relies on this for state and
    /// event names.
    /// </summary>
    private string Text(JsonElement value, string path, string what) =>
        value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text ? text : throw values.Fail(path, $"expected {what}");

    /// <summary>
    /// As an iterator it checks the kind only when enumeration begins. Paths count from zero, so
    /// the third state is "states[2]" under the graph's path.
    /// </summary>
    private IEnumerable<(JsonElement Item, string Path)> Items(JsonElement list, string path)
    {
        if (list.ValueKind != JsonValueKind.Array)
            throw values.Fail(path, "expected a list");
        var index = 0;
        foreach (var item in list.EnumerateArray())
            yield return (item, $"{path}[{index++}]");
    }

    /// <summary>
    /// A repeated event name is yielded each time, and the last target wins, because adding a
    /// transition overwrites the earlier one.
    /// </summary>
    private IEnumerable<(string Event, string Target, string Path)> Pairs(JsonElement map, string path)
    {
        if (map.ValueKind != JsonValueKind.Object)
            throw values.Fail(path, "expected an object of event names and target states");
        foreach (var property in map.EnumerateObject())
            yield return (property.Name, Text(property.Value, $"{path}.{property.Name}", "a state name"), $"{path}.{property.Name}");
    }

    /// <summary>
    /// The element must already be known to be an object, since EnumerateObject throws an exception
    /// without a path on other kinds.
    /// </summary>
    private void CheckKeys(JsonElement element, HashSet<string> allowed, string path)
    {
        foreach (var property in element.EnumerateObject())
        {
            if (!allowed.Contains(property.Name))
                throw values.Fail($"{path}.{property.Name}", $"unknown key; expected one of {string.Join(", ", allowed)}");
        }
    }
}
