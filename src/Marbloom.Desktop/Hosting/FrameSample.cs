namespace Marbloom.Desktop.Hosting;

/// <summary>
/// When one frame began and finished each part of its work, in stopwatch ticks, and what the main thread had allocated
/// before and after it.
/// </summary>
internal readonly record struct FrameSample(long Start, long Updated, long Drawn, long Presented, long AllocatedBefore, long AllocatedAfter);
