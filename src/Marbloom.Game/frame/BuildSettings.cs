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
