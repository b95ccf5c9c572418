using System.Numerics;
using Raylib_cs;

namespace Marbloom.Desktop.Drawing;

/// <summary>One corner of a stroke's quads: a window position, a texture coordinate and a colour.</summary>
internal readonly record struct StrokeVertex(Vector2 Position, Vector2 Uv, Color Color);
