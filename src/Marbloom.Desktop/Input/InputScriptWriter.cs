using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Marbloom.Desktop.Input;

/// <summary>Writes an input recording in the format <see cref="InputScript"/> reads, one frame at a time.</summary>
internal sealed class InputScriptWriter : IDisposable
{
    private readonly StreamWriter _file;
    private Vector2 _lastPosition;
    private bool _lastDown;
    private bool _pointerWritten;

    public InputScriptWriter(string path, int? seed, DateTimeOffset? clock)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        _file = new StreamWriter(full, append: false) { NewLine = "\n" };
        _file.WriteLine(InputScript.HEADER);
        if (seed is { } value)
            _file.WriteLine("seed " + value.ToString(CultureInfo.InvariantCulture));
        if (clock is { } instant)
            _file.WriteLine("clock " + instant.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.FFFFFFF'Z'", CultureInfo.InvariantCulture));
        _file.Flush();
    }

    /// <summary>
    /// Writes what changed in this frame: the touch when it moved or went down or up, select-all, the pasted text, the
    /// typed text, the keys; in the order the game takes them.
    /// </summary>
    public void Write(long frame, FrameInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var written = false;
        if (!_pointerWritten || input.PointerPosition != _lastPosition || input.PointerDown != _lastDown)
        {
            _pointerWritten = true;
            _lastPosition = input.PointerPosition;
            _lastDown = input.PointerDown;
            _file.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{frame} pointer {input.PointerPosition.X} {input.PointerPosition.Y} {(input.PointerDown ? "down" : "up")}"));
            written = true;
        }

        if (input.SelectAll)
        {
            _file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} select all"));
            written = true;
        }

        written |= WriteText(frame, "paste", input.Pasted.ToString());
        written |= WriteText(frame, "text", input.Text.ToString());

        foreach (var key in input.Keys)
        {
            _file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} key {key}"));
            written = true;
        }

        // Flushed per frame with events, so a run that is killed keeps what it recorded.
        if (written)
            _file.Flush();
    }

    public void Dispose() => _file.Dispose();

    /// <summary>Text longer than a line may hold is split over lines of the same frame, never inside a surrogate pair.</summary>
    private bool WriteText(long frame, string kind, string text)
    {
        var start = 0;
        while (start < text.Length)
        {
            var length = Math.Min(InputScript.LONGEST_TEXT, text.Length - start);
            if (start + length < text.Length && char.IsHighSurrogate(text[start + length - 1]))
                length--;
            _file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} {kind} {JsonSerializer.Serialize(text.Substring(start, length), InputJsonContext.Default.String)}"));
            start += length;
        }

        return text.Length > 0;
    }
}
