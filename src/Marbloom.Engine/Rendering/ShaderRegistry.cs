using Marbloom.Engine.Diagnostics;

namespace Marbloom.Engine.Rendering;

/// <summary>
/// The shaders of one runtime by name. An unknown name gives the default shader, with one warning per name, so a
/// misspelt shader in content shows as a plain alpha-blended drawing instead of nothing.
/// </summary>
public sealed class ShaderRegistry
{
    public const string DEFAULT = "Sprites/Default";
    public const string ADDITIVE = "Particles/Additive";

    private readonly Dictionary<string, Shader> _shaders = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Log _log;

    public ShaderRegistry(Log log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Default = Add(DEFAULT, ShaderBlend.Alpha);
        Add(ADDITIVE, ShaderBlend.Additive);
    }

    /// <summary>The alpha-blended shader that renderers and materials use when none is named.</summary>
    public Shader Default { get; }

    public Shader Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_shaders.TryGetValue(name, out var shader))
            return shader;
        if (_warned.Add(name))
            _log.Warning($"Shader \"{name}\" not found; using \"{DEFAULT}\"");
        return Default;
    }

    private Shader Add(string name, ShaderBlend blend)
    {
        var shader = new Shader(name, blend);
        _shaders.Add(name, shader);
        return shader;
    }
}
