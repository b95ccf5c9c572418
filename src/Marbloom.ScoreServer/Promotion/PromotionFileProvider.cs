using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace Marbloom.ScoreServer.Promotion;

/// <summary>
/// The files of the promotion folder that may be served. The physical provider already refuses paths that climb out
/// of the folder, absolute paths and hidden or dot-prefixed files; on top of that a file is only found when no folder
/// on its way is dot-prefixed and when, with every link followed, it still lies inside the folder and is no larger
/// than <see cref="MAX_FILE_BYTES"/>. Folders are never listed.
/// </summary>
internal sealed class PromotionFileProvider(string folder) : IFileProvider, IDisposable
{
    /// <summary>Far above a configuration or an icon, so a stray file in the folder cannot become a huge answer.</summary>
    public const long MAX_FILE_BYTES = 4 * 1024 * 1024;

    private readonly PhysicalFileProvider _files = new(folder, ExclusionFilters.Sensitive);

    public IFileInfo GetFileInfo(string subpath)
    {
        if (HasDotSegment(subpath))
            return new NotFoundFileInfo(subpath);
        var file = _files.GetFileInfo(subpath);
        if (!file.Exists || file.IsDirectory || file.PhysicalPath is null)
            return new NotFoundFileInfo(subpath);
        var root = RealPath.Resolve(_files.Root);
        var target = RealPath.Resolve(file.PhysicalPath);
        if (root is null || target is null || !RealPath.IsInside(target, root) || HasDotSegment(Path.GetRelativePath(root, target)))
            return new NotFoundFileInfo(subpath);

        // The link's own size and date would be sent for a link, so the file it leads to is what gets served.
        var resolved = new PhysicalFileInfo(new FileInfo(target));
        return resolved.Exists && resolved.Length <= MAX_FILE_BYTES ? resolved : new NotFoundFileInfo(subpath);
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    public void Dispose() => _files.Dispose();

    private static bool HasDotSegment(string path) =>
        path.Split(['/', Path.DirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries).Any(segment => segment.StartsWith('.'));
}
