namespace Marbloom.Engine.Text;

/// <summary>The faces a <see cref="FontLocator"/> chose, primary first, and what it could not find.</summary>
public sealed class FontChain
{
    internal FontChain(IReadOnlyList<FontFace> faces, IReadOnlyList<string> uncoveredLanguages, IReadOnlyList<string> problems)
    {
        Faces = faces;
        UncoveredLanguages = uncoveredLanguages;
        Problems = problems;
    }

    public IReadOnlyList<FontFace> Faces { get; }

    public IReadOnlyList<FontSource> Sources => [.. Faces.Select(face => new FontSource(face.Path, face.Index))];

    /// <summary>Languages whose letters no face of the chain draws.</summary>
    public IReadOnlyList<string> UncoveredLanguages { get; }

    /// <summary>Why a lookup failed, e.g. fontconfig is not installed.</summary>
    public IReadOnlyList<string> Problems { get; }

    public Font CreateFont(string name, GlyphAtlas atlas) => new(name, Faces, atlas);

    /// <summary>One line for the host's log.</summary>
    public string Describe()
    {
        var line = $"Font: primary {Sources[0]}";
        if (Faces.Count > 1)
            line += $", fallbacks {string.Join(", ", Sources.Skip(1))}";
        if (UncoveredLanguages.Count > 0)
            line += $"; no font for {string.Join(", ", UncoveredLanguages)}";
        if (Problems.Count > 0)
            line += $"; {string.Join("; ", Problems)}";
        return line;
    }
}
