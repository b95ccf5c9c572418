namespace Marbloom.Engine.Storage;

/// <summary>
/// Typed values (text, 32-bit integer, boolean) kept under text keys across runs.
/// A key has the form "file?tag=name" followed by anything; the part before "?tag=" names the file.
/// Every save is on disk when it returns, so there is no separate flush.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>True when an entry is stored under the key, whatever its type.</summary>
    bool Exists(string key);

    void Save(string key, string value);

    void Save(string key, int value);

    void Save(string key, bool value);

    /// <exception cref="KeyNotFoundException">No entry under the key.</exception>
    /// <exception cref="StorageException">The entry holds another type.</exception>
    string LoadString(string key);

    /// <exception cref="KeyNotFoundException">No entry under the key.</exception>
    /// <exception cref="StorageException">The entry holds another type.</exception>
    int LoadInt(string key);

    /// <exception cref="KeyNotFoundException">No entry under the key.</exception>
    /// <exception cref="StorageException">The entry holds another type.</exception>
    bool LoadBool(string key);

    /// <summary>
    /// When the file that holds the key's entry is not in the store's format (the other calls then fail with a
    /// <see cref="StorageFormatException"/>), moves it aside, kept whole under a new name, so the key can be written
    /// again; null when the file is in order or missing.
    /// </summary>
    /// <exception cref="StorageException">The file could not be read or moved.</exception>
    MovedAside? MoveAsideIfDamaged(string key);
}
