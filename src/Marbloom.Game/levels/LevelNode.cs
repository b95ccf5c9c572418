using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Levels;

/// <summary>
/// One level on the path (the "LevelNode" template): its number on a round face, its stars under it, a glow that
/// pulses behind the next level to play, a lock over the ones after it, and a trail of dots towards the next node.
/// A tap tells the map; a locked node answers it with a short wiggle.
/// </summary>
public sealed class LevelNode : Component
{
    public const string REFUSE_SOUND = "Refuse";
    private const float WIGGLE_SECONDS = 0.4f;
    private const float WIGGLE_PIXELS = 9f;
    private const float PULSE_SECONDS = 1.2f;

    /// <summary>The face's colour for a won level, the next one and a locked one.</summary>
    public Color WonColor = Color.White;
    public Color NextColor = Color.White;
    public Color LockedColor = Color.White;

    private readonly Action _tapped;
    private RectTransform _face = null!;
    private Image _faceImage = null!;
    private TextLabel _number = null!;
    private TextLabel _stars = null!;
    private SceneObject _lock = null!;
    private RectTransform _glow = null!;
    private Button _button = null!;
    private readonly List<RectTransform> _dots = [];
    private Vector2 _glowSize;
    private float _wiggleStart = float.NegativeInfinity;
    private bool _found;

    public LevelNode() => _tapped = () => Map?.Tapped(this);

    /// <summary>The map that placed the node; told of its taps.</summary>
    public LevelMap? Map { get; set; }

    public int Number { get; private set; }

    public LevelNodeLook Look { get; private set; }

    /// <summary>The stars the node shows, 0 to 3.</summary>
    public int Stars { get; private set; }

    /// <summary>True while the node shakes off a tap it refused.</summary>
    public bool IsWiggling => Runtime.Time.Time - _wiggleStart < WIGGLE_SECONDS;

    /// <summary>Whether a tap reaches the node: off while the touch is a drag along the path.</summary>
    public bool TakesTaps
    {
        get => _found && _button.Interactable;
        set
        {
            FindParts();
            _button.Interactable = value;
        }
    }

    /// <summary>Shows the node as level <paramref name="number"/> with its look and stars.</summary>
    public void Show(int number, LevelNodeLook look, int stars, string lockedText)
    {
        FindParts();
        Number = number;
        Look = look;
        Stars = stars;
        _number.Text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _number.SceneObject.SetActive(look != LevelNodeLook.Locked);
        _lock.SetActive(look == LevelNodeLook.Locked);
        _glow.SceneObject.SetActive(look == LevelNodeLook.Next);
        _faceImage.Color = look switch { LevelNodeLook.Won => WonColor, LevelNodeLook.Next => NextColor, _ => LockedColor };
        _stars.Text = look == LevelNodeLook.Locked ? lockedText : StarText(stars);
    }

    /// <summary>Lays the trail's dots towards the next node, <paramref name="towards"/> away; none for the last node.</summary>
    public void PointTrail(Vector2? towards)
    {
        FindParts();
        for (var i = 0; i < _dots.Count; i++)
        {
            _dots[i].SceneObject.SetActive(towards is not null);
            if (towards is { } step)
                _dots[i].AnchoredPosition = step * ((i + 1f) / (_dots.Count + 1f));
        }
    }

    /// <summary>The refusal of a locked level: a short shake of the face and the refuse sound.</summary>
    public void Wiggle()
    {
        _wiggleStart = Runtime.Time.Time;
        Globals.SoundManager?.Play(REFUSE_SOUND);
    }

    protected override void OnCreate() => FindParts();

    protected override void OnDestroy()
    {
        if (_found)
            _button.Clicked -= _tapped;
    }

    // Found on first need: the map places its nodes as it makes them, which may be before they are created.
    private void FindParts()
    {
        if (_found)
            return;
        _found = true;
        _face = Part("Face");
        _faceImage = _face.SceneObject.GetRequiredComponent<Image>();
        _button = _face.SceneObject.GetRequiredComponent<Button>();
        _number = Part("Face/Number").SceneObject.GetRequiredComponent<TextLabel>();
        _lock = Part("Face/Lock").SceneObject;
        _stars = Part("Stars").SceneObject.GetRequiredComponent<TextLabel>();
        _glow = Part("Glow");
        _glowSize = _glow.SizeDelta;
        var trail = Part("Trail");
        for (var i = 0; i < trail.ChildCount; i++)
            _dots.Add((RectTransform)trail.GetChild(i));
        _button.Clicked += _tapped;
    }

    protected override void OnUpdate()
    {
        if (!_found)
            return;
        var now = Runtime.Time.Time;
        var shake = 0f;
        if (IsWiggling)
        {
            var t = (now - _wiggleStart) / WIGGLE_SECONDS;
            shake = MathF.Sin(t * MathF.PI * 6f) * WIGGLE_PIXELS * (1f - t);
        }
        _face.AnchoredPosition = new Vector2(shake, _face.AnchoredPosition.Y);
        if (Look == LevelNodeLook.Next)
            _glow.SizeDelta = _glowSize * (1f + (0.1f * MathF.Sin(now * MathF.Tau / PULSE_SECONDS)));
    }

    private RectTransform Part(string path) =>
        Transform.Find(path) as RectTransform ?? throw new InvalidOperationException($"{nameof(LevelNode)} '{SceneObject.Name}' has no part \"{path}\"");

    private static string StarText(int stars) => stars switch { 0 => "☆☆☆", 1 => "★☆☆", 2 => "★★☆", _ => "★★★" };
}
