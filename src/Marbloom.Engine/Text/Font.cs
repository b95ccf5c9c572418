namespace Marbloom.Engine.Text;

/// <summary>
/// An engine font: a name and an ordered fallback chain of faces. Each glyph comes from the first face
/// that has it, because one file covers only its own scripts; a glyph no face has is the primary face's
/// .notdef and its codepoint is remembered in <see cref="MissingCodepoints"/>.
/// Advances are whole pixels so a width summed by the game is exactly the width drawn.
/// </summary>
public sealed class Font
{
    private readonly FontFace[] _faces;
    private readonly Dictionary<int, FontFace> _faceByCodepoint = [];
    private readonly HashSet<int> _missingCodepoints = [];

    public Font(string name, IReadOnlyList<FontFace> faces, GlyphAtlas atlas)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(faces);
        ArgumentNullException.ThrowIfNull(atlas);
        if (faces.Count == 0)
            throw new ArgumentException($"Font '{name}' needs at least one face", nameof(faces));
        Name = name;
        _faces = [.. faces];
        Atlas = atlas;
    }

    public string Name { get; }

    public IReadOnlyList<FontFace> Faces => _faces;

    public FontFace PrimaryFace => _faces[0];

    public GlyphAtlas Atlas { get; }

    public IReadOnlyCollection<int> MissingCodepoints => _missingCodepoints;

    /// <summary>Whether any face of the chain has the codepoint.</summary>
    public bool HasGlyph(int codepoint) => GetFaceFor(codepoint).HasGlyph(codepoint);

    /// <summary>The face that draws the codepoint: the first that has it, else the primary face.</summary>
    public FontFace GetFaceFor(int codepoint)
    {
        if (_faceByCodepoint.TryGetValue(codepoint, out var cached))
            return cached;
        var face = FindFace(codepoint);
        _faceByCodepoint.Add(codepoint, face);
        return face;
    }

    public int GetAdvance(int codepoint, int pixelSize) => GetFaceFor(codepoint).GetWholePixelAdvance(codepoint, pixelSize);

    /// <summary>The primary face's metrics, so line spacing does not jump when a fallback glyph appears.</summary>
    public FontVerticalMetrics GetVerticalMetrics(int pixelSize) => PrimaryFace.GetVerticalMetrics(pixelSize);

    /// <summary>The width of one line as drawn: a surrogate pair is one glyph.</summary>
    public int MeasureCodepoints(string text, int pixelSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        var width = 0;
        for (var i = 0; i < text.Length;)
        {
            width += GetAdvance(Utf16.ReadCodepoint(text, i, out var units), pixelSize);
            i += units;
        }
        return width;
    }

    /// <summary>
    /// Rasterises every glyph of <paramref name="text"/> into the atlas. The style does not change which
    /// bitmaps are needed, since bold and italic are drawn from the regular glyphs.
    /// </summary>
    public void RequestCharacters(string text, int pixelSize, FontStyle style)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Enum.IsDefined(style))
            throw new ArgumentOutOfRangeException(nameof(style), style, "Unknown font style");
        for (var i = 0; i < text.Length;)
        {
            GetGlyph(Utf16.ReadCodepoint(text, i, out var units), pixelSize);
            i += units;
        }
    }

    /// <summary>The glyph from the atlas, rasterised on first use.</summary>
    public AtlasGlyph GetGlyph(int codepoint, int pixelSize) => Atlas.GetOrAdd(GetFaceFor(codepoint), codepoint, pixelSize);

    private FontFace FindFace(int codepoint)
    {
        foreach (var face in _faces)
        {
            if (face.HasGlyph(codepoint))
                return face;
        }
        _missingCodepoints.Add(codepoint);
        return PrimaryFace;
    }
}
