using System.Globalization;
using System.Text;

namespace Marbloom.Desktop.Tests.Play;

/// <summary>
/// Follows the touch as the host records it ("FRAME pointer X Y down|up", a line whenever it changes, flushed in its
/// frame), so the bot knows in which frame the game saw each of its moves and never outruns a slow host.
/// </summary>
internal sealed class RecordedPointer(string path)
{
    /// <summary>Far longer than a frame, even on a busy machine.</summary>
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(20);

    private byte[] _unread = [];
    private long _offset;
    private (int X, int Y, bool Down)? _state;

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
