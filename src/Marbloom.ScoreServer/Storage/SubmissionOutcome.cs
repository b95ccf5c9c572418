namespace Marbloom.ScoreServer.Storage;

/// <summary>
/// What a SetPlayer did besides storing: the week whose last accepted weekly score it repeats, when it was therefore
/// kept out of this week, and the verified bests its claims were cut to, when they claimed more.
/// </summary>
internal readonly record struct SubmissionOutcome(int? RepeatedWeek, VerifiedCap? Cap);

/// <summary>A claim above the identity's verified bests: the weekly score and best claimed, and the verified ones stored in their place.</summary>
internal readonly record struct VerifiedCap(int WeeklyClaimed, int WeeklyVerified, int BestClaimed, int BestVerified)
{
    /// <summary>The cap when either claim is above its verified best, else null.</summary>
    public static VerifiedCap? Of(int weeklyClaimed, int weeklyVerified, int bestClaimed, int bestVerified) =>
        weeklyClaimed > weeklyVerified || bestClaimed > bestVerified ? new VerifiedCap(weeklyClaimed, weeklyVerified, bestClaimed, bestVerified) : null;
}
