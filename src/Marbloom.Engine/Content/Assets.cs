using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Text;
using StbImageSharp;

namespace Marbloom.Engine.Content;

/// <summary>
/// The resources folder: text files, sprites, materials and scenes by path relative to it, and the fonts the host
/// registered by name; it keeps what was read once per run (sprites, materials, templates, the palette).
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

    /// <summary>The palette read from "palette.json" earlier in this run, if any.</summary>
    internal Palette? Palette { get; set; }

    /// <summary>Empties the caches a reload reads again, the templates and the palette, and returns what they held.</summary>
    internal ReloadableContent TakeReloadable()
    {
        var taken = new ReloadableContent(new Dictionary<string, SceneObject>(_templates, StringComparer.Ordinal), Palette);
        _templates.Clear();
        Palette = null;
        return taken;
    }

    /// <summary>Puts back what <see cref="TakeReloadable"/> took, replacing whatever was read since.</summary>
    internal void RestoreReloadable(ReloadableContent taken)
    {
        _templates.Clear();
        foreach (var (name, root) in taken.Templates)
            _templates[name] = root;
        Palette = taken.Palette;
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

    internal sealed record ReloadableContent(Dictionary<string, SceneObject> Templates, Palette? Palette);
}
