using System.Globalization;
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Input;
using Marbloom.Engine.Text;
using Raylib_cs;
using EngineColor = Marbloom.Engine.Rendering.Color;
using Font = Marbloom.Engine.Text.Font;

namespace Marbloom.Desktop.Drawing;

/// <summary>
/// The on-screen keyboard's panel along the bottom of the screen, over everything else: the text being edited in a
/// field, a blinking caret or the selection, the count against the limit at the field's right end, the keys that finish
/// the edit and a Done button. The field shakes when the limit refuses a character. Text is laid out with the game's
/// font chain, so any script the game shows can be typed; it is laid out again only when it changes.
/// </summary>
internal sealed class KeyboardOverlay(TextureStore textures)
{
    private const int MARGIN = 20;
    private const int FIELD_TOP = 28;
    private const int FIELD_HEIGHT = 64;
    private const int TEXT_SIZE = 32;
    private const int HINT_SIZE = 22;
    private const int MIN_HINT_SIZE = 14;
    /// <summary>Space kept between the hint's end and the Done button.</summary>
    private const int HINT_GAP = 12;
    private const int COUNT_SIZE = 20;
    private const int DONE_SIZE = 30;
    private const int TEXT_INSET = 14;
    /// <summary>Room kept at the field's right end for a count such as "20/20".</summary>
    private const int COUNT_WIDTH = 64;
    private const double BLINK_SECONDS = 0.5;
    private const double SHAKE_SECONDS = 0.3;
    private const float SHAKE_PIXELS = 8f;
    private const float SHAKE_TURNS = 4f;
    private const char MASK = '•';

    private static readonly Color _panel = new(34, 28, 52, 245);
    private static readonly Color _edge = new(94, 196, 182, 255);
    private static readonly Color _field = new(250, 246, 238, 255);
    private static readonly Color _selection = new(150, 214, 206, 255);
    private static readonly EngineColor _textColor = new(0.16f, 0.12f, 0.24f, 1f);
    private static readonly EngineColor _hintColor = new(0.78f, 0.76f, 0.86f, 1f);
    private static readonly EngineColor _countColor = new(0.55f, 0.52f, 0.62f, 1f);
    private static readonly EngineColor _fullColor = new(0.85f, 0.25f, 0.22f, 1f);

    private readonly TextLayoutBuffer _text = new();
    private readonly TextLayoutBuffer _hint = new();
    private readonly TextLayoutBuffer _count = new();
    private readonly TextLayoutBuffer _done = new();
    private KeyboardHandle? _laidOutHandle;
    private string? _laidOutText;
    private Font? _laidOutFont;
    private string? _laidOutDone;
    private string? _laidOutHint;
    private float _laidOutHintRoom;
    private int _caretX;
    private int _refusalsSeen;
    private double _shakeStart = double.NegativeInfinity;

    /// <summary>Draws in the stage's pixels; <paramref name="stageLeft"/> is where the stage starts in the window, for the clip.</summary>
    public void Draw(Runtime runtime, int stageLeft)
    {
        var handle = runtime.Keyboard.Current;
        if (handle is null)
            return;
        var font = runtime.Assets.GetFont(Assets.DEFAULT_FONT);
        var hintRoom = runtime.Keyboard.DoneButton.X - MARGIN - HINT_GAP;
        LayOut(handle, font, runtime.Keyboard.DoneLabel, runtime.Keyboard.KeyHint, hintRoom);

        var screen = runtime.Screen;
        var top = screen.Height - runtime.Keyboard.OverlayHeight;
        var width = screen.Width;
        Raylib.DrawRectangleV(new Vector2(0, top), new Vector2(width, runtime.Keyboard.OverlayHeight), _panel);
        Raylib.DrawRectangleV(new Vector2(0, top), new Vector2(width, 3), _edge);

        var shake = Shake(handle, runtime.Time.TimeAsDouble);
        var field = new Rectangle(MARGIN + shake, top + FIELD_TOP, width - (2 * MARGIN), FIELD_HEIGHT);
        Raylib.DrawRectangleRounded(field, 0.3f, 8, _field);
        var countRoom = handle.MaxLength > 0 ? COUNT_WIDTH : 0;
        var visibleWidth = field.Width - (2 * TEXT_INSET) - countRoom;
        // Long text scrolls left so the caret at its end stays in the field.
        var scroll = MathF.Max(0f, _caretX - visibleWidth);
        var textLeft = field.X + TEXT_INSET - scroll;
        Raylib.BeginScissorMode(stageLeft + (int)(field.X + (TEXT_INSET / 2)), (int)field.Y, (int)(field.Width - (TEXT_INSET + countRoom)), (int)field.Height);
        if (handle.AllSelected)
            Raylib.DrawRectangleV(new Vector2(textLeft - 1, field.Y + 12), new Vector2(_caretX + 2, field.Height - 24), _selection);
        CanvasRenderer.DrawGlyphs(textures, font, _text, new Vector2(textLeft, field.Y), 1f);
        if (!handle.AllSelected && CaretShown(runtime))
        {
            var caretX = textLeft + _caretX;
            Raylib.DrawRectangleV(new Vector2(caretX + 1, field.Y + 14), new Vector2(2, field.Height - 28), RaylibColors.From(_textColor));
        }

        Raylib.EndScissorMode();
        if (countRoom > 0)
            CanvasRenderer.DrawGlyphs(textures, font, _count, new Vector2(field.X + field.Width - (TEXT_INSET + COUNT_WIDTH), field.Y), 1f);
        CanvasRenderer.DrawGlyphs(textures, font, _hint, new Vector2(MARGIN, field.Y + field.Height + 16), 1f);

        var done = runtime.Keyboard.DoneButton;
        var button = new Rectangle(done.X, done.Y, done.Width, done.Height);
        Raylib.DrawRectangleRounded(button, 0.5f, 8, _edge);
        CanvasRenderer.DrawGlyphs(textures, font, _done, new Vector2(button.X, button.Y), 1f);
    }

