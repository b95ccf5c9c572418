using System.Numerics;

namespace Marbloom.Engine.Platform;

/// <summary>
/// The part of a window the game is shown in: the whole of a portrait window, and on a window wider than 9:16 (a
/// landscape desktop) a centred column of that shape as tall as the window, with bands on either side. The game's
/// screen is the stage; window pixels count from the top-left corner.
/// </summary>
public readonly record struct PortraitStage(int X, int Width, int Height, int WindowWidth)
{
    /// <summary>The widest shape the layouts are drawn for, width over height.</summary>
    public const float WIDEST_ASPECT = 9f / 16f;

    public static PortraitStage Fit(int windowWidth, int windowHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(windowWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(windowHeight);
        var width = Math.Min(windowWidth, (int)MathF.Round(windowHeight * WIDEST_ASPECT));
        return new PortraitStage((windowWidth - width) / 2, width, windowHeight, windowWidth);
    }

    /// <summary>True when bands flank the stage.</summary>
    public bool HasBands => Width < WindowWidth;

    public bool Contains(Vector2 window) => window.X >= X && window.X < X + Width && window.Y >= 0f && window.Y < Height;

    /// <summary>A window pixel as a pixel of the game's screen (from the top-left); outside the stage it lies off the screen.</summary>
    public Vector2 WindowToStage(Vector2 window) => new(window.X - X, window.Y);

    public Vector2 StageToWindow(Vector2 stage) => new(stage.X + X, stage.Y);
}
