namespace Marbloom.Desktop.Hosting;

/// <summary>
/// The log file in the data folder, kept to about <see cref="LIMIT"/> bytes: the line that would take it past the limit
/// first moves it to "NAME.1", in place of an older one, and starts a new file. Lines are written unbuffered, one write
/// each, so a run that is killed loses at most the line being written.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const long LIMIT = 1024 * 1024;

    public const string OLDER_SUFFIX = ".1";

    private readonly string _older;
    private FileStream _stream;
    private long _length;

    private LogFile(string path)
    {
        Path = path;
        _older = path + OLDER_SUFFIX;
        _stream = OpenStream(path);
        _length = _stream.CanSeek ? _stream.Length : 0;
    }

    public string Path { get; }

    /// <exception cref="IOException">The folder or the file cannot be made or opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public static LogFile Open(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        return new LogFile(full);
    }

    /// <summary>Writes one whole line, its line break included.</summary>
    /// <exception cref="IOException">The write or the move to the older file failed (a full disk, say).</exception>
    public void Append(ReadOnlySpan<byte> line)
    {
        if (_length > 0 && _length + line.Length > LIMIT)
            StartNewFile();
        _stream.Write(line);
        _length += line.Length;
    }

    public void Dispose() => _stream.Dispose();

    private void StartNewFile()
    {
        _stream.Dispose();
        File.Move(Path, _older, overwrite: true);
        _stream = OpenStream(Path);
        _length = 0;
    }

    // A buffer size of 0 makes every Write one system call: nothing waits in the process for a flush.
    private static FileStream OpenStream(string path) =>
        new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
}
