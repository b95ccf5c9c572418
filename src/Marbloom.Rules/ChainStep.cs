namespace Marbloom.Rules;

/// <summary>What a touch moving onto a cell did to the chain being dragged.</summary>
public enum ChainStep
{
    /// <summary>Nothing changed: not a neighbour of the last marble, another colour, already in the chain, or no chain.</summary>
    Refused,

    /// <summary>The cell's marble joined the end of the chain.</summary>
    Added,

    /// <summary>The touch went back onto the previous marble, so the last one left the chain.</summary>
    SteppedBack,
}
