namespace Marbloom.Desktop.Hosting;

/// <summary>
/// When one frame began and finished each part of its work, in stopwatch ticks, how long of it a seeded run spent waiting
/// for web answers, and what the main thread had allocated before and after it.
/// </summary>
internal readonly record struct FrameSample(long Start, long AwaitingWeb, long Updated, long Drawn, long Presented, long AllocatedBefore, long AllocatedAfter);
