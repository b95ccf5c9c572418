using System.Globalization;
using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.UI;

namespace Marbloom.Game.Board;

/// <summary>
/// The bubble by the finger while a chain is dragged: the chain's length and what releasing it would score, in gold with
/// a sparkle once the chain is long enough to leave a bloom. It sits above the touch, so the finger does not hide it,
/// moved in to stay on the canvas. Shown every frame of a drag, it writes its text from characters of its own.
/// </summary>
public sealed class DragBubble : Component
{
    public TextLabel? Label;

    /// <summary>Shown only while the chain is long enough to leave a bloom.</summary>
    public SceneObject? BloomMark;

    /// <summary>How far above the touch the bubble's centre is, in canvas units.</summary>
    public float Lift = 96f;

    public Sprite? PlainSprite;

    public Sprite? BloomSprite;

    public Color PlainTextColor = Color.White;

    public Color BloomTextColor = Color.FromBytes(43, 33, 64);

    /// <summary>The text of a chain too short to pop, which scores nothing.</summary>
    public Color ShortTextColor = Color.FromBytes(216, 208, 240, 180);

    private const string POINTS_SEPARATOR = "  +";

    private readonly char[] _text = new char[32];
    private RectTransform _rect = null!;
    private Image? _background;
    private Canvas? _canvas;

    /// <summary>Canvas units kept between the bubble and the canvas's edges.</summary>
    private const float EDGE_MARGIN = 8f;

    public bool IsShown => SceneObject.ActiveSelf;

    public string Text => Label?.Text ?? string.Empty;

    public bool IsMarked => BloomMark?.ActiveSelf ?? false;

    /// <summary>
    /// Shows a chain of <paramref name="length"/> scoring <paramref name="points"/> (0: too short to pop, only its length
    /// shown) above <paramref name="pointer"/> (screen pixels from the top-left); <paramref name="bloom"/> marks it.
    /// </summary>
    public void Show(int length, int points, bool bloom, Vector2 pointer)
    {
        if (!SceneObject.ActiveSelf)
            SceneObject.SetActive(true);
        WriteText(length, points);
        if (Label is not null)
            Label.Color = bloom ? BloomTextColor : points > 0 ? PlainTextColor : ShortTextColor;
        if (_background is not null)
            _background.Sprite = bloom ? BloomSprite : PlainSprite;
        if (BloomMark is not null && BloomMark.ActiveSelf != bloom)
            BloomMark.SetActive(bloom);
        if (_canvas is not null)
            _rect.AnchoredPosition = InsideCanvas(_canvas.ScreenToCanvas(pointer) + new Vector2(0f, Lift), _canvas.RootSize);
    }

    public void Hide()
    {
        if (SceneObject.ActiveSelf)
            SceneObject.SetActive(false);
    }

    protected override void OnCreate()
    {
        _rect = SceneObject.RectTransform ?? throw new InvalidOperationException($"'{SceneObject.Name}' needs a rect.");
        _background = SceneObject.GetComponent<Image>();
        _canvas = Transform.Root.SceneObject.GetComponent<Canvas>();
        // Hidden here rather than at start: a bubble shown before its first frame would be hidden again by its start.
        Hide();
    }

    private void WriteText(int length, int points)
    {
        if (Label is null)
            return;
        var inv = CultureInfo.InvariantCulture;
        length.TryFormat(_text, out var written, default, inv);
        if (points > 0)
        {
            POINTS_SEPARATOR.CopyTo(_text.AsSpan(written));
            written += POINTS_SEPARATOR.Length;
            points.TryFormat(_text.AsSpan(written), out var digits, default, inv);
            written += digits;
        }
        Label.SetText(_text.AsSpan(0, written));
    }

    /// <summary>
    /// Moves the bubble's centre (relative to the canvas centre) so the whole bubble stays on the canvas, a few units
    /// clear of its edges so its pointed ends never touch the screen's.
    /// </summary>
    private Vector2 InsideCanvas(Vector2 centre, Vector2 canvas)
    {
        var half = (_rect.SizeDelta / 2f) + new Vector2(EDGE_MARGIN);
        var room = Vector2.Max(Vector2.Zero, (canvas / 2f) - half);
        return Vector2.Clamp(centre, -room, room);
    }
}
