namespace Marbloom.Game.Frame;

/// <summary>
/// An inclusive rectangle of grid indices: X runs along the first dimension, Y along the second. <see cref="Width"/> and
/// <see cref="Height"/> are one less than the number of cells spanned, and negative for an inverted range.
/// </summary>
public readonly record struct ArrayRange(int MinX, int MinY, int MaxX, int MaxY)
{
    public int Width => MaxX - MinX;

    public int Height => MaxY - MinY;
}
