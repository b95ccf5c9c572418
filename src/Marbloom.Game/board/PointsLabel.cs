using System.Globalization;
using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Tweens;
using Marbloom.Engine.UI;

namespace Marbloom.Game.Board;

/// <summary>
/// A "+points" label on a canvas anchored at its bottom-left corner: shown at a screen point (pixels from the bottom-left),
/// it rises a little and hides again.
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

    public void Show(int points, Vector3 screenPoint)
    {
        SceneObject.SetActive(true);
        _label.Text = "+" + points.ToString(CultureInfo.InvariantCulture);
        var canvas = Transform.Parent?.SceneObject.RectTransform;
        var screen = Runtime.Screen;
        var size = canvas?.Size ?? new Vector2(screen.Width, screen.Height);
        _rect.AnchoredPosition = new Vector2(
            screenPoint.X / Math.Max(1, screen.Width) * size.X,
            screenPoint.Y / Math.Max(1, screen.Height) * size.Y);
        Runtime.Tweens.Kill(_getY);
        Runtime.Tweens.To(_getY, _setY, _rect.AnchoredPosition.Y + Rise, Duration)
            .SetEase(Ease.OutQuad)
            .SetId(_getY)
            .OnComplete(_hide);
    }

    protected override void OnCreate()
    {
        _label = SceneObject.GetRequiredComponent<TextLabel>();
        _rect = SceneObject.RectTransform ?? throw new InvalidOperationException($"'{SceneObject.Name}' needs a rect.");
    }

    protected override void OnDestroy() => Runtime.Tweens.Kill(_getY);
}
