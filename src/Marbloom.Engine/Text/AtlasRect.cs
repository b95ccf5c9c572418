namespace Marbloom.Engine.Text;

/// <summary>A rectangle of pixels inside an atlas page.</summary>
public readonly record struct AtlasRect(int X, int Y, int Width, int Height)
{
    public bool Overlaps(AtlasRect other) =>
        X < other.X + other.Width && other.X < X + Width && Y < other.Y + other.Height && other.Y < Y + Height;
}
