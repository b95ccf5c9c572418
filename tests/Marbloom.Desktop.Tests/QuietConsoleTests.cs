/*
 * Runs the host to its end with RunQuiet and compares what reached the console with the log file
 * in the data folder. One test expects an empty standard output while the start-up lines are in
 * the log; the other feeds the host a hostile server answer and expects it escaped, on a single
 * line, in both places. The log is read only after the process has ended, so it is complete.
 */
using System.Text;
using Marbloom.Desktop.Hosting;
using Marbloom.TestSupport;

namespace Marbloom.Desktop.Tests;

/// <summary>The host run as a player runs it, without --verbose: a quiet console, and the whole log in the data folder.</summary>
public sealed class QuietConsoleTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-quiet-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string[] LogLines(string data) => File.ReadAllLines(Path.Combine(data, HostLog.FILE_NAME));

    [Fact]
    public void The_console_stays_quiet_and_the_log_file_holds_every_line()
    {
        var data = Path.Combine(_folder, "data");

        var run = HostProcess.RunQuiet("--scene", "game", "--frames", "30", "--offline", "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal("", run.Output);
        var lines = LogLines(data);
        // A log line opens with a 23-character timestamp and a space, so the text starts at index
        // 24. The length check keeps the slice from throwing on shorter lines, and Single fails on
        // a repeated line as well as a missing one.
        foreach (var start in new[] { "Settings are kept in ", "Rules: round.json ", "Score server: none (offline)", "First frame: ", "Frame time: " })
            Assert.Single(lines, l => l.Length > 24 && l[24..].StartsWith(start, StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_answer_with_line_breaks_and_terminal_escapes_forges_no_log_line()
    {
        // Shaped like a real log line: timestamp, space, level, text. Written raw after a line
        // feed, it would look genuine.
        const string forged = "2026-12-24 12:00:00.000 [Error] forged";
        var answer = Encoding.UTF8.GetBytes("{\"id\":\"abc\",\"week\":1}\n" + forged + "\u001b[2J\u001b]0;owned\u0007\r\n");
        // Every request gets this same answer, which is why both the player data and the xsell
        // config are rejected below.
        using var server = new RawHttpServer(_ => [.. Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {answer.Length}\r\nConnection: close\r\n\r\n"), .. answer]);
        var data = Path.Combine(_folder, "data");

        var run = HostProcess.RunQuiet("--scene", "tournament", "--frames", "60", "--seed", "7", "--server", server.BaseAddress, "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.Errors);
        var lines = LogLines(data);
        var rejected = lines.First(l => l.Contains("[Warning] Rejected player data (", StringComparison.Ordinal));
        Assert.EndsWith(@"{""id"":""abc"",""week"":1}\n" + forged + @"\u001b[2J\u001b]0;owned\u0007\r\n", rejected, StringComparison.Ordinal);
        Assert.Contains(lines, l => l.Contains("[Warning] Rejected xsell config (", StringComparison.Ordinal));
        // The warnings reach the console, escaped alike.
        Assert.Contains(rejected[24..], run.Errors, StringComparison.Ordinal);
        // Both outputs are searched line by line, because a raw line feed in either would put the
        // forged text at the start of a line of its own.
        foreach (var text in lines.Concat(run.Errors.Split('\n')))
        {
            Assert.False(text.StartsWith(forged, StringComparison.Ordinal) || text.Contains(forged[..23] + " " + forged, StringComparison.Ordinal), text);
            // Splitting at \n can leave a \r at the end, which is trimmed; a control character
            // anywhere else, such as a raw escape or bell, fails.
            Assert.DoesNotContain(text.TrimEnd('\r'), char.IsControl);
        }
    }
}
