/*
 * Runs HostLog over a temporary folder and two StringWriters, then compares what the file holds
 * with what the output and error writers received. Engine entries come through a Log attached to
 * the host's log, while Server and Failure are called on it directly. Tests read the file back
 * through ReadShared, often with the log still open, and FileLines strips the time so the rest can
 * be compared exactly. Each test gets its own folder and writers, so nothing carries over between
 * them.
 */
using System.Text.RegularExpressions;
using Marbloom.Desktop.Hosting;
using Marbloom.Engine.Diagnostics;

namespace Marbloom.Desktop.Tests.Hosting;

/// <summary>The host's log over a real data folder: what reaches the file and the console, the file's rotation and its failures.</summary>
public sealed partial class HostLogTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-log-").FullName;
    private readonly StringWriter _output = new();
    private readonly StringWriter _errors = new();

    /// <summary>
    /// The tests hold the log in a using, so it has let go of the file before this deletes the
    /// folder.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
        _output.Dispose();
        _errors.Dispose();
    }

    private string LogPath => Path.Combine(_folder, HostLog.FILE_NAME);

    /// <summary>
    /// Empty lines are dropped, so a blank line would not show up in a comparison. Console text
    /// goes through ReplaceLineEndings first because a StringWriter's default newline is the
    /// platform's; file text is split as it is.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The file's lines without their time, which every line of an entry's own starts with.</summary>
    private string[] FileLines() => [.. Lines(ReadShared(LogPath)).Select(l => Stamp().Replace(l, ""))];

    // Read while the log still has it open, as after a kill.
    private static string ReadShared(string path)
    {
        // The share mode has to admit the log's own open write handle, or opening would conflict
        // with it. Since the log is not disposed yet, only what it has already handed to the
        // system is visible here, so these reads also show that lines do not wait for Dispose.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Anchored to the start of the line, so a forged time further in, such as the one in the
    /// escaping test, survives the stripping and can be asserted.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ")]
    private static partial Regex Stamp();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_line_goes_to_the_file_and_the_console_shows_warnings_and_errors_or_with_verbose_everything(bool verbose)
    {
        using var log = new HostLog(_folder, verbose, _output, _errors);
        var engine = new Log();
        log.Attach(engine);

        engine.Message("Rules: round.json 0123456789ab");
        engine.Warning("Rejected player data (week: expected a number): {}");
        log.Server("Score server listening on http://127.0.0.1:5000");
        engine.Error("The round save does not read");
        // Here the two copies differ: the file marks the entry with [Error], the error writer gets
        // the bare text.
        log.Failure("The scene could not be loaded: scenes/x.json");

        Assert.Equal(
        [
            "Rules: round.json 0123456789ab", "[Warning] Rejected player data (week: expected a number): {}",
            "[score server] Score server listening on http://127.0.0.1:5000", "[Error] The round save does not read",
            "[Error] The scene could not be loaded: scenes/x.json",
        ], FileLines());
        // Checked on the raw lines because FileLines leaves a line without a time unchanged, so
        // the comparison above would not notice a missing one.
        Assert.All(Lines(ReadShared(LogPath)), l => Assert.Matches(Stamp(), l));
        Assert.Equal(
            verbose ? ["Rules: round.json 0123456789ab", "[score server] Score server listening on http://127.0.0.1:5000"] : [],
            Lines(_output.ToString().ReplaceLineEndings("\n")));
        // The same for both values of verbose, which decides only whether plain messages and
        // server lines appear on the output.
        Assert.Equal(
            ["[Warning] Rejected player data (week: expected a number): {}", "[Error] The round save does not read", "The scene could not be loaded: scenes/x.json"],
            Lines(_errors.ToString().ReplaceLineEndings("\n")));
    }

    [Fact]
    public void Control_characters_from_outside_are_escaped_so_no_line_is_forged_and_a_stack_trace_keeps_its_lines()
    {
        // Verbose, so the message also reaches the output writer and its escaped form can be
        // compared with the file's at the end.
        using var log = new HostLog(_folder, verbose: true, _output, _errors);
        var engine = new Log();
        log.Attach(engine);

        // The text after the newline imitates a complete log entry. U+2028 is a line separator but
        // no control character to char.IsControl, so only the exact comparison of file[0] proves
        // that it is escaped.
        engine.Message("Received player data: {\"id\":\"a\"}\n2026-01-01 00:00:00.000 [Error] forged\r\u001b[2J\u0007\u009b\tend\u2028x");
        log.Server("Request /scores/x\nforged failed");
        try
        {
            // Thrown rather than just constructed, because an exception gets its stack trace on
            // being thrown. Caught in the same method, it has one frame, which gives the fourth
            // line of the file.
            throw new InvalidOperationException("bad\nanswer");
        }
        catch (InvalidOperationException failure)
        {
            engine.Exception(failure);
        }

        var file = FileLines();
        Assert.Equal(@"Received player data: {""id"":""a""}\n2026-01-01 00:00:00.000 [Error] forged\r\u001b[2J\u0007\u009b\tend\u2028x", file[0]);
        Assert.Equal(@"[score server] Request /scores/x\nforged failed", file[1]);
        // The newline in the exception's message is escaped, while the one before the stack trace
        // stays real.
        Assert.Equal(@"[Exception] InvalidOperationException: bad\nanswer", file[2]);
        Assert.StartsWith("   at Marbloom.Desktop.Tests.Hosting.HostLogTests.", file[3], StringComparison.Ordinal);
        Assert.Equal(4, file.Length);
        var everything = ReadShared(LogPath) + _output + _errors;
        // Newlines and carriage returns are let through because they end the lines themselves;
        // those that came from outside are ruled out by the exact comparisons and the line count.
        Assert.DoesNotContain(everything, c => char.IsControl(c) && c != '\n' && c != '\r');
        Assert.Equal(file[0], Lines(_output.ToString().ReplaceLineEndings("\n"))[0]);
    }

    [Fact]
    public void Past_a_mebibyte_the_file_becomes_the_older_one_in_place_of_the_last_and_a_new_one_starts()
    {
        // The log is disposed at the end of this block, so the lengths and contents read below are
        // final.
        using (var log = new HostLog(_folder, verbose: false, _output, _errors))
        {
            // About 100 bytes a line: 10,486 lines fill a mebibyte.
            for (var i = 0; i < 25_000; i++)
                log.Server($"line {i:D6} " + new string('x', 70));
        }

        var older = ReadShared(LogPath + LogFile.OLDER_SUFFIX);
        var current = ReadShared(LogPath);
        // A line takes 122 bytes: 24 for the time, 15 for the prefix, 12 for "line" and its
        // number, 70 for the x's and 1 for the newline. A file that rotates before a line would
        // overrun it therefore ends less than 122 bytes below the limit, which the margin of 200
        // covers.
        Assert.InRange(new FileInfo(LogPath + LogFile.OLDER_SUFFIX).Length, LogFile.LIMIT - 200, LogFile.LIMIT);
        Assert.InRange(new FileInfo(LogPath).Length, 1, LogFile.LIMIT);
        // The first file went when the third started: the older file holds the second, and the two join without a gap.
        var olderNumbers = Lines(older).Select(l => int.Parse(l.Split(' ')[5], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Split at spaces, a line gives date, time, "[score", "server]", "line" and then the
        // number, at index 5.
        var currentNumbers = Lines(current).Select(l => int.Parse(l.Split(' ')[5], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.True(olderNumbers[0] > 0, "the older file still holds the first lines");
        // Compares with an unbroken run of as many numbers as both files hold, so a line lost,
        // doubled or reordered at the rotation fails here.
        Assert.Equal(Enumerable.Range(olderNumbers[0], olderNumbers.Length + currentNumbers.Length), [.. olderNumbers, .. currentNumbers]);
        Assert.Equal(24_999, currentNumbers[^1]);
        // Server lines stay off the console without verbose, and a failed write would have left a
        // warning among the errors.
        Assert.Empty(_output.ToString() + _errors);

        // A later run appends to what is there.
        using (var again = new HostLog(_folder, verbose: false, _output, _errors))
            again.Server("next run");
        Assert.EndsWith("[score server] next run\n", ReadShared(LogPath), StringComparison.Ordinal);
    }

    public static TheoryData<string, string> UnwritableFiles => new()
    {
        // A folder where the file belongs, as a read-only folder would refuse it even to root.
        { "folder", "cannot be written" },
        // Every write to /dev/full fails as on a full disk.
        { "full", "No space left on device" },
    };

    [Theory]
    [MemberData(nameof(UnwritableFiles))]
    public void A_file_that_cannot_be_written_leaves_the_console_every_line_after_one_warning(string kind, string reason)
    {
        // The two kinds fail at different steps: a directory cannot be opened as a file, while
        // /dev/full opens and then refuses the write. Either has to be in place before the log is
        // created.
        if (kind == "folder")
            Directory.CreateDirectory(LogPath);
        else
            File.CreateSymbolicLink(LogPath, "/dev/full");

        using var log = new HostLog(_folder, verbose: false, _output, _errors);
        var engine = new Log();
        log.Attach(engine);
        engine.Message("Score server: none (offline)");
        engine.Message("First frame: 120 ms after launch");
        engine.Warning("Icon x is unusable");

        // Three entries are logged, yet the trouble with the file may be reported only once.
        var warning = Assert.Single(Lines(_errors.ToString().ReplaceLineEndings("\n")), l => l.Contains("log file", StringComparison.Ordinal));
        Assert.StartsWith($"[Warning] The log file {LogPath} cannot be written (", warning, StringComparison.Ordinal);
        Assert.Contains(reason, _errors.ToString(), StringComparison.Ordinal);
        // Verbose is off, but plain messages appear all the same, since no file holds them. The
        // first must not be lost either, even where it is the write that uncovers the failure.
        Assert.Equal(["Score server: none (offline)", "First frame: 120 ms after launch"], Lines(_output.ToString().ReplaceLineEndings("\n")));
        Assert.EndsWith("[Warning] Icon x is unusable", _errors.ToString().TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_line_is_cut_at_its_limit()
    {
        using var log = new HostLog(_folder, verbose: false, _output, _errors);

        // The limit counts the text alone: the time, the prefix and the closing ellipsis come on
        // top of it.
        log.Server(new string('a', HostLog.MAX_LINE_LENGTH * 2));
        log.Server(new string('\u001b', HostLog.MAX_LINE_LENGTH));

        var lines = FileLines();
        Assert.Equal("[score server] " + new string('a', HostLog.MAX_LINE_LENGTH) + "…", lines[0]);
        // The limit applies after escaping, when each character has become six, and the cut may
        // fall inside an escape. The four characters of the last piece are the remainder of
        // MAX_LINE_LENGTH divided by 6, so a new limit with another remainder needs another ending
        // here.
        Assert.Equal("[score server] " + string.Concat(Enumerable.Repeat(@"\u001b", HostLog.MAX_LINE_LENGTH / 6)) + @"\u00" + "…", lines[1]);
    }
}
