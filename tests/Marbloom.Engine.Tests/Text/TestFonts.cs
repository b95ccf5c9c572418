using Marbloom.Engine.Text;

namespace Marbloom.Engine.Tests.Text;

/// <summary>Real system fonts found through fontconfig, loaded once for all tests.</summary>
internal static class TestFonts
{
    private static readonly Lazy<FontChain> _chain = new(() => new FontLocator().BuildFallbackChain());
    private static readonly Lazy<FontFace> _latin = new(() => FontFace.Load(FindLatinPath()));

    /// <summary>DejaVu Sans: Latin, Greek and Cyrillic, no CJK.</summary>
    public static FontFace Latin => _latin.Value;

    public static FontChain SystemChain => _chain.Value;

    /// <summary>The chain's face for CJK, or null when the machine has no CJK font.</summary>
    public static FontFace? Cjk => SystemChain.Faces.FirstOrDefault(face => face.HasGlyph('中'));

    public static Font LatinOnly(GlyphAtlas? atlas = null) => new("latin", [Latin], atlas ?? new GlyphAtlas());

    public static Font WithFallbacks(GlyphAtlas? atlas = null) => SystemChain.CreateFont("system", atlas ?? new GlyphAtlas());

    public const string NO_CJK_MESSAGE = "No CJK font installed (apt-get install fonts-noto-cjk fonts-droid-fallback); CJK assertions skipped.";

    private static string FindLatinPath() =>
        new FontLocator().FindFamily("DejaVu Sans")?.Path
        ?? (File.Exists(FontLocator.FALLBACK_PRIMARY_PATH)
            ? FontLocator.FALLBACK_PRIMARY_PATH
            : throw new InvalidOperationException("DejaVu Sans is needed by the text tests (apt-get install fonts-dejavu-core)"));
}
