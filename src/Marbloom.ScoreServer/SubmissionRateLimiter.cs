namespace Marbloom.ScoreServer;

/// <summary>
/// Counts submissions per client address in fixed windows of one clock minute. The counts of a finished window are
/// dropped when the next one begins, so memory stays bounded by the addresses seen in one minute.
/// </summary>
internal sealed class SubmissionRateLimiter(int perMinute, TimeProvider clock)
{
    private readonly Dictionary<string, int> _counts = [];
    private readonly Lock _lock = new();
    private long _window = long.MinValue;

    /// <summary>Takes one submission from the address's allowance; false once the minute's allowance is used up.</summary>
    public bool TryTake(string address)
    {
        var window = clock.GetUtcNow().ToUnixTimeSeconds() / 60;
        lock (_lock)
        {
            if (window != _window)
            {
                _counts.Clear();
                _window = window;
            }

            var count = _counts.GetValueOrDefault(address);
            if (count >= perMinute)
                return false;
            _counts[address] = count + 1;
            return true;
        }
    }
}
