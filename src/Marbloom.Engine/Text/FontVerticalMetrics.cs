namespace Marbloom.Engine.Text;

/// <summary>Scaled vertical metrics in pixels; <see cref="Descent"/> is negative (below the baseline).</summary>
public readonly record struct FontVerticalMetrics(float Ascent, float Descent, float LineGap)
{
    /// <summary>Distance from one baseline to the next.</summary>
    public float LineHeight => Ascent - Descent + LineGap;
}
