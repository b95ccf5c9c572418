using System.Numerics;

namespace Marbloom.Engine.Core;

/// <summary>A component that gives the size of a top-level rect transform, such as a canvas sized from the screen.</summary>
public interface IRectRoot
{
    Vector2 RootSize { get; }
}
