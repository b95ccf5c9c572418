namespace Marbloom.Engine.Rendering;

/// <summary>A shader as the game names it; to the host it stands for the way what it draws is blended.</summary>
public sealed class Shader(string name, ShaderBlend blend)
{
    public string Name { get; } = name;

    public ShaderBlend Blend { get; } = blend;

    public override string ToString() => Name;
}
