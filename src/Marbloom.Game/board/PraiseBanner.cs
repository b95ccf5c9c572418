using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Tweens;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Board;

/// <summary>
/// A short word of praise near the top of the board for a long chain that popped: it drops in and fades in, holds, then
/// rises a little and fades out, all within a second. A longer chain earns a bigger word; a new one cuts the last short.
/// </summary>
public sealed class PraiseBanner : Component
{
    public const string NICE_KEY = "PraiseNice";
    public const string BLOOM_KEY = "PraiseBloom";
    public const string MARVELLOUS_KEY = "PraiseMarvellous";

    public TextLabel? Label;

    public int NiceLength = 5;

    public int BloomLength = 7;

    public int MarvellousLength = 10;

    public float Duration = 0.85f;

    public float InTime = 0.18f;

    public float OutTime = 0.25f;

    /// <summary>How far the banner drops as it comes in and rises as it goes, in canvas units.</summary>
    public float Travel = 24f;

    private RectTransform _rect = null!;
    private Image? _background;
    private Vector2 _rest;
    private Color _backgroundColor;
    private Color _labelColor;
    private float _shownAt;

    public bool IsShown => SceneObject.ActiveSelf;

    public string Text => Label?.Text ?? string.Empty;

    /// <summary>The translation key a popped chain of <paramref name="length"/> earns; null for a chain too short for praise.</summary>
    public string? KeyFor(int length) =>
        length >= MarvellousLength ? MARVELLOUS_KEY : length >= BloomLength ? BLOOM_KEY : length >= NiceLength ? NICE_KEY : null;

    /// <summary>Praises a popped chain of <paramref name="length"/>, if it is long enough.</summary>
    public void Praise(int length)
    {
        if (KeyFor(length) is not { } key)
            return;
        if (Label is not null)
            Label.Text = Globals.Localizer.Translate(key);
        _shownAt = Runtime.Time.Time;
        SceneObject.SetActive(true);
        Pose(0f);
    }

    public void Hide() => SceneObject.SetActive(false);

    protected override void OnCreate()
    {
        _rect = SceneObject.RectTransform ?? throw new InvalidOperationException($"'{SceneObject.Name}' needs a rect.");
        _background = SceneObject.GetComponent<Image>();
        _rest = _rect.AnchoredPosition;
        _backgroundColor = _background?.Color ?? Color.White;
        _labelColor = Label?.Color ?? Color.White;
        // Hidden here rather than at start: a banner shown before its first frame would be hidden again by its start.
        Hide();
    }

    protected override void OnUpdate()
    {
        var age = Runtime.Time.Time - _shownAt;
        if (age >= Duration)
            Hide();
        else
            Pose(age);
    }

    /// <summary>Places and fades the banner as it stands <paramref name="age"/> seconds after it was shown.</summary>
    private void Pose(float age)
    {
        float alpha;
        float offset;
        var leaving = age - (Duration - OutTime);
        if (age < InTime)
        {
            var t = age / InTime;
            alpha = t;
            offset = Travel * (1f - Easing.Evaluate(Ease.OutBack, t));
        }
        else if (leaving > 0f)
        {
            var t = MathF.Min(1f, leaving / OutTime);
            alpha = 1f - t;
            offset = Travel * Easing.Evaluate(Ease.InQuad, t);
        }
        else
        {
            alpha = 1f;
            offset = 0f;
        }
        _rect.AnchoredPosition = _rest + new Vector2(0f, offset);
        if (_background is not null)
            _background.Color = _backgroundColor with { A = _backgroundColor.A * alpha };
        if (Label is not null)
            Label.Color = _labelColor with { A = _labelColor.A * alpha };
    }
}
