using System.Globalization;
using System.Text;
using Marbloom.Engine.Core;

namespace Marbloom.Game.Tests.Tournament;

/// <summary>
/// A scene's tree written out as text, one line per object: its path, whether it is active, its authored placement
/// (the rect, or the transform) and its component types. Two scenes that build the same tree give the same text; the
/// look the components are given (colours, fonts, spacing) is left out, so changing it keeps the text.
/// </summary>
internal static class SceneDump
{
    public static string Tree(Scene scene)
    {
        var text = new StringBuilder();
        foreach (var root in scene.RootTransforms)
            Object(root, text);
        return text.ToString();
    }

    private static void Object(Transform transform, StringBuilder text)
    {
        var obj = transform.SceneObject;
        text.Append(PathOf(transform)).Append(obj.ActiveSelf ? " on" : " off");
        text.Append(obj.RectTransform is { } rect
            ? Invariant($" rect {rect.AnchorMin} {rect.AnchorMax} {rect.Pivot} {rect.AnchoredPosition} {rect.SizeDelta}")
            : Invariant($" at {transform.LocalPosition} {transform.LocalEulerAngles} {transform.LocalScale}"));
        foreach (var component in obj.Components)
        {
            if (component is not Transform)
                text.Append(' ').Append(component.GetType().Name).Append(component.Enabled ? string.Empty : " (off)");
        }

        text.Append('\n');
        for (var i = 0; i < transform.ChildCount; i++)
            Object(transform.GetChild(i), text);
    }

    private static string PathOf(Transform transform) => transform.Parent is null ? transform.SceneObject.Name : PathOf(transform.Parent) + "/" + transform.SceneObject.Name;

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
