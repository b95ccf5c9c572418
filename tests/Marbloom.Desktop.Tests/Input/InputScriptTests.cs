/*
 * Checks the text format of recorded input in both directions. InputScriptWriter turns a
 * FrameInput per frame into lines, and InputScript.Load with ReplayInput turns them back into the
 * same frames. InputScript.Parse also gets handwritten lines, where a bad one must end in an
 * InputScriptException that names the file, the line and the problem. Frames are written and
 * replayed in rising order, starting at 1.
 */
using System.Numerics;
using System.Text;
using Marbloom.Desktop.Input;
using Raylib_cs;

namespace Marbloom.Desktop.Tests.Input;

public sealed class InputScriptTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-input-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_recording_reads_back_as_the_frames_it_was_written_from()
    {
        var path = Path.Combine(_folder, "run.txt");
        var clock = new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);
        var input = new FrameInput();
        // LONGEST_TEXT + 4 characters, since the emoji counts as two. Its surrogate pair lies
        // across the limit, so a cut exactly there would break it, and the quote, backslash and
        // newline after it need JSON escapes.
        var longText = new string('a', InputScript.LONGEST_TEXT - 1) + "😀\"\\\n";
        // The writer is closed before the file is loaded, so the whole recording is on disk by
        // then.
        using (var writer = new InputScriptWriter(path, -5, clock))
        {
            input.PointerPosition = new Vector2(10.5f, 20);
            writer.Write(1, input);
            writer.Write(2, input);
            input.PointerDown = true;
            input.Text.Append(longText);
            input.Keys.AddRange([KeyboardKey.Backspace, KeyboardKey.F9]);
            input.Pasted.Append("Zoë\n<b>\"");
            input.SelectAll = true;
            writer.Write(3, input);
        }

        var script = InputScript.Load(path);
        var replay = new ReplayInput(script);
        var frames = new List<(Vector2, bool, string, string, string, bool)>();
        // Goes one frame past the recording: the pointer keeps its place and stays down, while
        // text, keys, pasted text and select-all last for a single frame.
        for (var frame = 1; frame <= 4; frame++)
        {
            // The same FrameInput is reused and still holds what was set for frame 3, so Read has
            // to clear it for frame 1 to come out empty.
            replay.Read(frame, input);
            frames.Add((input.PointerPosition, input.PointerDown, input.Text.ToString(), string.Join(' ', input.Keys), input.Pasted.ToString(), input.SelectAll));
        }

        Assert.Equal((-5, clock), (script.Seed, script.Clock));
        Assert.Equal(
            [
                (new Vector2(10.5f, 20), false, "", "", "", false),
                (new Vector2(10.5f, 20), false, "", "", "", false),
                (new Vector2(10.5f, 20), true, longText, "Backspace F9", "Zoë\n<b>\"", true),
                (new Vector2(10.5f, 20), true, "", "", "", false),
            ],
            frames);
        // The long text takes two lines, which the replay joins again within frame 3.
        Assert.Equal(2, File.ReadLines(path).Count(line => line.Contains(" text ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("", 1, "the first line must be")]
    [InlineData("marbloom-input 1\n1 pointer 1 2\n", 2, "pointer takes X Y and down or up")]
    [InlineData("marbloom-input 1\n1 pointer 1 NaN up\n", 2, "\"NaN\" is not a screen coordinate")]
    [InlineData("marbloom-input 1\n\n5 key A\n4 key B\n", 4, "frames never go back")]
    [InlineData("marbloom-input 1\n0 key A\n", 2, "\"0\" is not a frame number")]
    [InlineData("marbloom-input 1\n3 key 65\n", 2, "\"65\" is not a key name")]
    [InlineData("marbloom-input 1\n3 text abc\n", 2, "text takes a JSON string")]
    [InlineData("marbloom-input 1\n3 paste 42\n", 2, "paste takes a JSON string")]
    [InlineData("marbloom-input 1\n3 select none\n", 2, "select takes \"all\"")]
    [InlineData("marbloom-input 1\n3 tap 1 2\n", 2, "\"tap\" is not an event")]
    [InlineData("marbloom-input 1\n3 key A\nseed 4\n", 3, "\"seed\" belongs before the first event")]
    [InlineData("marbloom-input 1\nclock yesterday\n", 2, "ISO 8601")]
    public void A_line_out_of_the_format_is_named_by_file_and_number(string text, int line, string problem)
    {
        var failure = Assert.Throws<InputScriptException>(() => InputScript.Parse("run.txt", text.Split('\n')));

        Assert.Equal(line, failure.Line);
        Assert.StartsWith($"run.txt:{line}: ", failure.Message, StringComparison.Ordinal);
        Assert.Contains(problem, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Text_longer_than_a_line_holds_is_refused()
    {
        // One character over the limit, with the closing quote in place, so the JSON is valid and
        // only its length is wrong. The writer splits such text over several lines instead.
        var text = new StringBuilder("marbloom-input 1\n1 text \"").Append('x', InputScript.LONGEST_TEXT + 1).Append('"').ToString();

        var failure = Assert.Throws<InputScriptException>(() => InputScript.Parse("run.txt", text.Split('\n')));

        Assert.Contains($"at most {InputScript.LONGEST_TEXT} characters", failure.Message, StringComparison.Ordinal);
    }
}
