using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.StateMachines;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Levels;

/// <summary>
/// The level path: <see cref="Count"/> nodes winding up from the bottom of <see cref="Content"/>, which a drag scrolls
/// (with a little momentum after the finger lets go, always clamped to the path's ends). Each showing reads the stars
/// from the settings, so the next level (the one after the furthest won) glows and the ones after it are locked, and
/// scrolls to bring the next level into view. A tap on an open node hands its number to <see cref="Flow"/>'s "level"
/// and sends "CARD"; a drag that moves further than a tap does reaches no node.
/// </summary>
public sealed class LevelMap : Component
{
    public const string CARD_EVENT = "CARD";
    public const string LEVEL_VARIABLE = "level";
    public const string LOCKED_KEY = "Locked";
    private const float TAP_SLOP = 12f;
    private const float MOMENTUM_DECAY = 5f;
    private const float MIN_SPEED = 20f;

    /// <summary>The node template the path is made of.</summary>
    public SceneObject? NodeTemplate;

    /// <summary>What scrolls: a full-width rect anchored to the bottom of the map, the nodes inside it.</summary>
    public RectTransform? Content;

    /// <summary>The screen flow, told which level was tapped.</summary>
    public StateMachine? Flow;

    /// <summary>A panel over the map (the goal card); while it shows, the map neither scrolls nor takes taps.</summary>
    public FadeTransition? Cover;

    /// <summary>Nodes on the path; levels missing from the content show locked.</summary>
    public int Count = 30;

    /// <summary>Height from one node to the next, canvas units.</summary>
    public float Spacing = 140f;

    /// <summary>How far the path winds to either side of the middle.</summary>
    public float Sway = 140f;

    /// <summary>Space below the first node and above the last (under the map's header).</summary>
    public float BottomMargin = 110f;
    public float TopMargin = 190f;

    private readonly List<LevelNode> _nodes = [];
    private Canvas _canvas = null!;
    private bool _dragging;
    private float _lastY;
    private float _travel;
    private float _velocity;

    /// <summary>How far up the path the map is scrolled, from 0 (level 1 at the bottom) to <see cref="MaxScroll"/>.</summary>
    public float Scroll { get; private set; }

    public float MaxScroll => MathF.Max(0f, BottomMargin + ((Count - 1) * Spacing) + TopMargin - ViewHeight);

    public IReadOnlyList<LevelNode> Nodes => _nodes;

    /// <summary>The levels there are to play, so the flow knows when "Next" after the last goes back to the map.</summary>
    public int LevelCount() => Math.Min(Count, GameLevels.Of(Runtime).Count);

    /// <summary>Where a level's node sits above the content's bottom edge, canvas units.</summary>
    public Vector2 NodePosition(int number)
    {
        var i = number - 1;
        return new Vector2(Sway * MathF.Sin(i * 0.8f), BottomMargin + (i * Spacing));
    }

    /// <summary>Scrolls to <paramref name="scroll"/>, clamped to the path's ends; the momentum stops.</summary>
    public void ScrollTo(float scroll)
    {
        _velocity = 0f;
        Apply(scroll);
    }

    /// <summary>A node's tap: an open level goes to its card, a locked one wiggles.</summary>
    public void Tapped(LevelNode node)
    {
        if (node.Look == LevelNodeLook.Locked)
        {
            node.Wiggle();
            return;
        }
        if (Flow is null)
            return;
        Flow.Variables.Get<int>(LEVEL_VARIABLE).Value = node.Number;
        Flow.SendEvent(CARD_EVENT);
    }

    /// <summary>Reads the stars again and scrolls the next level into view, as the map does each time it shows.</summary>
    public void Refresh()
    {
        var next = LevelProgress.Furthest() + 1;
        var playable = LevelCount();
        var locked = Globals.Localizer?.Translate(LOCKED_KEY) ?? LOCKED_KEY;
        for (var i = 0; i < _nodes.Count; i++)
        {
            var node = _nodes[i];
            var n = i + 1;
            var look = n > next || n > playable ? LevelNodeLook.Locked : n == next ? LevelNodeLook.Next : LevelNodeLook.Won;
            node.Show(n, look, LevelProgress.Stars(n), locked);
        }
        // The next level a little below the middle, so the way on shows above it.
        ScrollTo(NodePosition(Math.Min(next, Count)).Y - (ViewHeight * 0.4f));
    }

    protected override void OnCreate()
    {
        _canvas = Transform.Root.SceneObject.GetRequiredComponent<Canvas>();
        if (NodeTemplate is null || Content is null)
        {
            Log.Error($"{nameof(LevelMap)} on '{SceneObject.Name}' needs a {nameof(NodeTemplate)} and a {nameof(Content)}.");
            return;
        }
        Content.SizeDelta = new Vector2(Content.SizeDelta.X, BottomMargin + ((Count - 1) * Spacing) + TopMargin);
        for (var n = 1; n <= Count; n++)
        {
            var copy = Runtime.Instantiate(NodeTemplate, Content);
            copy.Name = $"Level {n}";
            copy.RectTransform!.AnchoredPosition = NodePosition(n);
            var node = copy.GetRequiredComponent<LevelNode>();
            node.Map = this;
            node.PointTrail(n < Count ? NodePosition(n + 1) - NodePosition(n) : null);
            _nodes.Add(node);
        }
        Refresh();
    }

    protected override void OnEnable()
    {
        if (_nodes.Count > 0)
            Refresh();
    }

    protected override void OnUpdate()
    {
        var pointer = Runtime.Pointer;
        var y = pointer.Position.Y / _canvas.ScaleFactor;
        var covered = Cover is { IsShowing: true } || SceneObject.GetComponent<CanvasGroup>() is { Interactable: false };
        if (pointer.WentDown && !covered)
        {
            _dragging = true;
            _lastY = y;
            _travel = 0f;
            _velocity = 0f;
            SetTaps(true);
        }
        else if (_dragging && pointer.IsDown)
        {
            var step = y - _lastY;
            _lastY = y;
            _travel += MathF.Abs(step);
            if (_travel > TAP_SLOP)
                SetTaps(false);
            var dt = Runtime.Time.DeltaTime;
            if (dt > 0f)
                _velocity = (_velocity * 0.5f) + (step / dt * 0.5f);
            Apply(Scroll + step);
        }
        else
        {
            _dragging = false;
            if (MathF.Abs(_velocity) > MIN_SPEED)
            {
                var dt = Runtime.Time.DeltaTime;
                Apply(Scroll + (_velocity * dt));
                _velocity *= MathF.Exp(-MOMENTUM_DECAY * dt);
            }
            else
                _velocity = 0f;
        }
    }

    private float ViewHeight => ((RectTransform)Transform).Rect.Height;

    private void Apply(float scroll)
    {
        var clamped = Math.Clamp(scroll, 0f, MaxScroll);
        if (clamped != scroll)
            _velocity = 0f;
        Scroll = clamped;
        if (Content is not null)
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, -Scroll);
    }

    private void SetTaps(bool on)
    {
        foreach (var node in _nodes)
        {
            if (node.TakesTaps != on)
                node.TakesTaps = on;
        }
    }
}
