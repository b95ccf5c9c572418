using System.Globalization;
using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Tweens;
using Marbloom.Engine.UI;

namespace Marbloom.Game.Board;

/// <summary>
/// A "+points" label on a canvas anchored at its bottom-left corner: shown at a canvas point in units of the canvas
/// scaler's reference resolution, each axis scaled on its own (as <c>WorldToCanvasPoint</c> gives it), moved in so it
/// stays on the canvas, it rises a little and hides again.
/// </summary>
public sealed class PointsLabel : Component
{
    public float Rise = 70f;

    public float Duration = 0.8f;

    private readonly Func<float> _getY;
    private readonly Action<float> _setY;
    private readonly Action _hide;
    private TextLabel _label = null!;
    private RectTransform _rect = null!;

    public PointsLabel()
    {
        _getY = () => _rect.AnchoredPosition.Y;
        _setY = y => _rect.AnchoredPosition = new Vector2(_rect.AnchoredPosition.X, y);
        _hide = () => SceneObject.SetActive(false);
    }

    public string Text => _label.Text;

    public void Show(int points, Vector3 canvasPoint)
    {
        SceneObject.SetActive(true);
        _label.Text = "+" + points.ToString(CultureInfo.InvariantCulture);
        var parent = Transform.Parent?.SceneObject;
        var screen = Runtime.Screen;
        var size = parent?.RectTransform?.Size ?? new Vector2(screen.Width, screen.Height);
        // The point is a share of the reference resolution on each axis, which is the same share of any screen.
        var reference = parent?.GetComponent<CanvasScaler>()?.ReferenceResolution ?? new Vector2(screen.Width, screen.Height);
        _rect.AnchoredPosition = InsideCanvas(new Vector2(
            canvasPoint.X / MathF.Max(1f, reference.X) * size.X,
            canvasPoint.Y / MathF.Max(1f, reference.Y) * size.Y), size);
        Runtime.Tweens.Kill(_getY);
        Runtime.Tweens.To(_getY, _setY, _rect.AnchoredPosition.Y + Rise, Duration)
            .SetEase(Ease.OutQuad)
            .SetId(_getY)
            .OnComplete(_hide);
    }

    /// <summary>Hides the label at once, stopping its rise: the round it belongs to has been left.</summary>
    public void Hide()
    {
        Runtime.Tweens.Kill(_getY);
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Moves a label's centre so its text stays on the canvas, rise included: a chain ending at the edge would show its
    /// points half off the screen.
    /// </summary>
    private Vector2 InsideCanvas(Vector2 centre, Vector2 canvas)
    {
        var layout = _label.GetLayout();
        var half = new Vector2(layout.ContentWidth, layout.ContentHeight) / 2f;
        return new Vector2(
            Math.Clamp(centre.X, half.X, MathF.Max(half.X, canvas.X - half.X)),
            Math.Clamp(centre.Y, half.Y, MathF.Max(half.Y, canvas.Y - half.Y - Rise)));
    }

    protected override void OnCreate()
    {
        _label = SceneObject.GetRequiredComponent<TextLabel>();
        _rect = SceneObject.RectTransform ?? throw new InvalidOperationException($"'{SceneObject.Name}' needs a rect.");
    }

    protected override void OnDestroy() => Runtime.Tweens.Kill(_getY);
}
