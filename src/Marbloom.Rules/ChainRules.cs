namespace Marbloom.Rules;

/// <summary>
/// Pops released chains on one board, by the board's rules. A chain of <see cref="RoundRules.MinChain"/> or more pops
/// and scores <see cref="RoundRules.ChainPoints"/> x n x n; a chain of <see cref="RoundRules.BloomLength"/> or more
/// leaves a bloom of its colour in its last cell. A chain holding a bloom scores its chain points
/// <see cref="RoundRules.BloomChainMultiplier"/> times, and each bloom in it bursts its 8 neighbours of any colour,
/// <see cref="RoundRules.BloomNeighbourPoints"/> each; a bloom caught in a burst pops like any marble and does not burst.
/// On a level's board a pop also hits each stone beside a popped marble (above, below, left or right of it) or inside a
/// burst, once a pop however many marbles touch it: a whole stone cracks, a cracked one breaks and opens its cell. A
/// pinned marble that pops opens its cell too. Stones score nothing.
/// </summary>
public sealed class ChainRules
{
    /// <summary>The steps to the 4 cells beside one, whose pops hit a stone.</summary>
    private static readonly (int Column, int Row)[] _beside = [(0, -1), (1, 0), (0, 1), (-1, 0)];

    private readonly BoardGrid _grid;
    private readonly RoundRules _rules;
    private readonly bool[] _popped;
    private readonly bool[] _hit;

    public ChainRules(BoardGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        _grid = grid;
        _rules = grid.Rules;
        _popped = new bool[grid.Count];
        _hit = new bool[grid.Count];
    }

    public static bool Pops(RoundRules rules, int chainLength)
    {
        ArgumentNullException.ThrowIfNull(rules);
        return chainLength >= rules.MinChain;
    }

    /// <summary>What a popped chain of <paramref name="chainLength"/> scores, with <paramref name="burstCount"/> marbles its blooms burst.</summary>
    /// <param name="throughBloom">Whether the chain holds a bloom, which multiplies its chain points.</param>
    public static int Score(RoundRules rules, int chainLength, int burstCount, bool throughBloom = false)
    {
        ArgumentNullException.ThrowIfNull(rules);
        var chainPoints = rules.ChainPoints * chainLength * chainLength;
        return (throughBloom ? chainPoints * rules.BloomChainMultiplier : chainPoints) + (rules.BloomNeighbourPoints * burstCount);
    }

    /// <summary>
    /// Pops <paramref name="chain"/>, leaving the popped cells empty (but for a new bloom) and filling
    /// <paramref name="result"/>; false, with the board untouched, for a chain too short to pop.
    /// </summary>
    public bool TryPop(Chain chain, PopResult result)
    {
        ArgumentNullException.ThrowIfNull(chain);
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        if (!Pops(_rules, chain.Count))
            return false;

        Array.Clear(_popped);
        var cells = chain.Cells;
        for (var i = 0; i < cells.Count; i++)
            Take(cells[i], result, byBloom: false);
        var throughBloom = false;
        for (var i = 0; i < cells.Count; i++)
        {
            if (result.Popped[i].Marble.IsBloom)
            {
                throughBloom = true;
                Burst(cells[i], result);
            }
        }

        for (var i = 0; i < result.Popped.Count; i++)
            _grid[result.Popped[i].Cell] = Marble.Empty;
        if (_grid.HasFeatures)
            HitStones(chain, result);

        Marble? bloom = null;
        var last = chain.Last;
        if (chain.Count >= _rules.BloomLength)
        {
            bloom = new Marble(chain.Color, isBloom: true);
            _grid[last] = bloom.Value;
        }
        result.Finish(chain.Count, bloom, last, Score(_rules, chain.Count, result.Popped.Count - chain.Count, throughBloom));
        return true;
    }

    /// <summary>
    /// What releasing <paramref name="chain"/> would score, its blooms' bursts included, with the board untouched; 0 for a
    /// chain too short to pop. The drag shows it as it grows, so it allocates nothing.
    /// </summary>
    public int ScoreIfPopped(Chain chain)
    {
        ArgumentNullException.ThrowIfNull(chain);
        if (!Pops(_rules, chain.Count))
            return 0;
        Array.Clear(_popped);
        var cells = chain.Cells;
        for (var i = 0; i < cells.Count; i++)
            _popped[_grid.IndexOf(cells[i])] = true;
        var throughBloom = false;
        var burst = 0;
        for (var i = 0; i < cells.Count; i++)
        {
            if (_grid[cells[i]].IsBloom)
            {
                throughBloom = true;
                burst += MarkBurst(cells[i]);
            }
        }
        return Score(_rules, chain.Count, burst, throughBloom);
    }

    private int MarkBurst(Cell centre)
    {
        var marked = 0;
        for (var row = centre.Row - 1; row <= centre.Row + 1; row++)
        {
            for (var column = centre.Column - 1; column <= centre.Column + 1; column++)
            {
                var cell = new Cell(column, row);
                if (_grid.Contains(cell) && !_grid[cell].IsEmpty && !_popped[_grid.IndexOf(cell)])
                {
                    _popped[_grid.IndexOf(cell)] = true;
                    marked++;
                }
            }
        }
        return marked;
    }

    private void Burst(Cell centre, PopResult result)
    {
        for (var row = centre.Row - 1; row <= centre.Row + 1; row++)
        {
            for (var column = centre.Column - 1; column <= centre.Column + 1; column++)
            {
                var cell = new Cell(column, row);
                if (_grid.Contains(cell) && !_grid[cell].IsEmpty && !_popped[_grid.IndexOf(cell)])
                    Take(cell, result, byBloom: true);
            }
        }
    }

    /// <summary>Opens the popped pinned cells and hits the stones beside the popped marbles and inside the bursts.</summary>
    private void HitStones(Chain chain, PopResult result)
    {
        Array.Clear(_hit);
        for (var i = 0; i < result.Popped.Count; i++)
        {
            var cell = result.Popped[i].Cell;
            if (_grid.KindOf(cell) == CellKind.Pinned)
                _grid.SetKind(cell, CellKind.Open);
            foreach (var (column, row) in _beside)
                Mark(new Cell(cell.Column + column, cell.Row + row));
        }
        for (var i = 0; i < chain.Count; i++)
        {
            if (!result.Popped[i].Marble.IsBloom)
                continue;
            var centre = chain.Cells[i];
            for (var row = centre.Row - 1; row <= centre.Row + 1; row++)
            {
                for (var column = centre.Column - 1; column <= centre.Column + 1; column++)
                    Mark(new Cell(column, row));
            }
        }
        for (var i = 0; i < _hit.Length; i++)
        {
            if (!_hit[i])
                continue;
            var cell = _grid.CellAt(i);
            var broken = _grid.KindOf(i) == CellKind.CrackedStone;
            _grid.SetKind(cell, broken ? CellKind.Open : CellKind.CrackedStone);
            result.Add(new StoneHit(cell, broken));
        }
    }

    private void Mark(Cell cell)
    {
        if (_grid.Contains(cell) && _grid.KindOf(cell) is CellKind.Stone or CellKind.CrackedStone)
            _hit[_grid.IndexOf(cell)] = true;
    }

    private void Take(Cell cell, PopResult result, bool byBloom)
    {
        _popped[_grid.IndexOf(cell)] = true;
        result.Add(new PoppedMarble(cell, _grid[cell], byBloom));
    }
}
