using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.StateMachines;

namespace Marbloom.Game.Actions;

/// <summary>The line object that the drawing actions make for themselves.</summary>
internal static class LineObject
{
    public const string NAME = "FSM draw line";

    /// <summary>
    /// A new object with a line renderer at the root of the active scene. Without a material the line's own material gets
    /// the additive shader, so a plain drawn line glows.
    /// </summary>
    public static LineRenderer Create(Runtime runtime, Param<Material?> material, out SceneObject line)
    {
        line = runtime.CreateObject(NAME);
        var renderer = line.AddComponent<LineRenderer>();
        if (material.Value is { } given)
            renderer.Material = given;
        else
            renderer.Material.Shader = runtime.Shaders.Find(ShaderRegistry.ADDITIVE);
        return renderer;
    }

    /// <summary>The point at <paramref name="t"/> (0 to 1) of the quadratic Bézier curve from <paramref name="from"/> to <paramref name="to"/> bent toward <paramref name="bend"/>.</summary>
    public static Vector3 Bezier(Vector3 from, Vector3 bend, Vector3 to, float t)
    {
        var u = 1f - t;
        return (u * u * from) + (2f * t * u * bend) + (t * t * to);
    }

    public static bool Exists([NotNullWhen(true)] SceneObject? obj) => obj is { IsDestroyed: false };
}
