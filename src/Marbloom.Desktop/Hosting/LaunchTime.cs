using System.Diagnostics;

namespace Marbloom.Desktop.Hosting;

/// <summary>
/// How long ago the process started, by the system's record of its start, so the runtime's own start-up before Main
/// counts too (to the system's clock tick, 10 ms on Linux).
/// </summary>
internal static class LaunchTime
{
    public static TimeSpan Elapsed()
    {
        using var process = Process.GetCurrentProcess();
        return DateTime.UtcNow - process.StartTime.ToUniversalTime();
    }
}
