using System.Numerics;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.UI;

/// <summary>
/// The root of a screen-space UI. Its rectangle covers the screen in canvas units (screen pixels divided by the scale
/// factor), centred on the canvas object's origin, with y up.
/// </summary>
public sealed class Canvas : Component, IRectRoot
{
    /// <summary>Canvases are drawn in increasing order; equal orders in hierarchy order.</summary>
    public int SortingOrder;

    public float ScaleFactor
    {
        get
        {
            var scaler = SceneObject.GetComponent<CanvasScaler>();
            var screen = Runtime.Screen;
            return scaler?.ScaleFactorFor(screen.Width, screen.Height) ?? 1f;
        }
    }

    public Vector2 RootSize
    {
        get
        {
            var screen = Runtime.Screen;
            return new Vector2(screen.Width, screen.Height) / ScaleFactor;
        }
    }

    /// <summary>Where a canvas point (relative to the canvas origin) lands on the screen, in pixels from the top-left corner.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        var scale = ScaleFactor;
        var screen = Runtime.Screen;
        return new Vector2((screen.Width * 0.5f) + (canvasPoint.X * scale), (screen.Height * 0.5f) - (canvasPoint.Y * scale));
    }

    /// <summary>The canvas point under a screen pixel given from the top-left corner.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        var scale = ScaleFactor;
        var screen = Runtime.Screen;
        return new Vector2((screenPoint.X - (screen.Width * 0.5f)) / scale, ((screen.Height * 0.5f) - screenPoint.Y) / scale);
    }
}
