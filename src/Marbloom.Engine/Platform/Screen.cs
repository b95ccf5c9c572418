using Marbloom.Engine.Mathematics;

namespace Marbloom.Engine.Platform;

/// <summary>The screen in pixels, and the safe area inside it (measured from the bottom-left corner, y up).</summary>
public sealed class Screen
{
    internal Screen(int width, int height) => Resize(width, height, safeAreaBottom: 0);

    public int Width { get; private set; }

    public int Height { get; private set; }

    public Rect SafeArea { get; private set; }

    public event Action? Changed;

    /// <summary>Sets the screen size and a bottom inset; the safe area spans the rest of the screen.</summary>
    public void Resize(int width, int height, int safeAreaBottom)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width} x {height} pixels cannot be shown.");
        if (safeAreaBottom < 0 || safeAreaBottom >= height)
            throw new ArgumentOutOfRangeException(nameof(safeAreaBottom), safeAreaBottom, "The bottom inset must lie inside the screen.");
        Width = width;
        Height = height;
        SafeArea = new Rect(0, safeAreaBottom, width, height - safeAreaBottom);
        Changed?.Invoke();
    }
}
