namespace Marbloom.Engine.UI;

/// <summary>Where a vertical layout puts children narrower than its inner width.</summary>
public enum LayoutAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
}
