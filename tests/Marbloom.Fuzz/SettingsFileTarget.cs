using Marbloom.Engine.Storage;

namespace Marbloom.Fuzz;

/// <summary>
/// The bytes of a settings file read by the store under three keys of the three value types. A file the store reads must
/// keep every value through a save of another key; a file it refuses must move aside and leave the key usable.
/// </summary>
public sealed class SettingsFileTarget : FuzzTarget, IDisposable
{
    public const string FILE_NAME = "settings.txt";
    public const string TEXT_KEY = FILE_NAME + "?tag=name";
    public const string NUMBER_KEY = FILE_NAME + "?tag=week";
    public const string FLAG_KEY = FILE_NAME + "?tag=sound";

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("marbloom-fuzz-settings-");
    private readonly FileKeyValueStore _store;

    public SettingsFileTarget() => _store = new FileKeyValueStore(_folder.FullName);

    public override string Name => "settings";

    public void Dispose() => _folder.Delete(recursive: true);

    protected override void Read(byte[] input)
    {
        foreach (var file in _folder.EnumerateFiles())
            file.Delete();
        File.WriteAllBytes(Path.Combine(_folder.FullName, FILE_NAME), input);
        try
        {
            CheckKeptThroughSave();
        }
        catch (StorageFormatException)
        {
            CheckMovedAside(input);
            throw;
        }
    }

    protected override bool IsRefusal(Exception failure) => failure is StorageFormatException;

    private void CheckKeptThroughSave()
    {
        var text = TryLoad(_store.LoadString, TEXT_KEY);
        var number = TryLoad(_store.LoadInt, NUMBER_KEY);
        _store.Save(FLAG_KEY, !TryLoad(_store.LoadBool, FLAG_KEY).Value);
        if (!Equals(text, TryLoad(_store.LoadString, TEXT_KEY)) || !Equals(number, TryLoad(_store.LoadInt, NUMBER_KEY)))
            throw new FuzzFinding("A value read from the file did not come back after saving another key.");
    }

    private void CheckMovedAside(byte[] input)
    {
        var moved = _store.MoveAsideIfDamaged(TEXT_KEY) ?? throw new FuzzFinding("A refused file was not moved aside.");
        if (File.Exists(moved.Path) || !File.ReadAllBytes(moved.AsidePath).AsSpan().SequenceEqual(input))
            throw new FuzzFinding("The damaged file was not kept unchanged where the move says it went.");
        _store.Save(TEXT_KEY, "after");
        if (_store.LoadString(TEXT_KEY) != "after")
            throw new FuzzFinding("The key did not start again after its file was moved aside.");
    }

    /// <summary>The stored value; a missing entry or one of another type, both documented, read as none.</summary>
    private static Stored<T> TryLoad<T>(Func<string, T> load, string key)
    {
        try
        {
            return new Stored<T>(true, load(key));
        }
        catch (Exception failure) when (failure is KeyNotFoundException || (failure is StorageException && failure is not StorageFormatException))
        {
            return new Stored<T>(false, default!);
        }
    }

    private readonly record struct Stored<T>(bool Found, T Value);
}
