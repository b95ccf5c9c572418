namespace Marbloom.Rules;

public enum LevelState
{
    Playing,

    /// <summary>Every goal was met; the moves left count towards the stars.</summary>
    Won,

    /// <summary>The moves ran out, or the board was left with no chain a reshuffle could make, before the goals were met.</summary>
    Failed,
}
