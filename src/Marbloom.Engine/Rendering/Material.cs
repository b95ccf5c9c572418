namespace Marbloom.Engine.Rendering;

/// <summary>How a renderer shades what it draws: a shader chosen by name and a tint. Content refers to materials by name.</summary>
public sealed class Material(string name, string shaderName)
{
    public string Name { get; } = name;

    public string ShaderName { get; set; } = shaderName;

    public Color Color { get; set; } = Color.White;

    public override string ToString() => Name;
}
