using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.InteropServices;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.Rendering;

/// <summary>
/// Draws a polyline through world-space points; the object's transform does not move it. Colour and width run from the
/// start values at the first point to the end values at the last, by length along the line. World drawings are ordered
/// by <see cref="SortingOrder"/>, then by hierarchy order.
/// </summary>
public sealed class LineRenderer : Component
{
    /// <summary>The points in order; kept with its capacity, so redrawing a line of the same length allocates nothing.</summary>
    public List<Vector3> Positions = [];

    public Color StartColor = Color.White;

    public Color EndColor = Color.White;

    /// <summary>Width at the first point, in world units.</summary>
    public float StartWidth = 0.1f;

    /// <summary>Width at the last point, in world units.</summary>
    public float EndWidth = 0.1f;

    public int SortingOrder;

    [Authored]
    private Material? _sharedMaterial;

    private Material? _ownMaterial;

    /// <summary>Setting it keeps the existing points (new ones start at the origin) or drops those past the new count.</summary>
    public int PositionCount
    {
        get => Positions.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value < Positions.Count)
            {
                Positions.RemoveRange(value, Positions.Count - value);
                return;
            }

            Positions.EnsureCapacity(value);
            while (Positions.Count < value)
                Positions.Add(Vector3.Zero);
        }
    }

    /// <summary>
    /// The material set on this line, or else one of its own, made on first use with the default shader; changing the own
    /// one changes this line only. Setting null goes back to the own one.
    /// </summary>
    [AllowNull]
    public Material Material
    {
        get => _sharedMaterial ?? (_ownMaterial ??= new Material(SceneObject.Name, Runtime.Shaders.Default));
        set => _sharedMaterial = value;
    }

    /// <summary>The material the line draws with, without making one: null when none was set or made yet.</summary>
    public Material? CurrentMaterial => _sharedMaterial ?? _ownMaterial;

    public Vector3 GetPosition(int index) => Positions[CheckIndex(index)];

    public void SetPosition(int index, Vector3 position) => Positions[CheckIndex(index)] = position;

    /// <summary>The points for reading without copying; valid until the count changes.</summary>
    public ReadOnlySpan<Vector3> GetPositions() => CollectionsMarshal.AsSpan(Positions);

    private int CheckIndex(int index)
    {
        if ((uint)index >= (uint)Positions.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{SceneObject.Name}' has {Positions.Count} points.");
        return index;
    }
}
