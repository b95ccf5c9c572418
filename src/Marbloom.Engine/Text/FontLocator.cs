using System.ComponentModel;
using System.Diagnostics;

namespace Marbloom.Engine.Text;

/// <summary>
/// Finds system fonts through fontconfig's fc-match and builds a fallback chain that covers the game's
/// languages. fc-match always names some font, even one without the language's letters, so every
/// candidate is checked for a letter of its script before it joins the chain.
/// </summary>
public sealed class FontLocator
{
    /// <summary>Used when fontconfig is missing; the Debian package the game depends on installs it.</summary>
    public const string FALLBACK_PRIMARY_PATH = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    // The face index matters for .ttc collections, where fc-match names the face of the requested language.
    private const string FILE_AND_INDEX_FORMAT = "%{file}\n%{index}\n";

    private readonly string _fcMatchCommand;
    private readonly List<string> _problems = [];

    public FontLocator(string fcMatchCommand = "fc-match")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fcMatchCommand);
        _fcMatchCommand = fcMatchCommand;
    }

    /// <summary>The font fontconfig prefers for a pattern such as "sans:lang=ja", or null when it names none.</summary>
    public FontSource? Match(string pattern)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(pattern);
        var lines = RunFcMatch(FILE_AND_INDEX_FORMAT, pattern);
        return lines is [var path, var index, ..] && path.Length > 0 && File.Exists(path)
            ? new FontSource(path, int.TryParse(index, out var face) ? face : 0)
            : null;
    }

    /// <summary>The installed font of that family name (case-insensitive), or null when fontconfig would substitute another.</summary>
    public FontSource? FindFamily(string family)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(family);
        var lines = RunFcMatch("%{family}\n" + FILE_AND_INDEX_FORMAT, family);
        if (lines is not [var families, var path, var index, ..] || path.Length == 0 || !File.Exists(path))
            return null;
        var matches = families.Split(',').Any(name => string.Equals(name.Trim(), family.Trim(), StringComparison.OrdinalIgnoreCase));
        return matches ? new FontSource(path, int.TryParse(index, out var face) ? face : 0) : null;
    }

    /// <summary>
    /// A chain whose primary face is <paramref name="configured"/> when given, else fontconfig's sans font,
    /// followed by one face for each script the chain does not cover yet. The faces of
    /// <paramref name="preferredLanguage"/> come first, so Chinese text gets Chinese rather than Japanese glyph forms.
    /// </summary>
    public FontChain BuildFallbackChain(FontSource? configured = null, string? preferredLanguage = null)
    {
        if (configured is { } file && !File.Exists(file.Path))
            throw new FileNotFoundException($"The configured font file {file.Path} does not exist", file.Path);
        _problems.Clear();
        var files = new Dictionary<string, FontFile>(StringComparer.Ordinal);
        var faces = new List<FontFace> { LoadFace(files, configured ?? FindPrimary()) };
        var uncovered = new List<string>();
        foreach (var probe in OrderFor(preferredLanguage))
        {
            if (faces.Any(face => face.HasGlyph(probe.Codepoint)))
                continue;
            var candidate = Match($"sans:lang={probe.Language}");
            var face = candidate is { } source ? TryLoadFace(files, source) : null;
            if (face is not null && face.HasGlyph(probe.Codepoint))
                faces.Add(face);
            else
                uncovered.Add(probe.Language);
        }
        return new FontChain(faces, uncovered, [.. _problems]);
    }

    private FontSource FindPrimary()
    {
        if (Match("sans:lang=en") is { } source)
            return source;
        if (File.Exists(FALLBACK_PRIMARY_PATH))
            return new FontSource(FALLBACK_PRIMARY_PATH);
        throw new FileNotFoundException($"No font found: fc-match named none and {FALLBACK_PRIMARY_PATH} does not exist; configure a font file");
    }

    private static IEnumerable<ScriptProbe> OrderFor(string? preferredLanguage)
    {
        var preferred = preferredLanguage is null ? null : ScriptProbe.ToFontconfigLanguage(preferredLanguage);
        return ScriptProbe.All.OrderBy(probe => probe.Language == preferred ? 0 : 1);
    }

    private static FontFace LoadFace(Dictionary<string, FontFile> files, FontSource source)
    {
        if (!files.TryGetValue(source.Path, out var file))
        {
            file = FontFile.Open(source.Path);
            files.Add(source.Path, file);
        }
        return file.GetFace(source.FaceIndex);
    }

    private FontFace? TryLoadFace(Dictionary<string, FontFile> files, FontSource source)
    {
        try
        {
            return LoadFace(files, source);
        }
        catch (Exception exception) when (exception is IOException or InvalidDataException or ArgumentOutOfRangeException or UnauthorizedAccessException)
        {
            _problems.Add($"{source} could not be loaded: {exception.Message}");
            return null;
        }
    }

    private string[]? RunFcMatch(string format, string pattern)
    {
        var startInfo = new ProcessStartInfo(_fcMatchCommand)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        startInfo.ArgumentList.Add("-f");
        startInfo.ArgumentList.Add(format);
        startInfo.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(startInfo);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? output.Split('\n') : null;
        }
        catch (Win32Exception exception)
        {
            var problem = $"{_fcMatchCommand} could not be started ({exception.Message})";
            if (!_problems.Contains(problem))
                _problems.Add(problem);
            return null;
        }
    }
}
