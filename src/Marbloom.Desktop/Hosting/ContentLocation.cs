namespace Marbloom.Desktop.Hosting;

/// <summary>
/// Where the content is read from when --content does not say: the repository's own "content" folder when the program
/// runs from inside the repository (a build output, or a test's), so an edit shows without a build and --no-build never
/// runs a stale copy; otherwise the copy beside the program.
/// </summary>
internal static class ContentLocation
{
    public const string SOLUTION_FILE = "Marbloom.slnx";
    public const string CONTENT_FOLDER = "content";

    public static string Find(string programFolder)
    {
        for (var folder = new DirectoryInfo(programFolder); folder is not null; folder = folder.Parent)
        {
            var content = Path.Combine(folder.FullName, CONTENT_FOLDER);
            if (File.Exists(Path.Combine(folder.FullName, SOLUTION_FILE)) && Directory.Exists(content))
                return content;
        }

        return Path.Combine(programFolder, CONTENT_FOLDER);
    }
}
