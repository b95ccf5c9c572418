using System.Reflection;

namespace Marbloom.Game.Frame;

/// <summary>
/// Values fixed when the game is built: MSBuild properties of Marbloom.Game.csproj, carried into the
/// assembly as <see cref="AssemblyMetadataAttribute"/> items, so that a build can override them with -p:.
/// </summary>
public static class BuildSettings
{
    /// <summary>The scrambled text from which the storage key suffix is computed (MSBuild property MarbloomStorageKeyScrambled).</summary>
    public static string StorageKeyScrambled => Require("StorageKeyScrambled");

    /// <summary>The scrambled text from which the submission digest's secret is computed (MSBuild property MarbloomScoreHashScrambled).</summary>
    public static string ScoreHashScrambled => Require("ScoreHashScrambled");

    /// <summary>
    /// The score server's address (MSBuild property MarbloomScoreServerUrl), unless the host has pointed the game at
    /// another one, such as the server it runs itself.
    /// </summary>
    public static string ScoreServerUrl => _scoreServerOverride ?? Require("ScoreServerUrl");

    /// <summary>
    /// The cross-promotion host's address (MSBuild property MarbloomXSellHostUrl), unless the host has pointed the game
    /// at another one.
    /// </summary>
    public static string XSellHostUrl => _xsellHostOverride ?? Require("XSellHostUrl");

    private static string? _scoreServerOverride;
    private static string? _xsellHostOverride;

    /// <summary>Points the game at another score server for the rest of the run; null goes back to the built-in one.</summary>
    public static void OverrideScoreServer(string? baseAddress) => _scoreServerOverride = baseAddress?.TrimEnd('/');

    /// <summary>Points the game at another cross-promotion host for the rest of the run; null goes back to the built-in one.</summary>
    public static void OverrideXSellHost(string? baseAddress) => _xsellHostOverride = baseAddress?.TrimEnd('/');

    /// <exception cref="InvalidOperationException">The Game assembly has no non-empty metadata item of that key.</exception>
    internal static string Require(string key)
    {
        foreach (var metadata in typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (metadata.Key == key && !string.IsNullOrEmpty(metadata.Value))
                return metadata.Value;
        }
        throw new InvalidOperationException(
            $"The build setting \"{key}\" is missing: Marbloom.Game was built without a value for <AssemblyMetadata Include=\"{key}\" />.");
    }
}
