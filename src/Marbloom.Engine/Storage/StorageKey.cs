using System.Security.Cryptography;

namespace Marbloom.Engine.Storage;

/// <summary>
/// A key split into the file that holds its entry and the digest that names the entry inside it.
/// Keys end in a secret suffix, so nothing but the file name and the digest ever leaves this type.
/// </summary>
internal readonly record struct StorageKey(string FileName, string Digest)
{
    public const string TagSeparator = "?tag=";

    public static StorageKey Parse(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var separator = key.IndexOf(TagSeparator, StringComparison.Ordinal);
        if (separator < 0)
            throw new ArgumentException("A storage key must have the form \"file?tag=name\".", nameof(key));
        var fileName = key[..separator];
        if (!IsPlainFileName(fileName))
            throw new ArgumentException($"The storage key names the file \"{fileName}\", which is not a plain file name.", nameof(key));
        return new StorageKey(fileName, DigestOf(key));
    }

    private static bool IsPlainFileName(string fileName)
    {
        if (fileName.Length == 0 || fileName is "." or "..")
            return false;
        // A key's file must never be another key's temporary file.
        if (fileName.EndsWith(FileKeyValueStore.TempSuffix, StringComparison.Ordinal))
            return false;
        foreach (var c in fileName)
        {
            if (c is '/' or '\\' or ':' || char.IsControl(c))
                return false;
        }
        return fileName.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }

    /// <summary>SHA-256 of the key's UTF-16 code units, so that two different texts never share an entry.</summary>
    private static string DigestOf(string key)
        => Convert.ToHexStringLower(SHA256.HashData(StoreFile.CodeUnits(key)));
}
