namespace Marbloom.Engine.Rendering;

/// <summary>
/// How a renderer shades what it draws: a shader and a tint. Content refers to a material by name, the file
/// "materials/NAME.json"; every use of that name shares the one instance, so changing it changes them all.
/// </summary>
public sealed class Material
{
    private Shader _shader;

    public Material(string name, Shader shader)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
    }

    public string Name { get; }

    public Shader Shader
    {
        get => _shader;
        set => _shader = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Multiplies the colours of what is drawn with it.</summary>
    public Color Color { get; set; } = Color.White;

    public override string ToString() => Name;
}
