using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Rules;

namespace Marbloom.Game.Board;

/// <summary>
/// What a level's board has besides marbles, drawn on its cells: a stone, a cracked stone, and a pin mark on the marbles
/// that never fall. A hit stone jolts as it cracks and swells and fades as it breaks. The sprites are made for the
/// first board that has features and reused after; a tournament board makes none.
/// </summary>
public sealed class BoardFeatures : Component
{
    private const float STONE_SHARE = 0.9f;
    private const float PIN_SHARE = 1.02f;
    private const float CRACK_TIME = 0.25f;
    private const float BREAK_TIME = 0.35f;
    private const int STONE_SORTING_ORDER = -1;
    private const int PIN_SORTING_ORDER = 1;

    public Sprite? StoneSprite;

    public Sprite? CrackedSprite;

    public Sprite? PinSprite;

    private readonly List<SpriteRenderer> _marks = [];
    private float[] _hitAt = [];
    private bool[] _broken = [];
    private BoardLayout _layout = null!;
    private BoardGrid _grid = null!;
    private int _count;
    private bool _animating;

    /// <summary>The mark drawn on a cell's place (by <see cref="BoardGrid.IndexOf"/>), or null when it has none.</summary>
    public SpriteRenderer? MarkAt(int index) =>
        index < _count && _marks[index].SceneObject.ActiveSelf ? _marks[index] : null;

    /// <summary>Draws the features of <paramref name="grid"/> as it stands, still.</summary>
    public void Show(BoardGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        _animating = false;
        if (!grid.HasFeatures && _marks.Count == 0)
            return;
        _grid = grid;
        _count = grid.Count;
        if (_hitAt.Length < _count)
        {
            _hitAt = new float[_count];
            _broken = new bool[_count];
        }
        for (var i = 0; i < _count; i++)
        {
            if (i == _marks.Count)
                _marks.Add(NewMark());
            _hitAt[i] = float.NegativeInfinity;
            Draw(grid, i);
        }
        for (var i = _count; i < _marks.Count; i++)
            _marks[i].SceneObject.SetActive(false);
    }

    /// <summary>Starts the crack or break of each stone a pop hit, and takes the pins off marbles that popped.</summary>
    public void Hit(BoardGrid grid, PopResult pop)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(pop);
        if (!grid.HasFeatures)
            return;
        var now = Runtime.Time.Time;
        for (var i = 0; i < pop.Stones.Count; i++)
        {
            var index = grid.IndexOf(pop.Stones[i].Cell);
            _hitAt[index] = now;
            _broken[index] = pop.Stones[i].Broken;
            _marks[index].Sprite = CrackedSprite;
            _animating = true;
        }
        for (var i = 0; i < pop.Popped.Count; i++)
        {
            var index = grid.IndexOf(pop.Popped[i].Cell);
            if (grid.KindOf(index) == CellKind.Open && _hitAt[index] == float.NegativeInfinity)
                _marks[index].SceneObject.SetActive(false);
        }
    }

    protected override void OnCreate() => _layout = SceneObject.GetRequiredComponent<BoardLayout>();

    protected override void OnUpdate()
    {
        if (!_animating)
            return;
        var now = Runtime.Time.Time;
        var still = true;
        for (var i = 0; i < _count; i++)
        {
            var elapsed = now - _hitAt[i];
            if (elapsed < 0f || float.IsInfinity(elapsed))
                continue;
            var mark = _marks[i];
            var size = _layout.CellSize * STONE_SHARE;
            if (_broken[i])
            {
                var t = MathF.Min(1f, elapsed / BREAK_TIME);
                mark.Size = new Vector2(size * (1f + (0.35f * t)), size * (1f + (0.35f * t)));
                mark.Color = new Color(1f, 1f, 1f, 1f - t);
                if (t >= 1f)
                    End(i);
                else
                    still = false;
                continue;
            }
            var crack = MathF.Min(1f, elapsed / CRACK_TIME);
            // A jolt from side to side that dies away.
            var offset = MathF.Sin(crack * MathF.PI * 6f) * (1f - crack) * _layout.CellSize * 0.06f;
            mark.Transform.Position = Place(i) + new Vector3(offset, 0f, 0f);
            if (crack >= 1f)
                _hitAt[i] = float.NegativeInfinity;
            else
                still = false;
        }
        _animating = !still;
    }

    private void End(int index)
    {
        _hitAt[index] = float.NegativeInfinity;
        _marks[index].SceneObject.SetActive(false);
    }

    private void Draw(BoardGrid grid, int index)
    {
        var mark = _marks[index];
        var kind = grid.KindOf(index);
        var sprite = kind switch
        {
            CellKind.Stone => StoneSprite,
            CellKind.CrackedStone => CrackedSprite,
            CellKind.Pinned => PinSprite,
            _ => null,
        };
        mark.SceneObject.SetActive(sprite is not null);
        if (sprite is null)
            return;
        var pinned = kind == CellKind.Pinned;
        var size = _layout.CellSize * (pinned ? PIN_SHARE : STONE_SHARE);
        mark.Sprite = sprite;
        mark.Color = Color.White;
        mark.Size = new Vector2(size, size);
        mark.SortingOrder = pinned ? PIN_SORTING_ORDER : STONE_SORTING_ORDER;
        // The pin's bezel rings the marble, in front of it.
        mark.Transform.Position = Place(index) + (pinned ? new Vector3(0f, 0f, -0.2f) : Vector3.Zero);
    }

    private Vector3 Place(int index)
    {
        return _layout.CellPosition(_grid.CellAt(index)) + new Vector3(0f, 0f, 0.05f);
    }

    private SpriteRenderer NewMark()
    {
        var mark = SceneObject.Scene.CreateObject("Feature", Transform);
        var renderer = mark.AddComponent<SpriteRenderer>();
        mark.SetActive(false);
        return renderer;
    }
}
