namespace Marbloom.Rules;

/// <summary>
/// One marble going from one cell to another, for the views to tween. A marble dropped in from above the board starts on
/// a row above row 0 (-1 for the lowest start, -2 above it and so on), so it falls in from off the board.
/// </summary>
public readonly record struct MarbleMove(Cell From, Cell To, Marble Marble);
