using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Tweens;
using Marbloom.Engine.UI;

namespace Marbloom.Game.Frame;

/// <summary>
/// Shows and hides its object with a short fade, never a cut. On a canvas it drives the object's
/// <see cref="CanvasGroup"/> (its alpha, and a scale from <see cref="HiddenScale"/> to 1, or that of
/// <see cref="ScaleGroup"/>); in the world it fades the
/// sprites and sprite shapes under it from the colours they had when first shown. The object is active from the start
/// of <see cref="Show"/> and goes inactive at the end of <see cref="Hide"/>; on the way out it takes no taps. Both are
/// no-ops when the object is already there or on its way, so the screen flow may call them on every entry to a state.
/// The fade runs on the tween engine from the game clock, so it lasts exactly <see cref="Duration"/> and repeats.
/// </summary>
public sealed class FadeTransition : Component
{
    /// <summary>Seconds a fade lasts.</summary>
    public float Duration = 0.18f;

    /// <summary>The scale of <see cref="ScaleGroup"/> when hidden; 1 fades without scaling.</summary>
    public float HiddenScale = 0.92f;

    /// <summary>
    /// The group that grows in, when not the object's own: a panel inside a shade that covers the screen, so the shade's
    /// edges stay put while only the panel grows.
    /// </summary>
    public CanvasGroup? ScaleGroup;

    private readonly Func<float> _getShown;
    private readonly Action<float> _setShown;
    private readonly Action _hidden;
    private readonly List<SpriteRenderer> _sprites = [];
    private readonly List<SpriteShape> _shapes = [];
    private Color[] _spriteColours = [];
    private Color[] _shapeColours = [];
    private CanvasGroup? _group;
    private bool _found;
    private bool _hiding;
    private float _shown = 1f;
    private Tween _tween;

    public FadeTransition()
    {
        // Made once, so a fade allocates nothing.
        _getShown = () => _shown;
        _setShown = Apply;
        _hidden = () => SceneObject.SetActive(false);
    }

    /// <summary>How far shown: 0 hidden, 1 shown.</summary>
    public float Shown => SceneObject.ActiveSelf ? _shown : 0f;

    /// <summary>True while the object is active and not on its way out.</summary>
    public bool IsShowing => SceneObject.ActiveSelf && !_hiding;

    /// <summary>True while a fade in or out is under way.</summary>
    public bool IsFading => _tween.IsActive;

    /// <summary>Activates the object and fades it in from where it stands (from nothing when it was inactive).</summary>
    public void Show()
    {
        FindLooks();
        if (!SceneObject.ActiveSelf)
        {
            Apply(0f);
            SceneObject.SetActive(true);
        }
        else if (!_hiding)
            return;
        _hiding = false;
        SetInteractable(true);
        Fade(1f, null);
    }

    /// <summary>Fades the object out from where it stands, taking no taps meanwhile, and deactivates it at the end.</summary>
    public void Hide()
    {
        if (!SceneObject.ActiveSelf || _hiding)
            return;
        FindLooks();
        _hiding = true;
        SetInteractable(false);
        Fade(0f, _hidden);
    }

    private void Fade(float to, Action? done)
    {
        _tween.Kill();
        _tween = Runtime.Tweens.To(_getShown, _setShown, to, Duration * MathF.Abs(to - _shown)).SetEase(Ease.OutQuad);
        if (done is not null)
            _tween.OnComplete(done);
    }

    private void SetInteractable(bool interactable)
    {
        if (_group is not null)
            _group.Interactable = interactable;
    }

    private void Apply(float shown)
    {
        _shown = shown;
        if (_group is not null)
            _group.Alpha = shown;
        if ((ScaleGroup ?? _group) is { } scaled)
            scaled.Scale = HiddenScale + ((1f - HiddenScale) * shown);
        for (var i = 0; i < _sprites.Count; i++)
            _sprites[i].Color = _spriteColours[i] with { A = _spriteColours[i].A * shown };
        for (var i = 0; i < _shapes.Count; i++)
            _shapes[i].Color = _shapeColours[i] with { A = _shapeColours[i].A * shown };
    }

    /// <summary>Finds what to fade once, the first time it is needed, keeping the sprites' authored colours.</summary>
    private void FindLooks()
    {
        if (_found)
            return;
        _found = true;
        _group = SceneObject.GetComponent<CanvasGroup>();
        SceneObject.GetComponentsInChildren(_sprites, includeInactive: true);
        SceneObject.GetComponentsInChildren(_shapes, includeInactive: true);
        _spriteColours = new Color[_sprites.Count];
        for (var i = 0; i < _sprites.Count; i++)
            _spriteColours[i] = _sprites[i].Color;
        _shapeColours = new Color[_shapes.Count];
        for (var i = 0; i < _shapes.Count; i++)
            _shapeColours[i] = _shapes[i].Color;
    }
}
