using System.Numerics;
using Marbloom.Engine.UI;
using EngineColor = Marbloom.Engine.Rendering.Color;

namespace Marbloom.Desktop.Drawing;

/// <summary>
/// What the canvas groups above an element do to it: the product of their alphas, and the scale about their centres
/// as one map of screen points, <c>Offset + point * Scale</c>.
/// </summary>
internal readonly record struct GroupLook(float Alpha, float Scale, Vector2 Offset)
{
    public static GroupLook None => new(1f, 1f, Vector2.Zero);

    /// <summary>This look inside <paramref name="group"/>, whose rect's centre is at <paramref name="centre"/> before any group's scale.</summary>
    public GroupLook Within(CanvasGroup group, Vector2 centre) =>
        new(Alpha * Math.Clamp(group.Alpha, 0f, 1f), Scale * group.Scale, Map(centre * (1f - group.Scale)));

    public Vector2 Map(Vector2 point) => Offset + (point * Scale);

    public EngineColor Tint(EngineColor colour) => colour with { A = colour.A * Alpha };
}
