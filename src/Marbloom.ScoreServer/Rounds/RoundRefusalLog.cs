using System.Globalization;

namespace Marbloom.ScoreServer.Rounds;

/// <summary>
/// Logs refused rounds at most once a minute for each kind of refusal, so a flood of bad rounds costs a line a minute:
/// the first refusal of the minute with its reason and address, and how many of its kind went unlogged since the
/// last line. The kinds are a fixed few, so no sender can make the log keep more.
/// </summary>
internal sealed class RoundRefusalLog(TimeProvider clock, Action<string> log)
{
    private static readonly TimeSpan INTERVAL = TimeSpan.FromMinutes(1);

    private readonly long[] _loggedAt = Enumerable.Repeat(long.MinValue, Enum.GetValues<RoundRefusalKind>().Length).ToArray();
    private readonly int[] _unlogged = new int[Enum.GetValues<RoundRefusalKind>().Length];
    private readonly Lock _gate = new();

    public void Refused(RoundRefusal refusal, string address)
    {
        var kind = (int)refusal.Kind;
        var now = clock.GetUtcNow().UtcTicks;
        int unlogged;
        lock (_gate)
        {
            if (_loggedAt[kind] != long.MinValue && now - _loggedAt[kind] < INTERVAL.Ticks)
            {
                _unlogged[kind]++;
                return;
            }

            _loggedAt[kind] = now;
            unlogged = _unlogged[kind];
            _unlogged[kind] = 0;
        }

        var more = unlogged == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $" ({unlogged} more of this kind since the last line)");
        log($"Refused a round from {address} with {refusal.Status}: {refusal.Reason}{more}");
    }
}
