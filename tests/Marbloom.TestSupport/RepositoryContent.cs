namespace Marbloom.TestSupport;

/// <summary>The repository's own content folder, found by walking up from the test binaries to the solution file.</summary>
public static class RepositoryContent
{
    private static readonly Lazy<string> _root = new(Find);

    public static string Root => _root.Value;

    private static string Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Marbloom.slnx")))
                return Path.Combine(folder.FullName, "content");
        }

        throw new DirectoryNotFoundException($"No Marbloom.slnx above {AppContext.BaseDirectory}.");
    }
}
