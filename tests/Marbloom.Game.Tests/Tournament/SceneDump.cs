using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Marbloom.Engine.Audio;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.StateMachines;
using Marbloom.Engine.Text;

namespace Marbloom.Game.Tests.Tournament;

/// <summary>
/// A scene written out as text, one line per object: its path, whether it is active, its placement, and every component
/// with the values of its public fields and settable properties (objects by path, assets by name). Two scenes that
/// build the same tree give the same text.
/// </summary>
internal static class SceneDump
{
    private const int MAX_DEPTH = 6;

    /// <summary>Objects with their placements and every component's values.</summary>
    public static string Full(Scene scene) => Write(scene, withComponents: true);

    /// <summary>Objects with their placements only: authored rects, and where each one lands on the screen.</summary>
    public static string Placements(Scene scene) => Write(scene, withComponents: false);

    private static string Write(Scene scene, bool withComponents)
    {
        var text = new StringBuilder();
        foreach (var root in scene.RootTransforms)
            Object(root, text, withComponents);
        return text.ToString();
    }

    private static void Object(Transform transform, StringBuilder text, bool withComponents)
    {
        var obj = transform.SceneObject;
        text.Append(PathOf(transform)).Append(obj.ActiveSelf ? " on" : " off");
        if (obj.RectTransform is { } rect)
        {
            text.Append(Invariant($" rect {rect.AnchorMin} {rect.AnchorMax} {rect.Pivot} {rect.AnchoredPosition} {rect.SizeDelta}"));
            text.Append(Invariant($" at {transform.Position} {rect.Rect.Min} {rect.Rect.Max}"));
        }
        else
        {
            text.Append(Invariant($" at {transform.LocalPosition} {transform.LocalEulerAngles} {transform.LocalScale}"));
        }

        text.Append('\n');
        if (withComponents)
        {
            foreach (var component in obj.Components)
            {
                if (component is Transform)
                    continue;
                text.Append("  ").Append(component.GetType().Name).Append(component.Enabled ? string.Empty : " (off)");
                Members(component, text, 0);
                text.Append('\n');
            }
        }

        for (var i = 0; i < transform.ChildCount; i++)
            Object(transform.GetChild(i), text, withComponents);
    }

    private static void Members(object owner, StringBuilder text, int depth)
    {
        var type = owner.GetType();
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            text.Append(' ').Append(field.Name).Append('=').Append(Value(field.GetValue(owner), depth + 1));
        foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (property.SetMethod is not { IsPublic: true } || property.GetIndexParameters().Length > 0 || property.Name == nameof(Component.Enabled))
                continue;
            text.Append(' ').Append(property.Name).Append('=').Append(Value(property.GetValue(owner), depth + 1));
        }
    }

    private static string Value(object? value, int depth) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        SceneObject o => "#" + PathOf(o.Transform),
        Component c => "#" + PathOf(c.Transform) + ":" + c.GetType().Name,
        Sprite s => "sprite:" + s.Name,
        AudioClip a => "clip:" + a.Name,
        Material m => "material:" + m.Name,
        Font f => "font:" + f.Name,
        MachineGraph g => Graph(g, depth),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(item => Value(item, depth + 1))) + "]",
        _ when depth < MAX_DEPTH => Record(value, depth),
        _ => value.GetType().Name,
    };

    private static string Graph(MachineGraph graph, int depth)
    {
        var states = graph.States.Values.Select(s => s.Name + ": " + string.Join(", ", s.Actions.Select(a => a.GetType().Name + Record(a, depth)))
            + " -> " + string.Join(", ", s.Transitions.Select(t => t.Key + " " + t.Value)));
        return "graph { " + string.Join("; ", states) + "; global " + string.Join(", ", graph.GlobalTransitions.Select(t => t.Key + " " + t.Value))
            + "; start " + graph.StartState + " }";
    }

    private static string Record(object value, int depth)
    {
        var text = new StringBuilder("{");
        Members(value, text, depth);
        return text.Append(" }").ToString();
    }

    private static string PathOf(Transform transform) => transform.Parent is null ? transform.SceneObject.Name : PathOf(transform.Parent) + "/" + transform.SceneObject.Name;

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
