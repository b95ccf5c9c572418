namespace Marbloom.Game.Board;

/// <summary>
/// What releasing a chain did, in the order the views play it: the pop, the falls and drops, then a reshuffle when the
/// board was left without a chain. The round fills the same instance at every release.
/// </summary>
public sealed class ReleaseResult
{
    internal readonly List<MarbleMove> FallList = new(BoardGrid.COLUMNS * BoardGrid.ROWS);
    internal readonly List<MarbleMove> DropList = new(BoardGrid.COLUMNS * BoardGrid.ROWS);
    internal readonly List<MarbleMove> ShuffleList = new(BoardGrid.COLUMNS * BoardGrid.ROWS);

    /// <summary>False when the chain sprang back: too short, or the round is over. Nothing else changed then.</summary>
    public bool Popped { get; internal set; }

    public PopResult Pop { get; } = new();

    /// <summary>Marbles that fell into gaps, bottom to top within each column, columns from the left.</summary>
    public IReadOnlyList<MarbleMove> Falls => FallList;

    /// <summary>New marbles, each starting above the board, lowest first within each column, columns from the left.</summary>
    public IReadOnlyList<MarbleMove> Drops => DropList;

    /// <summary>Where each marble went when the board was reshuffled; empty when it was not.</summary>
    public IReadOnlyList<MarbleMove> Shuffle => ShuffleList;

    public bool Reshuffled => ShuffleList.Count > 0;

    internal void Clear()
    {
        Popped = false;
        Pop.Clear();
        FallList.Clear();
        DropList.Clear();
        ShuffleList.Clear();
    }
}
