using System.Numerics;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.UI;

/// <summary>
/// Scales a canvas so content authored for <see cref="ReferenceResolution"/> fills other screens: the scale blends
/// (in log space) between matching the width (0) and matching the height (1).
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution = new(540f, 960f);

    public float MatchWidthOrHeight = 0.5f;

    public float ScaleFactorFor(int screenWidth, int screenHeight)
    {
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f)
            return 1f;
        var widthScale = MathF.Log2(screenWidth / ReferenceResolution.X);
        var heightScale = MathF.Log2(screenHeight / ReferenceResolution.Y);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, widthScale + ((heightScale - widthScale) * match));
    }
}
