namespace Marbloom.Rules;

/// <summary>How far a level's round has come on one goal, for the header's counter: <paramref name="Amount"/> of the goal's target so far.</summary>
public readonly record struct GoalProgress(LevelGoal Goal, int Amount)
{
    public bool IsMet => Amount >= Goal.Target;

    /// <summary>What is still wanted, 0 once the goal is met.</summary>
    public int Remaining => Math.Max(0, Goal.Target - Amount);
}
