/*
 * Covers the path of an address from Application.OpenUrl to the platform's IUrlOpener, and the log
 * line each outcome leaves. Start builds a runtime around a recording opener and collects its log
 * as "[Kind] text", so a test can compare the return value, the addresses that arrived and the
 * lines written. Refused text must stop before the opener; an opener that fails, or a platform
 * without one, must give false and a warning rather than an exception.
 */
using System.Diagnostics.CodeAnalysis;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Platform;

namespace Marbloom.Engine.Tests.Platform;

public sealed class UrlOpenerTests
{
    /// <summary>
    /// Pairs the text given with either the normalised address or the reason for refusal.
    /// Surrounding blanks are trimmed, scheme and host become lower case and a space in the path
    /// becomes %20. "/usr/bin/xterm" counts as a file address because .NET reads a rooted path that
    /// way on Unix.
    /// </summary>
    public static TheoryData<string?, string?> Addresses => new()
    {
        { "https://apps.marbloom.example/android/pebble-pop", "https://apps.marbloom.example/android/pebble-pop" },
        { "http://127.0.0.1:8080/page?x=1&y=2#top", "http://127.0.0.1:8080/page?x=1&y=2#top" },
        { "  HTTPS://Apps.Marbloom.Example/a b  ", "https://apps.marbloom.example/a%20b" },
        { "file:///etc/passwd", "the scheme \"file\" is not opened, only http and https" },
        { "javascript:alert(1)", "the scheme \"javascript\" is not opened, only http and https" },
        { "intent://scan/#Intent;scheme=zxing;end", "the scheme \"intent\" is not opened, only http and https" },
        { "mailto:someone@marbloom.example", "the scheme \"mailto\" is not opened, only http and https" },
        { "ftp://files.marbloom.example/a", "the scheme \"ftp\" is not opened, only http and https" },
        { "/usr/bin/xterm", "the scheme \"file\" is not opened, only http and https" },
        { "xterm -e sh", "it is not an absolute address (no scheme)" },
        { "apps.marbloom.example/pebble", "it is not an absolute address (no scheme)" },
        { "https://", "it is not an absolute address (no scheme)" },
        { "", "it is empty" },
        { "   ", "it is empty" },
        { null, "it is empty" },
        { "https://apps.marbloom.example/" + new string('a', 2100), "it is longer than 2048 characters" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Only_absolute_http_and_https_addresses_reach_the_opener(string? text, string? expected)
    {
        var (runtime, opener, lines) = Start(new RecordingOpener());

        var opened = runtime.Application.OpenUrl(text);

        // The expected text also selects the branch: addresses start with "http", while the
        // refusal reasons start with "the scheme" or "it is".
        if (expected!.StartsWith("http", StringComparison.Ordinal))
        {
            Assert.True(opened);
            Assert.Equal([expected], opener.Opened);
            Assert.Equal([$"[Message] Opened {expected}"], lines);
        }
        else
        {
            Assert.False(opened);
            Assert.Empty(opener.Opened);
            var line = Assert.Single(lines);
            Assert.StartsWith("[Warning] Not opening \"", line, StringComparison.Ordinal);
            Assert.EndsWith("\": " + expected, line, StringComparison.Ordinal);
            // Matters for the row with 2100 letters: the warning may quote just a shortened form
            // of the refused text, or one call could flood the log.
            Assert.True(line.Length < 400, line);
        }
    }

    [Fact]
    public void An_opener_that_fails_and_a_platform_without_one_are_logged()
    {
        // The opener's own failure text has to reach the log unchanged after the address.
        var (failing, _, failingLines) = Start(new RecordingOpener { Failure = "xdg-open cannot be started (No such file or directory)" });
        var (without, _, withoutLines) = Start(null);

        Assert.False(failing.Application.OpenUrl("https://apps.marbloom.example/x"));
        Assert.False(without.Application.OpenUrl("https://apps.marbloom.example/x"));

        Assert.Equal(["[Warning] Could not open https://apps.marbloom.example/x: xdg-open cannot be started (No such file or directory)"], failingLines);
        Assert.Equal(["[Warning] Not opening https://apps.marbloom.example/x: this platform has no way to open addresses"], withoutLines);
    }

    /// <summary>
    /// Passing null builds a runtime whose options name no opener.
    /// </summary>
    private static (Runtime Runtime, RecordingOpener Opener, List<string> Lines) Start(RecordingOpener? opener)
    {
        var runtime = new Runtime(new RuntimeOptions { UrlOpener = opener });
        var lines = new List<string>();
        // Subscribed after the runtime is built, so messages logged during construction are not in
        // the list.
        runtime.Log.MessageLogged += (text, _, kind) => lines.Add($"[{kind}] {text}");
        // For a null opener the tuple gets a fresh recorder that the runtime does not know, which
        // keeps the element non-null; its list stays empty.
        return (runtime, opener ?? new RecordingOpener(), lines);
    }

    /// <summary>
    /// Stands in for the platform: it starts no program and keeps the addresses it accepted.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = [];

        public string? Failure { get; init; }

        public bool TryOpen(Uri address, [NotNullWhen(false)] out string? failure)
        {
            // A null Failure means success. The address is recorded in that case alone, so Opened
            // lists successful openings, not attempts.
            failure = Failure;
            if (failure is null)
                Opened.Add(address.AbsoluteUri);
            return failure is null;
        }
    }
}
