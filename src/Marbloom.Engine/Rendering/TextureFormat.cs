namespace Marbloom.Engine.Rendering;

/// <summary>How a texture keeps its pixels.</summary>
public enum TextureFormat
{
    /// <summary>Red, green, blue and straight alpha, 8 bits each, top row first.</summary>
    RGBA32,
}
