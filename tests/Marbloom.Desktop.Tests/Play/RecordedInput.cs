using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Marbloom.Desktop.Tests.Play;

/// <summary>
/// Follows the touch and the typed text as the host records them ("FRAME pointer X Y down|up", a line whenever the
/// touch changes, "FRAME text JSON", "FRAME paste JSON" and "FRAME select all", flushed in their frame), so a test knows in which frame the game saw each of its
/// moves and never outruns a slow host.
/// </summary>
internal sealed class RecordedInput(string path)
{
    /// <summary>Far longer than a frame, even on a busy machine.</summary>
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(20);

    private byte[] _unread = [];
    private long _offset;
    private (int X, int Y, bool Down)? _state;
    private readonly StringBuilder _typed = new();
    private readonly StringBuilder _pasted = new();

    /// <summary>The frame of the last pointer line read, 0 before the first.</summary>
    public long Frame { get; private set; }

    /// <summary>Waits until the game has seen the touch at (x, y) and down or up; returns the frame it was recorded in.</summary>
    public long WaitFor(int x, int y, bool down)
    {
        var deadline = DateTime.UtcNow + _patience;
        while (true)
        {
            ReadNewLines();
            if (_state == (x, y, down))
                return Frame;
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"the host did not record the touch at ({x}, {y}) {(down ? "down" : "up")} within {_patience.TotalSeconds} s; " +
                    $"the last it recorded was {_state?.ToString() ?? "nothing"} in frame {Frame} ({path})");
            }
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Waits up to <paramref name="patience"/> until the game has seen <paramref name="text"/> typed after everything
    /// typed before it; false when it has not.
    /// </summary>
    public bool WaitForTyped(string text, TimeSpan patience)
    {
        var deadline = DateTime.UtcNow + patience;
        while (true)
        {
            ReadNewLines();
            if (_typed.ToString().EndsWith(text, StringComparison.Ordinal))
                return true;
            if (DateTime.UtcNow > deadline)
                return false;
            Thread.Sleep(5);
        }
    }

    /// <summary>Everything the host has recorded typed so far.</summary>
    public string Typed => _typed.ToString();

    /// <summary>Everything the host has recorded pasted so far.</summary>
    public string Pasted => _pasted.ToString();

    /// <summary>How many select-alls the host has recorded.</summary>
    public int SelectAlls { get; private set; }

    /// <summary>Waits up to <paramref name="patience"/> until what the host recorded satisfies <paramref name="seen"/>.</summary>
    public bool WaitUntil(Func<RecordedInput, bool> seen, TimeSpan patience)
    {
        var deadline = DateTime.UtcNow + patience;
        while (true)
        {
            ReadNewLines();
            if (seen(this))
                return true;
            if (DateTime.UtcNow > deadline)
                return false;
            Thread.Sleep(5);
        }
    }

    private void ReadNewLines()
    {
        if (!File.Exists(path))
            return;
        byte[] added;
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            file.Seek(_offset, SeekOrigin.Begin);
            using var copy = new MemoryStream();
            file.CopyTo(copy);
            _offset = file.Position;
            added = copy.ToArray();
        }
        // Only whole lines: the host may be in the middle of writing the last one.
        byte[] bytes = [.. _unread, .. added];
        var end = Array.LastIndexOf(bytes, (byte)'\n');
        if (end < 0)
        {
            _unread = bytes;
            return;
        }
        foreach (var line in Encoding.UTF8.GetString(bytes, 0, end).Split('\n'))
            Read(line);
        _unread = bytes[(end + 1)..];
    }

    private void Read(string line)
    {
        var text = line.IndexOf(" text ", StringComparison.Ordinal);
        if (text > 0 && long.TryParse(line.AsSpan(0, text), NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            _typed.Append(JsonSerializer.Deserialize<string>(line[(text + " text ".Length)..]));
            return;
        }
        var paste = line.IndexOf(" paste ", StringComparison.Ordinal);
        if (paste > 0 && long.TryParse(line.AsSpan(0, paste), NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            _pasted.Append(JsonSerializer.Deserialize<string>(line[(paste + " paste ".Length)..]));
            return;
        }
        if (line.EndsWith(" select all", StringComparison.Ordinal))
        {
            SelectAlls++;
            return;
        }
        var fields = line.Split(' ');
        if (fields.Length != 5 || fields[1] != "pointer"
            || !long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame)
            || !float.TryParse(fields[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(fields[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
            return;
        Frame = frame;
        _state = ((int)MathF.Round(x), (int)MathF.Round(y), fields[4] == "down");
    }
}
