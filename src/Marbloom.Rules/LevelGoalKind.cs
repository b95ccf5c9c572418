namespace Marbloom.Rules;

/// <summary>What a level asks for; a level has one to three goals and is won once all are met.</summary>
public enum LevelGoalKind
{
    /// <summary>Pop a number of marbles of one colour, by chains or bursts.</summary>
    Collect,

    /// <summary>Pop a number of chains long enough to leave a bloom.</summary>
    Blooms,

    /// <summary>Reach a score.</summary>
    Score,

    /// <summary>Break every stone on the board.</summary>
    Stones,
}
