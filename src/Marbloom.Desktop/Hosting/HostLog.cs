using System.Globalization;
using System.Text;
using Marbloom.Engine.Diagnostics;

namespace Marbloom.Desktop.Hosting;

/// <summary>
/// Where the host's log goes: every line to <see cref="FILE_NAME"/> in the data folder, with its time; warnings, errors
/// and the host's own failures to the console as well, and with --verbose every line. Control characters in a line are
/// escaped (see <see cref="LogText"/>), so no text from outside can forge a line; a logged exception's stack trace keeps
/// its lines. When the file cannot be written the console takes every line, after one warning saying why. The engine's
/// log writes on the main thread and the embedded score server on its own, so each line is written under a lock, into
/// buffers that are reused.
/// </summary>
internal sealed class HostLog : IDisposable
{
    public const string FILE_NAME = "marbloom.log";

    /// <summary>A line is cut after this many characters (escapes counted), so one line cannot fill the file.</summary>
    public const int MAX_LINE_LENGTH = 16 * 1024;

    private const string TIME_FORMAT = "yyyy-MM-dd HH:mm:ss.fff ";
    private const string SERVER_PREFIX = "[score server] ";
    private const string CUT_MARK = "…";

    private readonly Lock _gate = new();
    private readonly TextWriter _output;
    private readonly TextWriter _errors;
    private readonly bool _verbose;
    private readonly string _filePath;
    private LogFile? _file;
    private char[] _chars = new char[1024];
    private byte[] _bytes = new byte[4096];

    /// <param name="output">The console's output, where plain messages go; by default the process's.</param>
    /// <param name="errors">The console's error stream, for warnings, errors and failures; by default the process's.</param>
    public HostLog(string dataDirectory, bool verbose, TextWriter? output = null, TextWriter? errors = null)
    {
        _output = output ?? Console.Out;
        _errors = errors ?? Console.Error;
        _verbose = verbose;
        _filePath = Path.GetFullPath(Path.Combine(dataDirectory, FILE_NAME));
        try
        {
            _file = LogFile.Open(_filePath);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            LoseFile(failure);
        }
    }

    /// <summary>The last exception logged and its stack trace, for the debugger break.</summary>
    public (string Condition, string StackTrace)? LastException { get; private set; }

    public void Attach(Log log) => log.MessageLogged += Write;

    /// <summary>One message of the engine's log.</summary>
    public void Write(string condition, string stackTrace, LogKind kind)
    {
        lock (_gate)
        {
            if (kind == LogKind.Exception)
                LastException = (condition, stackTrace);
            var console = kind == LogKind.Message ? MessageConsole() : _errors;
            WriteLine(KindPrefix(kind), condition, console, consoleShowsPrefix: true, stamped: true);
            WriteStackTrace(stackTrace, console);
        }
    }

    /// <summary>One line of the embedded score server, from any thread.</summary>
    public void Server(string line)
    {
        lock (_gate)
            WriteLine(SERVER_PREFIX, line, MessageConsole(), consoleShowsPrefix: true, stamped: true);
    }

    /// <summary>A warning from outside the engine's log (the embedded score server's start, say), from any thread.</summary>
    public void Warning(string text)
    {
        lock (_gate)
            WriteLine(KindPrefix(LogKind.Warning), text, _errors, consoleShowsPrefix: true, stamped: true);
    }

    /// <summary>A failure of the host's own that stops it or the game: on the console's error stream as written, and in the file.</summary>
    public void Failure(string text, string stackTrace = "")
    {
        lock (_gate)
        {
            WriteLine(KindPrefix(LogKind.Error), text, _errors, consoleShowsPrefix: false, stamped: true);
            WriteStackTrace(stackTrace, _errors);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private TextWriter? MessageConsole() => _verbose || _file is null ? _output : null;

    private static string KindPrefix(LogKind kind) => kind switch
    {
        LogKind.Message => "",
        LogKind.Warning => "[Warning] ",
        LogKind.Error => "[Error] ",
        LogKind.Assertion => "[Assertion] ",
        _ => "[Exception] ",
    };

    /// <summary>The stack trace line by line, each escaped on its own, so it reads as it always has.</summary>
    private void WriteStackTrace(string stackTrace, TextWriter? console)
    {
        var rest = stackTrace.AsSpan();
        while (rest.Length > 0)
        {
            var end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            rest = end < 0 ? default : rest[(end + 1)..];
            WriteLine("", line.TrimEnd('\r'), console, consoleShowsPrefix: true, stamped: false);
        }
    }

    /// <summary>
    /// Builds "TIME PREFIXtext" in the reused buffer, writes it to the file, and to <paramref name="console"/> without the
    /// time (and without the prefix unless <paramref name="consoleShowsPrefix"/>).
    /// </summary>
    private void WriteLine(string prefix, ReadOnlySpan<char> text, TextWriter? console, bool consoleShowsPrefix, bool stamped)
    {
        var shown = Math.Min(text.Length, MAX_LINE_LENGTH);
        EnsureChars(TIME_FORMAT.Length + prefix.Length + LogText.MaxEscapedLength(shown) + CUT_MARK.Length);
        var length = 0;
        if (stamped && DateTime.Now.TryFormat(_chars, out var time, TIME_FORMAT, CultureInfo.InvariantCulture))
            length = time;
        var prefixStart = length;
        prefix.CopyTo(_chars.AsSpan(length));
        length += prefix.Length;
        var textStart = length;
        length += LogText.Escape(text[..shown], _chars.AsSpan(length));
        if (length - textStart > MAX_LINE_LENGTH || shown < text.Length)
        {
            length = textStart + Math.Min(length - textStart, MAX_LINE_LENGTH);
            CUT_MARK.CopyTo(_chars.AsSpan(length));
            length += CUT_MARK.Length;
        }

        WriteToFile(_chars.AsSpan(0, length));
        if (console is null && _file is null && MessageConsole() is { } fallback)
            console = fallback;
        if (console is not null)
        {
            console.Write(_chars.AsSpan(consoleShowsPrefix ? prefixStart : textStart, length - (consoleShowsPrefix ? prefixStart : textStart)));
            console.WriteLine();
        }
    }

    private void WriteToFile(ReadOnlySpan<char> line)
    {
        if (_file is null)
            return;
        var needed = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (_bytes.Length < needed)
            _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
        var count = Encoding.UTF8.GetBytes(line, _bytes);
        _bytes[count++] = (byte)'\n';
        try
        {
            _file.Append(_bytes.AsSpan(0, count));
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            _file.Dispose();
            _file = null;
            LoseFile(failure);
        }
    }

    /// <summary>The one warning that the file is lost; from here on the console shows every line.</summary>
    private void LoseFile(Exception failure) =>
        _errors.WriteLine($"[Warning] The log file {_filePath} cannot be written ({failure.Message}); the log goes to the console from here on.");

    private void EnsureChars(int length)
    {
        if (_chars.Length < length)
            _chars = new char[Math.Max(length, _chars.Length * 2)];
    }
}
