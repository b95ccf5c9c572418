namespace Marbloom.Rules;

/// <summary>
/// What a place on a level's board is besides the marble it holds. A tournament board is open everywhere. Nothing holds a
/// column up: a falling marble passes holes, stones and pinned marbles to the lowest free open cell below it.
/// </summary>
public enum CellKind : byte
{
    /// <summary>A cell like any on the tournament board: its marble falls, pops and is reshuffled.</summary>
    Open,

    /// <summary>No cell at all: it never holds a marble, and no chain runs through it.</summary>
    Hole,

    /// <summary>A whole stone: it holds no marble and stays put; a pop beside it cracks it.</summary>
    Stone,

    /// <summary>A stone cracked once: the next pop beside it breaks it, and the cell is open from then on.</summary>
    CrackedStone,

    /// <summary>A marble that never falls and is never reshuffled; once it pops the cell is open.</summary>
    Pinned,
}