    /// <summary>The hint on one line left of the Done button, in smaller type where a language's words run longer.</summary>
    private void LayOutHint(Font font, string hint, float room)
    {
        for (var size = HINT_SIZE; ; size--)
        {
            TextLayout.Layout(font, RichText.Plain(hint), new TextLayoutSettings(size, 1000, size * 2, _hintColor), _hint);
            if (_hint.ContentWidth <= room || size <= MIN_HINT_SIZE)
                return;
        }
    }

    private static bool CaretShown(Runtime runtime) => (long)(runtime.Time.TimeAsDouble / BLINK_SECONDS) % 2 == 0;

    /// <summary>The field's sideways offset: a short, fading wobble from the moment the limit last refused a character.</summary>
    private float Shake(KeyboardHandle handle, double now)
    {
        if (handle.Refusals != _refusalsSeen)
        {
            _refusalsSeen = handle.Refusals;
            _shakeStart = now;
        }

        var elapsed = now - _shakeStart;
        if (elapsed is < 0 or >= SHAKE_SECONDS)
            return 0f;
        var fade = 1f - (float)(elapsed / SHAKE_SECONDS);
        return SHAKE_PIXELS * fade * MathF.Sin((float)(elapsed / SHAKE_SECONDS) * SHAKE_TURNS * MathF.Tau);
    }

    private void LayOut(KeyboardHandle handle, Font font, string doneLabel, string hint, float hintRoom)
    {
        if (font != _laidOutFont)
        {
            _laidOutText = null;
            _laidOutDone = null;
            _laidOutHint = null;
            _laidOutFont = font;
        }

        if (!ReferenceEquals(hint, _laidOutHint) || hintRoom != _laidOutHintRoom)
        {
            LayOutHint(font, hint, hintRoom);
            _laidOutHint = hint;
            _laidOutHintRoom = hintRoom;
        }

        if (!ReferenceEquals(doneLabel, _laidOutDone))
        {
            var settings = new TextLayoutSettings(DONE_SIZE, OnScreenKeyboard.DONE_WIDTH, OnScreenKeyboard.DONE_HEIGHT, _textColor, TextAnchor.MiddleCenter);
            TextLayout.Layout(font, RichText.Plain(doneLabel), settings, _done);
            _laidOutDone = doneLabel;
        }

        if (handle != _laidOutHandle)
        {
            _refusalsSeen = handle.Refusals;
            _shakeStart = double.NegativeInfinity;
        }

        if (handle == _laidOutHandle && ReferenceEquals(handle.Text, _laidOutText))
            return;
        var shown = handle.Secure ? new string(MASK, CodepointCount(handle.Text)) : handle.Text;
        var textSettings = new TextLayoutSettings(TEXT_SIZE, float.MaxValue, FIELD_HEIGHT, _textColor, TextAnchor.MiddleLeft);
        TextLayout.Layout(font, RichText.Plain(shown), textSettings, _text);
        _caretX = font.MeasureCodepoints(shown, TEXT_SIZE);
        if (handle.MaxLength > 0)
        {
            var length = handle.Length;
            var count = string.Create(CultureInfo.InvariantCulture, $"{length}/{handle.MaxLength}");
            var countSettings = new TextLayoutSettings(COUNT_SIZE, COUNT_WIDTH, FIELD_HEIGHT, length >= handle.MaxLength ? _fullColor : _countColor, TextAnchor.MiddleRight);
            TextLayout.Layout(font, RichText.Plain(count), countSettings, _count);
        }

        _laidOutHandle = handle;
        _laidOutText = handle.Text;
    }

    private static int CodepointCount(string text)
    {
        var count = 0;
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            count++;
        return count;
    }
}
