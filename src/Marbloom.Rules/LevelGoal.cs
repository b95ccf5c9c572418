namespace Marbloom.Rules;

/// <summary>
/// One goal of a level: its kind, the amount it needs (marbles, blooms, points, or the board's stones), and for a
/// collect goal the colour, by its place in the rules' colours (-1 for the other kinds).
/// </summary>
public readonly record struct LevelGoal(LevelGoalKind Kind, int Target, int Colour);
