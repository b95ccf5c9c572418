using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Rules;

namespace Marbloom.Game.Board;

/// <summary>
/// The marble shown for each cell, from the copies of the <see cref="MarblePool"/> (two per cell, so a release that
/// drops a new marble on every cell while the old ones pop still makes none). A release's moves are staged: between
/// <see cref="BeginMoves"/> and <see cref="EndMoves"/> views go to their new cells while the old cells still read as
/// before, since a marble may land on a cell another one is leaving.
/// </summary>
public sealed class MarbleViews : Component
{
    private readonly List<MarbleView> _fading = [];
    private MarbleView?[] _views = [];
    private MarbleView?[] _next = [];
    private BoardGrid _grid = null!;
    private BoardLayout _layout = null!;
    private MarblePool _pool = null!;

    public MarbleView ViewAt(Cell cell) => _views[_grid.IndexOf(cell)]!;

    /// <summary>False on a cell that shows no marble: a level's hole or stone, or a cell a pop left empty.</summary>
    public bool HasView(Cell cell) => _views[_grid.IndexOf(cell)] is not null;

    /// <summary>
    /// Gets the copies ready for <paramref name="grid"/>, sized by <paramref name="layout"/>: enough for its cells, more
    /// made only for a larger board than any before; false when the pool has no template.
    /// </summary>
    public bool Build(BoardGrid grid, BoardLayout layout)
    {
        ArgumentNullException.ThrowIfNull(grid);
        _grid = grid;
        _layout = layout ?? throw new ArgumentNullException(nameof(layout));
        _views = new MarbleView?[grid.Count];
        _next = new MarbleView?[grid.Count];
        return _pool.Fill((grid.Count * 2) - _pool.Made, layout.ColliderRadius);
    }

    /// <summary>Parks every view, shown or fading, for a board about to be built afresh.</summary>
    public void Clear()
    {
        ReturnFading();
        for (var i = 0; i < _views.Length; i++)
        {
            if (_views[i] is { } view)
                _pool.Park(view);
            _views[i] = null;
        }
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
                _pool.Park(old);
            _views[i] = null;
            var marble = grid[grid.CellAt(i)];
            if (!marble.IsEmpty)
                _views[i] = _pool.Take(marble, _layout.CellPosition(grid.CellAt(i)), _layout.MarbleSize);
        }
    }

    /// <summary>Parks the views that popped at the release before, which have shrunk away by now.</summary>
    public void ReturnFading()
    {
        for (var i = 0; i < _fading.Count; i++)
            _pool.Park(_fading[i]);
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
        var view = _pool.Take(marble, start, _layout.MarbleSize);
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
                    _pool.Park(view);
                _views[i] = null;
            }
            else if (view is null)
            {
                _views[i] = _pool.Take(marble, _layout.CellPosition(cell), _layout.MarbleSize);
            }
            else if (view.Marble != marble)
            {
                _pool.Show(view, marble, _layout.MarbleSize);
            }
        }
    }

    protected override void OnCreate() => _pool = SceneObject.GetRequiredComponent<MarblePool>();
}
