namespace Marbloom.Engine.Storage;

/// <summary>
/// An <see cref="IKeyValueStore"/> on real files in one folder: the part of a key before "?tag=" names the
/// file, and a SHA-256 digest of the whole key names the entry, so the key's secret suffix is never written.
/// </summary>
/// <remarks>
/// Nothing is cached: every call reads the file, and every save rewrites it whole into a temporary file
/// in the same folder, flushes that to disk and renames it over the old one. A process killed at any
/// moment therefore leaves either the old file or the new one; a temporary file it leaves behind is
/// never read and is replaced by the next save. A file that is not in the store's format is reported
/// and never overwritten; <see cref="MoveAsideIfDamaged"/> renames it to "NAME.damaged" (or "NAME.damaged-2" and so
/// on, never replacing an earlier one) so that the key can start again.
/// </remarks>
public sealed class FileKeyValueStore : IKeyValueStore
{
    internal const string TempSuffix = ".marbloom-tmp";
    public const string DAMAGED_SUFFIX = ".damaged";

    /// <summary>The most a storage file may hold: settings are small, and a file grown past this is not ours.</summary>
    public const int MAX_FILE_BYTES = 1 << 20;

    public FileKeyValueStore(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        DirectoryPath = Path.GetFullPath(directory);
    }

    /// <summary>The full path of the folder that holds the files; created by the first save.</summary>
    public string DirectoryPath { get; }

    public bool Exists(string key)
    {
        var parsed = StorageKey.Parse(key);
        return Read(PathOf(parsed)).Find(parsed.Digest) is not null;
    }

    public void Save(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, value);
    }

    public void Save(string key, int value) => Write(key, value);

    public void Save(string key, bool value) => Write(key, value);

    public string LoadString(string key) => Load<string>(key);

    public int LoadInt(string key) => Load<int>(key);

    public bool LoadBool(string key) => Load<bool>(key);

    public MovedAside? MoveAsideIfDamaged(string key)
    {
        var path = PathOf(StorageKey.Parse(key));
        try
        {
            Read(path);
            return null;
        }
        catch (StorageFormatException)
        {
        }

        var aside = FreeAsidePath(path);
        try
        {
            File.Move(path, aside, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"Could not move the damaged storage file '{path}' aside to '{aside}'.", e);
        }
        return new MovedAside(path, aside);
    }

    private static string FreeAsidePath(string path)
    {
        var aside = path + DAMAGED_SUFFIX;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + DAMAGED_SUFFIX + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return aside;
    }

    private T Load<T>(string key)
        where T : notnull
    {
        var parsed = StorageKey.Parse(key);
        var path = PathOf(parsed);
        var entry = Read(path).Find(parsed.Digest)
            ?? throw new KeyNotFoundException($"The storage file '{path}' has no entry {parsed.Digest}.");
        if (entry.Value is not T value)
        {
            throw new StorageException(
                $"The entry {entry.Digest} in '{path}' holds a value of type {StoreFile.TypeOf(entry.Value)}, not {StoreFile.TypeOf(typeof(T))}.");
        }
        return value;
    }

    private void Write(string key, object value)
    {
        var parsed = StorageKey.Parse(key);
        var path = PathOf(parsed);
        // Reading first also refuses to replace a file that is not ours.
        var file = Read(path);
        file.Set(new StoredEntry(parsed.Digest, value));
        var bytes = file.ToBytes();
        if (bytes.Length > MAX_FILE_BYTES)
            throw new StorageException($"The storage file '{path}' would hold {bytes.Length} bytes, more than the {MAX_FILE_BYTES} allowed.");
        var temp = path + TempSuffix;
        try
        {
            Directory.CreateDirectory(DirectoryPath);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"Could not write the storage file '{path}'.", e);
        }
    }

    private static StoreFile Read(string path)
    {
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MAX_FILE_BYTES)
                throw new StorageFormatException($"The storage file '{path}' holds {stream.Length} bytes, more than the {MAX_FILE_BYTES} a storage file may hold.");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new StoreFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"Could not read the storage file '{path}'.", e);
        }
        return StoreFile.Parse(path, bytes);
    }

    private string PathOf(StorageKey key) => Path.Combine(DirectoryPath, key.FileName);
}
