using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;

namespace Marbloom.Desktop.Input;

/// <summary>
/// A recording of the pointer and keyboard, as a small text file, one item a line:
/// <code>
/// marbloom-input 1                  the format and its version; always the first line
/// seed 7                            the seed and clock the run was recorded with (optional, before any event)
/// clock 2026-12-24T12:00:00Z
/// # a comment; blank lines are skipped
/// 120 pointer 494 52 down           from frame 120 the touch is at (494, 52) in screen pixels and down ("up" lifts it)
/// 300 text " Zo\u00EB"              characters typed in frame 300, as a JSON string
/// 305 paste "Marble Fan"            text pasted from the clipboard in frame 305 (Ctrl+V), as a JSON string
/// 306 select all                    select-all (Ctrl+A) pressed in frame 306
/// 310 key Enter                     a key pressed in frame 310, by its Raylib name (Backspace, Enter, Escape, F9, ...)
/// </code>
/// Frames count from 1, the first frame the game runs, and never go back. The touch stays as the last pointer line
/// left it.
/// </summary>
internal sealed class InputScript
{
    public const string HEADER = "marbloom-input 1";

    /// <summary>Files above this size are refused before they are read.</summary>
    public const long LARGEST_FILE = 16 * 1024 * 1024;

    /// <summary>The most characters one text or paste line may hold.</summary>
    public const int LONGEST_TEXT = 1024;

    private const float FARTHEST_POINT = 100_000f;

    private InputScript(int? seed, DateTimeOffset? clock, IReadOnlyList<InputEvent> events)
    {
        Seed = seed;
        Clock = clock;
        Events = events;
    }

    public int? Seed { get; }

    public DateTimeOffset? Clock { get; }

    /// <summary>The events in frame order.</summary>
    public IReadOnlyList<InputEvent> Events { get; }

    /// <exception cref="InputScriptException">The file cannot be read or a line is not in the format.</exception>
    public static InputScript Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string[] lines;
        try
        {
            if (new FileInfo(path).Length > LARGEST_FILE)
                throw new InputScriptException(path, 0, $"the file is larger than {LARGEST_FILE} bytes");
            lines = File.ReadAllLines(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException(path, 0, "the file cannot be read (" + failure.Message + ")");
        }

        return Parse(path, lines);
    }

    /// <exception cref="InputScriptException">A line is not in the format.</exception>
    public static InputScript Parse(string file, IReadOnlyList<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        if (lines.Count == 0 || lines[0].Trim() != HEADER)
            throw new InputScriptException(file, 1, $"the first line must be \"{HEADER}\"");
        int? seed = null;
        DateTimeOffset? clock = null;
        var events = new List<InputEvent>();
        for (var i = 1; i < lines.Count; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            try
            {
                var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
                if (parts[0] is "seed" or "clock")
                {
                    if (events.Count > 0)
                        throw new FormatException($"\"{parts[0]}\" belongs before the first event");
                    if (parts.Length != 2)
                        throw new FormatException($"\"{parts[0]}\" takes one value");
                    if (parts[0] == "seed")
                        seed = int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number) ? number : throw new FormatException($"\"{parts[1]}\" is not a whole number");
                    else
                        clock = ReadInstant(parts[1]);
                    continue;
                }

                var item = ReadEvent(parts);
                if (events.Count > 0 && item.Frame < events[^1].Frame)
                    throw new FormatException($"frame {item.Frame} comes after frame {events[^1].Frame}; frames never go back");
                events.Add(item);
            }
            catch (FormatException failure)
            {
                throw new InputScriptException(file, i + 1, failure.Message);
            }
        }

        return new InputScript(seed, clock, events);
    }

    private static InputEvent ReadEvent(string[] parts)
    {
        if (parts.Length < 3)
            throw new FormatException("an event is a frame number, a kind (pointer, text, paste, select, key) and its values");
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            throw new FormatException($"\"{parts[0]}\" is not a frame number (1 or more)");
        return parts[1] switch
        {
            "pointer" => Pointer(frame, parts[2]),
            "text" => new InputEvent(frame, InputEventKind.Text, Text: ReadText("text", parts[2])),
            "paste" => new InputEvent(frame, InputEventKind.Paste, Text: ReadText("paste", parts[2])),
            "select" => parts[2] == "all" ? new InputEvent(frame, InputEventKind.SelectAll) : throw new FormatException("select takes \"all\""),
            "key" => new InputEvent(frame, InputEventKind.Key, Key: ReadKey(parts[2])),
            _ => throw new FormatException($"\"{parts[1]}\" is not an event; the events are pointer, text, paste, select and key"),
        };
    }

    private static InputEvent Pointer(long frame, string values)
    {
        var parts = values.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 3 || parts[2] is not ("down" or "up"))
            throw new FormatException("pointer takes X Y and down or up");
        return new InputEvent(frame, InputEventKind.Pointer, new Vector2(Coordinate(parts[0]), Coordinate(parts[1])), parts[2] == "down");
    }

    private static float Coordinate(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) && Math.Abs(value) <= FARTHEST_POINT
            ? value
            : throw new FormatException($"\"{text}\" is not a screen coordinate");

    private static string ReadText(string kind, string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var text = document.RootElement.ValueKind == JsonValueKind.String ? document.RootElement.GetString()! : throw new FormatException(kind + " takes a JSON string, such as \"abc\"");
            return text.Length <= LONGEST_TEXT ? text : throw new FormatException($"a {kind} line holds at most {LONGEST_TEXT} characters");
        }
        catch (JsonException)
        {
            throw new FormatException(kind + " takes a JSON string, such as \"abc\"");
        }
    }

    private static KeyboardKey ReadKey(string name) =>
        name.Length > 0 && char.IsAsciiLetter(name[0]) && Enum.TryParse<KeyboardKey>(name, ignoreCase: false, out var key) && key != KeyboardKey.Null && Enum.IsDefined(key)
            ? key
            : throw new FormatException($"\"{name}\" is not a key name (Backspace, Enter, Escape, F9, ...)");

    private static DateTimeOffset ReadInstant(string text)
    {
        try
        {
            return Hosting.HostOptions.Instant("clock", text);
        }
        catch (ArgumentException failure)
        {
            throw new FormatException(failure.Message);
        }
    }
}
