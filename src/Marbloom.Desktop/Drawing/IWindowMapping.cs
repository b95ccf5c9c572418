using System.Numerics;

namespace Marbloom.Desktop.Drawing;

/// <summary>Where a point of some space lands in the window, in pixels from the top-left corner, as Raylib draws.</summary>
internal interface IWindowMapping
{
    Vector2 ToWindow(Vector3 point);
}
