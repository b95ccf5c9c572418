namespace Marbloom.ScoreServer.Promotion;

/// <summary>
/// The path a file system path finally names, with every symbolic link along it followed, so a check of where a file
/// lies cannot be fooled by a link inside a folder that points out of it.
/// </summary>
internal static class RealPath
{
    /// <summary>As many link hops as a POSIX system follows before it gives up on a loop.</summary>
    private const int MAX_LINK_HOPS = 40;

    /// <summary>The resolved absolute path, or null for a link loop or a path the system refuses.</summary>
    public static string? Resolve(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var resolved = Path.GetPathRoot(full)!;
            var remaining = new List<string>(Segments(full));
            var hops = 0;
            while (remaining.Count > 0)
            {
                var segment = remaining[0];
                remaining.RemoveAt(0);
                if (segment == ".")
                    continue;
                if (segment == "..")
                {
                    resolved = Path.GetDirectoryName(resolved) ?? resolved;
                    continue;
                }

                var candidate = Path.Combine(resolved, segment);
                if (new FileInfo(candidate).LinkTarget is not { } target)
                {
                    resolved = candidate;
                    continue;
                }

                if (++hops > MAX_LINK_HOPS)
                    return null;
                var targetPath = Path.IsPathRooted(target) ? target : Path.Combine(resolved, target);
                resolved = Path.GetPathRoot(targetPath)!;
                remaining.InsertRange(0, Segments(targetPath));
            }

            return resolved;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Whether <paramref name="path"/> lies strictly inside <paramref name="folder"/>, both already resolved.</summary>
    public static bool IsInside(string path, string folder) =>
        path.StartsWith(Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static string[] Segments(string path) =>
        path[Path.GetPathRoot(path)!.Length..].Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
}
