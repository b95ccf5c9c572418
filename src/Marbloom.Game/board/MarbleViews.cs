using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Physics;
using Marbloom.Engine.Rendering;

namespace Marbloom.Game.Board;

/// <summary>
/// The marble copies on screen and the cell each one stands for. Copies are made once, two per cell, and parked when
/// not shown, so a release takes and returns copies without making any. A release's moves are staged: between
/// <see cref="BeginMoves"/> and <see cref="EndMoves"/> views go to their new cells while the old cells still read as
/// before, since a marble may land on a cell another one is leaving.
/// </summary>
public sealed class MarbleViews : Component
{
    /// <summary>The only layer the touch's ray looks at.</summary>
    public const int MARBLE_LAYER = 8;

    /// <summary>The copy made for each cell: a <see cref="MarbleView"/>, a <see cref="SpriteRenderer"/>, a <see cref="SphereCollider"/>.</summary>
    public SceneObject? MarbleTemplate;

    /// <summary>One sprite per <see cref="MarbleColor"/>, in its order.</summary>
    public List<Sprite> MarbleSprites = [];

    private readonly Stack<MarbleView> _spare = new();
    private readonly List<MarbleView> _fading = [];
    private MarbleView?[] _views = [];
    private MarbleView?[] _next = [];
    private BoardGrid _grid = null!;
    private BoardLayout _layout = null!;

    public MarbleView ViewAt(Cell cell) => _views[_grid.IndexOf(cell)]!;

    /// <summary>Makes the copies for <paramref name="grid"/>, sized by <paramref name="layout"/>; false, logged, without a template.</summary>
    public bool Build(BoardGrid grid, BoardLayout layout)
    {
        ArgumentNullException.ThrowIfNull(grid);
        _grid = grid;
        _layout = layout ?? throw new ArgumentNullException(nameof(layout));
        _views = new MarbleView?[grid.Count];
        _next = new MarbleView?[grid.Count];
        if (MarbleTemplate is null)
        {
            Log.Error($"{nameof(MarbleViews)} on '{SceneObject.Name}' has no {nameof(MarbleTemplate)}.");
            return false;
        }
        for (var i = 0; i < grid.Count * 2; i++)
        {
            var copy = Runtime.Instantiate(MarbleTemplate, Transform);
            copy.Layer = MARBLE_LAYER;
            copy.SetActive(false);
            var view = copy.GetRequiredComponent<MarbleView>();
            if (copy.TryGetComponent<SphereCollider>(out var collider))
                collider.Radius = layout.ColliderRadius;
            _spare.Push(view);
        }
        return true;
    }

    /// <summary>The cell whose marble is <paramref name="marble"/>; false for any other object.</summary>
    public bool TryCellOf(SceneObject marble, out Cell cell)
    {
        for (var i = 0; i < _views.Length; i++)
        {
            if (_views[i] is { } view && view.SceneObject == marble)
            {
                cell = _grid.CellAt(i);
                return true;
            }
        }
        cell = default;
        return false;
    }

    /// <summary>Puts a view on every cell as <paramref name="grid"/> stands, with no animation.</summary>
    public void ShowBoard(BoardGrid grid)
    {
        _grid = grid ?? throw new ArgumentNullException(nameof(grid));
        ReturnFading();
        for (var i = 0; i < _views.Length; i++)
        {
            if (_views[i] is { } old)
                Park(old);
            _views[i] = null;
            var marble = grid[grid.CellAt(i)];
            if (!marble.IsEmpty)
                _views[i] = Take(marble, _layout.CellPosition(grid.CellAt(i)));
        }
    }

    /// <summary>Parks the views that popped at the release before, which have shrunk away by now.</summary>
    public void ReturnFading()
    {
        for (var i = 0; i < _fading.Count; i++)
            Park(_fading[i]);
        _fading.Clear();
    }

    public void BeginMoves() => Array.Copy(_views, _next, _views.Length);

    /// <summary>Takes the view off <paramref name="cell"/>, out of the ray's reach, and keeps it until the next release while it pops.</summary>
    public MarbleView? Fade(Cell cell)
    {
        var index = _grid.IndexOf(cell);
        if (_views[index] is not { } view)
            return null;
        view.SceneObject.Layer = 0;
        _fading.Add(view);
        _views[index] = null;
        _next[index] = null;
        return view;
    }

    /// <summary>Marks <paramref name="cell"/> as left; a move that lands there afterwards fills it again.</summary>
    public void Vacate(Cell cell) => _next[_grid.IndexOf(cell)] = null;

    /// <summary>The view on <paramref name="from"/>, now standing for <paramref name="to"/>; null when there is none.</summary>
    public MarbleView? Move(Cell from, Cell to)
    {
        if (_views[_grid.IndexOf(from)] is not { } view)
            return null;
        _next[_grid.IndexOf(to)] = view;
        return view;
    }

    /// <summary>A view of a new <paramref name="marble"/> shown at <paramref name="start"/>, standing for <paramref name="to"/>.</summary>
    public MarbleView Drop(Marble marble, Vector3 start, Cell to)
    {
        var view = Take(marble, start);
        _next[_grid.IndexOf(to)] = view;
        return view;
    }

    public void EndMoves() => (_views, _next) = (_next, _views);

    /// <summary>Makes every view show its cell's marble, as a bloom left by the chain changes one in place.</summary>
    public void FillGaps()
    {
        for (var i = 0; i < _views.Length; i++)
        {
            var cell = _grid.CellAt(i);
            var marble = _grid[cell];
            var view = _views[i];
            if (marble.IsEmpty)
            {
                if (view is not null)
                    Park(view);
                _views[i] = null;
            }
            else if (view is null)
            {
                _views[i] = Take(marble, _layout.CellPosition(cell));
            }
            else if (view.Marble != marble)
            {
                view.Show(marble, SpriteOf(marble), _layout.MarbleSize);
            }
        }
    }

    private MarbleView Take(Marble marble, Vector3 position)
    {
        var view = _spare.Count > 0 ? _spare.Pop() : Runtime.Instantiate(MarbleTemplate!, Transform).GetRequiredComponent<MarbleView>();
        view.SceneObject.Layer = MARBLE_LAYER;
        view.SceneObject.SetActive(true);
        view.Place(position);
        view.Show(marble, SpriteOf(marble), _layout.MarbleSize);
        return view;
    }

    private void Park(MarbleView view)
    {
        view.Place(view.Transform.Position);
        view.SceneObject.SetActive(false);
        _spare.Push(view);
    }

    private Sprite? SpriteOf(Marble marble) => (int)marble.Color < MarbleSprites.Count ? MarbleSprites[(int)marble.Color] : null;
}
