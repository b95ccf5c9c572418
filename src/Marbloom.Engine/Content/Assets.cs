using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Text;
using StbImageSharp;

namespace Marbloom.Engine.Content;

/// <summary>
/// The resources folder: text files, sprites, materials and scenes by path relative to it, and the fonts the host
/// registered by name.
/// A path is always kept inside the folder.
/// </summary>
public sealed class Assets
{
    public const string DEFAULT_FONT = "Default";

    private readonly Dictionary<string, Font> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);

    public Assets(string root, ShaderRegistry shaders)
    {
        ArgumentNullException.ThrowIfNull(root);
        Root = Path.GetFullPath(root);
        Shaders = shaders ?? throw new ArgumentNullException(nameof(shaders));
    }

    public string Root { get; }

    /// <summary>The shaders that material files name.</summary>
    public ShaderRegistry Shaders { get; }

    public void RegisterFont(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        _fonts[font.Name] = font;
    }

    public bool HasFont(string name) => _fonts.ContainsKey(name);

    public Font GetFont(string name) =>
        _fonts.TryGetValue(name, out var font) ? font : throw new KeyNotFoundException($"No font named '{name}' has been registered.");

    /// <summary>A template read from "templates/NAME.json" earlier in this run, if any.</summary>
    public SceneObject? FindTemplate(string name) => _templates.GetValueOrDefault(name);

    internal void AddTemplate(string name, SceneObject root) => _templates[name] = root;

    /// <summary>Empties the template cache, so the next load reads the files again; returns what it held.</summary>
    internal Dictionary<string, SceneObject> TakeTemplates()
    {
        var taken = new Dictionary<string, SceneObject>(_templates, StringComparer.Ordinal);
        _templates.Clear();
        return taken;
    }

    /// <summary>Puts back a cache taken by <see cref="TakeTemplates"/>, replacing whatever was read since.</summary>
    internal void RestoreTemplates(Dictionary<string, SceneObject> taken)
    {
        _templates.Clear();
        foreach (var (name, root) in taken)
            _templates[name] = root;
    }

    /// <summary>A material read from "materials/NAME.json" earlier in this run, if any.</summary>
    public Material? FindMaterial(string name) => _materials.GetValueOrDefault(name);

    internal void AddMaterial(Material material) => _materials[material.Name] = material;

    /// <summary>The full path of a resource, or an exception when the relative path would leave the resources folder.</summary>
    public string Resolve(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        if (relativePath.Length == 0 || Path.IsPathRooted(relativePath))
            throw new ArgumentException($"'{relativePath}' is not a path inside the resources folder.", nameof(relativePath));
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"'{relativePath}' leads outside the resources folder.", nameof(relativePath));
        return full;
    }

    public bool Exists(string relativePath) => File.Exists(Resolve(relativePath));

    public string ReadText(string relativePath) => File.ReadAllText(Resolve(relativePath));

    /// <summary>A PNG (or other common image) sprite, decoded once and kept for later calls.</summary>
    public Sprite LoadSprite(string relativePath)
    {
        if (_sprites.TryGetValue(relativePath, out var cached))
            return cached;
        var full = Resolve(relativePath);
        ImageResult image;
        try
        {
            using var stream = File.OpenRead(full);
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception failure) when (failure is InvalidOperationException or IOException)
        {
            throw new ContentException($"{relativePath}: not a readable image ({failure.Message})", failure);
        }

        var sprite = new Sprite(relativePath, image.Width, image.Height, image.Data);
        _sprites[relativePath] = sprite;
        return sprite;
    }
}
