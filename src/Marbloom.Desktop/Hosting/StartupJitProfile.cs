using System.Runtime;
using System.Security.Cryptography;
using System.Text;

namespace Marbloom.Desktop.Hosting;

/// <summary>
/// Multi-core JIT for the way to the first frame: each launch records the methods it compiled in a cache file, and the
/// next launch compiles them on a worker thread ahead of the main thread, mostly while that thread waits on the window
/// to open. A missing, stale or damaged file only means the methods are compiled on demand, as without it.
/// </summary>
internal static class StartupJitProfile
{
    public static void Start()
    {
        var folder = CacheFolder();
        if (folder is null)
            return;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return;
        }

        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(ProfileName(AppContext.BaseDirectory));
    }

    /// <summary>The user's cache folder for the game, by the XDG rules; none when there is no home to put it in.</summary>
    private static string? CacheFolder()
    {
        var cacheHome = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(cacheHome) || !Path.IsPathFullyQualified(cacheHome))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home))
                return null;
            cacheHome = Path.Combine(home, ".cache");
        }

        return Path.Combine(cacheHome, "marbloom");
    }

    /// <summary>
    /// One profile per installed copy of the game: a build elsewhere (a published one beside a development one) compiles
    /// other code and would otherwise replace the profile of each launch of the other.
    /// </summary>
    private static string ProfileName(string installFolder)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(installFolder)));
        return "startup-" + Convert.ToHexStringLower(hash.AsSpan(0, 6)) + ".jitprofile";
    }
}
