namespace Marbloom.Rules;

/// <summary>
/// What releasing a chain did, in the order the views play it: the pop, the falls and drops, then a reshuffle when the
/// board was left without a chain. The round fills the same instance at every release.
/// </summary>
public sealed class ReleaseResult
{
    internal readonly List<MarbleMove> FallList;
    internal readonly List<MarbleMove> DropList;
    internal readonly List<MarbleMove> ShuffleList;

    /// <summary>Room for the moves of a board of <paramref name="cells"/> marbles, made once.</summary>
    internal ReleaseResult(int cells)
    {
        FallList = new List<MarbleMove>(cells);
        DropList = new List<MarbleMove>(cells);
        ShuffleList = new List<MarbleMove>(cells);
        Pop = new PopResult(cells);
    }

    /// <summary>False when the chain sprang back: too short, or the round is over. Nothing else changed then.</summary>
    public bool Popped { get; internal set; }

    public PopResult Pop { get; }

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
