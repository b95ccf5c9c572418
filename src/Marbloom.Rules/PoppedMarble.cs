namespace Marbloom.Rules;

/// <summary>A marble taken off the board by a pop; <paramref name="ByBloom"/> when a bloom's burst took it rather than the chain.</summary>
public readonly record struct PoppedMarble(Cell Cell, Marble Marble, bool ByBloom);
