using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Tweens;
using Marbloom.Rules;

namespace Marbloom.Game.Board;

/// <summary>
/// One marble on screen: its sprite, and the moves the board view plays on it. A move is one linear tween of the time
/// since it began, so a wait before a fall and the bounce at its end need no callback and no delegate made per move.
/// </summary>
public sealed class MarbleView : Component
{
    private const float HIGHLIGHT_SCALE = 1.18f;
    private const float BLOOM_SCALE = 1.08f;
    private const float POP_DURATION = 0.2f;
    private const float BOUNCE_HEIGHT = 0.12f;
    private const float BOUNCE_SHARE = 0.25f;
    private const float WIGGLE_DURATION = 0.25f;
    private const float WIGGLE_TURNS = 3f;

    /// <summary>How far a wiggle swings at first, as a share of the marble's size.</summary>
    private const float WIGGLE_SWING = 0.12f;

    private readonly Func<Vector3> _getScale;
    private readonly Action<Vector3> _setScale;
    private readonly Func<float> _getElapsed;
    private readonly Action<float> _setElapsed;
    private readonly Func<float> _getWiggle;
    private readonly Action<float> _setWiggle;
    private SpriteRenderer _renderer = null!;
    private SpriteRenderer? _glow;
    private bool _growing;
    private Vector3 _from;
    private Vector3 _to;
    private float _wait;
    private float _duration;
    private float _elapsed;
    private float _restScale = 1f;
    private bool _moving;
    private float _moveEnd;
    private float _size = 1f;
    private bool _wiggling;
    private float _wiggleElapsed;
    private Vector3 _wiggleRest;

    public MarbleView()
    {
        // Made once, so starting a tween on a marble allocates nothing.
        _getScale = () => Transform.LocalScale;
        _setScale = scale => Transform.LocalScale = scale;
        _getElapsed = () => _elapsed;
        _setElapsed = ApplyMove;
        _getWiggle = () => _wiggleElapsed;
        _setWiggle = ApplyWiggle;
    }

    public Marble Marble { get; private set; }

    /// <summary>True once the marble rests on its cell: no fall, drop or reshuffle move is under way or waiting to start.</summary>
    public bool HasLanded => !_moving;

    /// <summary>Shows <paramref name="marble"/> with the sprite of its colour; a bloom stands a little larger.</summary>
    public void Show(Marble marble, Sprite? sprite, float size)
    {
        Marble = marble;
        _size = size;
        _renderer.Sprite = sprite;
        _renderer.Size = new Vector2(size, size);
        _restScale = marble.IsBloom ? BLOOM_SCALE : 1f;
        Transform.LocalScale = new Vector3(_restScale);
        if (_glow is not null)
        {
            _glow.Enabled = marble.IsBloom;
            _glow.Size = new Vector2(size * 1.1f, size * 1.1f);
        }
    }

    public void SetHighlighted(bool highlighted)
    {
        Runtime.Tweens.Kill(_getScale);
        var scale = highlighted ? _restScale * HIGHLIGHT_SCALE : _restScale;
        Runtime.Tweens.To(_getScale, _setScale, new Vector3(scale), 0.08f).SetEase(Ease.OutQuad).SetId(_getScale);
    }

    /// <summary>Back to rest size with an overshoot, as a chain too short to pop lets go.</summary>
    public void SpringBack()
    {
        Runtime.Tweens.Kill(_getScale);
        Transform.LocalScale = new Vector3(_restScale * 0.85f);
        Runtime.Tweens.To(_getScale, _setScale, new Vector3(_restScale), 0.3f).SetEase(Ease.OutBack).SetId(_getScale);
    }

    /// <summary>A quick shake from side to side, dying away, as the board turns a move down; a marble on its way does not.</summary>
    public void Wiggle()
    {
        if (_moving)
            return;
        StopWiggle();
        _wiggleRest = Transform.Position;
        _wiggling = true;
        _wiggleElapsed = 0f;
        Runtime.Tweens.To(_getWiggle, _setWiggle, WIGGLE_DURATION, WIGGLE_DURATION).SetEase(Ease.Linear).SetId(_getWiggle);
    }

    public void PopOut()
    {
        Runtime.Tweens.Kill(_getScale);
        Runtime.Tweens.To(_getScale, _setScale, Vector3.Zero, POP_DURATION).SetEase(Ease.InBack).SetId(_getScale);
    }

    /// <summary>
    /// Waits <paramref name="wait"/> seconds where it stands, then falls to <paramref name="to"/> with a small bounce; a
    /// marble <paramref name="dropping"/> in from above the board grows from nothing on its way, so it never shows above the board.
    /// </summary>
    public void FallTo(Vector3 to, float wait, float duration, bool dropping = false)
    {
        StopWiggle();
        _growing = dropping;
        if (dropping)
        {
            Runtime.Tweens.Kill(_getScale);
            Transform.LocalScale = Vector3.Zero;
        }
        Runtime.Tweens.Kill(_getElapsed);
        _from = Transform.Position;
        _to = to;
        _wait = wait;
        _duration = duration;
        _elapsed = 0f;
        _moving = true;
        _moveEnd = wait + duration;
        Runtime.Tweens.To(_getElapsed, _setElapsed, _moveEnd, _moveEnd).SetEase(Ease.Linear).SetId(_getElapsed);
    }

    /// <summary>Puts the marble where it belongs at once, ending any move.</summary>
    public void Place(Vector3 position)
    {
        StopWiggle();
        Runtime.Tweens.Kill(_getElapsed);
        _moving = false;
        Transform.Position = position;
    }

    protected override void OnCreate()
    {
        _renderer = SceneObject.GetRequiredComponent<SpriteRenderer>();
        // A bloom shows a glint over its marble, from a child renderer when the template has one.
        _glow = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>() : null;
    }

    protected override void OnDestroy()
    {
        Runtime.Tweens.Kill(_getScale);
        Runtime.Tweens.Kill(_getElapsed);
        Runtime.Tweens.Kill(_getWiggle);
    }

    private void StopWiggle()
    {
        if (!_wiggling)
            return;
        Runtime.Tweens.Kill(_getWiggle);
        _wiggling = false;
        Transform.Position = _wiggleRest;
    }

    private void ApplyWiggle(float elapsed)
    {
        _wiggleElapsed = elapsed;
        var t = Math.Clamp(elapsed / WIGGLE_DURATION, 0f, 1f);
        var swing = WIGGLE_SWING * _size * (1f - t) * MathF.Sin(t * WIGGLE_TURNS * MathF.Tau);
        Transform.Position = _wiggleRest + new Vector3(swing, 0f, 0f);
        if (t >= 1f)
            _wiggling = false;
    }

    private void ApplyMove(float elapsed)
    {
        _elapsed = elapsed;
        // The last step of the tween hands over its end value exactly, where the share worked out below may fall short of 1.
        _moving = elapsed < _moveEnd;
        var t = _moving ? Math.Clamp((elapsed - _wait) / _duration, 0f, 1f) : 1f;
        var fallShare = 1f - BOUNCE_SHARE;
        var lift = 0f;
        float along;
        if (t < fallShare)
        {
            var f = t / fallShare;
            along = f * f;
        }
        else
        {
            along = 1f;
            var b = (t - fallShare) / BOUNCE_SHARE;
            lift = BOUNCE_HEIGHT * 4f * b * (1f - b);
        }
        Transform.Position = Vector3.Lerp(_from, _to, along) + new Vector3(0f, lift, 0f);
        if (_growing)
            Transform.LocalScale = new Vector3(_restScale * Math.Clamp((t - 0.35f) * 2.5f, 0f, 1f));
    }
}
