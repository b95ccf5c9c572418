using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;

namespace Marbloom.Engine.UI;

/// <summary>Fills its rect transform with a sprite tinted by a colour, or with the plain colour when it has no sprite.</summary>
public sealed class Image : Component
{
    public Sprite? Sprite;

    public Color Color = Color.White;

    /// <summary>Keeps the sprite's proportions inside the rect instead of stretching it.</summary>
    public bool PreserveAspect;

    /// <summary>
    /// Pixels at each edge of the sprite that keep their size while the middle stretches, so a rounded panel keeps
    /// round corners at any size; 0 stretches the whole sprite.
    /// </summary>
    public int SliceBorder;

    /// <summary>Whether the image takes the taps that land on it, so nothing beneath gets them.</summary>
    public bool RaycastTarget = true;
}
