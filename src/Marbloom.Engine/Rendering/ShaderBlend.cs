namespace Marbloom.Engine.Rendering;

/// <summary>How a shader's output meets what is already drawn.</summary>
public enum ShaderBlend
{
    /// <summary>Covers what lies beneath by the colour's alpha.</summary>
    Alpha,

    /// <summary>Adds the colour, weighted by its alpha, to what lies beneath: glows and sparks.</summary>
    Additive,
}
