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
/// field, a blinking caret and the keys that finish the edit. Text is laid out with the game's font chain, so any
/// script the game shows can be typed; it is laid out again only when it changes.
/// </summary>
internal sealed class KeyboardOverlay(TextureStore textures)
{
    public const string HINT = "Enter: done · Esc: cancel";

    private const int MARGIN = 20;
    private const int FIELD_TOP = 28;
    private const int FIELD_HEIGHT = 64;
    private const int TEXT_SIZE = 32;
    private const int HINT_SIZE = 22;
    private const int TEXT_INSET = 14;
    private const double BLINK_SECONDS = 0.5;
    private const char MASK = '•';

    private static readonly Color _panel = new(34, 28, 52, 245);
    private static readonly Color _edge = new(94, 196, 182, 255);
    private static readonly Color _field = new(250, 246, 238, 255);
    private static readonly EngineColor _textColor = new(0.16f, 0.12f, 0.24f, 1f);
    private static readonly EngineColor _hintColor = new(0.78f, 0.76f, 0.86f, 1f);

    private readonly TextLayoutBuffer _text = new();
    private readonly TextLayoutBuffer _hint = new();
    private KeyboardHandle? _laidOutHandle;
    private string? _laidOutText;
    private Font? _laidOutFont;
    private int _caretX;

    /// <summary>Draws in the stage's pixels; <paramref name="stageLeft"/> is where the stage starts in the window, for the clip.</summary>
    public void Draw(Runtime runtime, int stageLeft)
    {
        var handle = runtime.Keyboard.Current;
        if (handle is null)
            return;
        var font = runtime.Assets.GetFont(Assets.DEFAULT_FONT);
        LayOut(handle, font);

        var screen = runtime.Screen;
        var top = screen.Height - runtime.Keyboard.OverlayHeight;
        var width = screen.Width;
        Raylib.DrawRectangleV(new Vector2(0, top), new Vector2(width, runtime.Keyboard.OverlayHeight), _panel);
        Raylib.DrawRectangleV(new Vector2(0, top), new Vector2(width, 3), _edge);

        var field = new Rectangle(MARGIN, top + FIELD_TOP, width - (2 * MARGIN), FIELD_HEIGHT);
        Raylib.DrawRectangleRounded(field, 0.3f, 8, _field);
        var visibleWidth = field.Width - (2 * TEXT_INSET);
        // Long text scrolls left so the caret at its end stays in the field.
        var scroll = MathF.Max(0f, _caretX - visibleWidth);
        var textLeft = field.X + TEXT_INSET - scroll;
        Raylib.BeginScissorMode(stageLeft + (int)(field.X + (TEXT_INSET / 2)), (int)field.Y, (int)(field.Width - TEXT_INSET), (int)field.Height);
        CanvasRenderer.DrawGlyphs(textures, font, _text, new Vector2(textLeft, field.Y), 1f);
        if (CaretShown(runtime))
        {
            var caretX = textLeft + _caretX;
            Raylib.DrawRectangleV(new Vector2(caretX + 1, field.Y + 14), new Vector2(2, field.Height - 28), RaylibColors.From(_textColor));
        }

        Raylib.EndScissorMode();
        CanvasRenderer.DrawGlyphs(textures, font, _hint, new Vector2(field.X, field.Y + field.Height + 16), 1f);
    }

    private static bool CaretShown(Runtime runtime) => (long)(runtime.Time.TimeAsDouble / BLINK_SECONDS) % 2 == 0;

    private void LayOut(KeyboardHandle handle, Font font)
    {
        if (font != _laidOutFont)
        {
            TextLayout.Layout(font, RichText.Plain(HINT), new TextLayoutSettings(HINT_SIZE, 1000, HINT_SIZE * 2, _hintColor), _hint);
            _laidOutText = null;
            _laidOutFont = font;
        }

        if (handle == _laidOutHandle && ReferenceEquals(handle.Text, _laidOutText))
            return;
        var shown = handle.Secure ? new string(MASK, CodepointCount(handle.Text)) : handle.Text;
        var settings = new TextLayoutSettings(TEXT_SIZE, float.MaxValue, FIELD_HEIGHT, _textColor, TextAnchor.MiddleLeft);
        TextLayout.Layout(font, RichText.Plain(shown), settings, _text);
        _caretX = font.MeasureCodepoints(shown, TEXT_SIZE);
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
