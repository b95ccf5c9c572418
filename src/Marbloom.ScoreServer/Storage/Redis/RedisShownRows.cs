using StackExchange.Redis;

namespace Marbloom.ScoreServer.Storage.Redis;

/// <summary>Reads players' shown rows from their hashes, many in one script.</summary>
internal static class RedisShownRows
{
    /// <summary>Players one script reads at most, so a load does not hold Redis from others for long.</summary>
    private const int CHUNK = 1_000;

    /// <summary>Scripts in flight at once while many rows are read: Redis works on one while the others travel.</summary>
    private const int CHUNKS_IN_FLIGHT = 4;

    /// <summary>The shown rows of <paramref name="ids"/> and the least change count they were read at; players that are gone are left out.</summary>
    public static async Task<(long Count, List<KeyValuePair<string, ShownRow>> Rows)> ReadAsync(IDatabase redis, IReadOnlyList<string> ids)
    {
        var rows = new List<KeyValuePair<string, ShownRow>>(ids.Count);
        var count = long.MaxValue;
        var inFlight = new Queue<(int Start, Task<RedisResult> Reply)>();
        for (var start = 0; start < ids.Count || inFlight.Count > 0;)
        {
            if (start < ids.Count && inFlight.Count < CHUNKS_IN_FLIGHT)
            {
                inFlight.Enqueue((start, Read(redis, ids, start)));
                start += CHUNK;
                continue;
            }

            var (first, reply) = inFlight.Dequeue();
            var result = (RedisResult[])(await reply)!;
            count = Math.Min(count, (long)result[0]);
            for (var i = 1; i < result.Length; i++)
            {
                var fields = (RedisValue[])result[i]!;
                if (fields[0].IsNull)
                    continue;
                rows.Add(new(ids[first + i - 1], ShownRow.Of((string)fields[0]!, fields[1] == "1", (string?)fields[2] ?? "", (string?)fields[3] ?? "")));
            }
        }

        return (count == long.MaxValue ? 0 : count, rows);
    }

    private static Task<RedisResult> Read(IDatabase redis, IReadOnlyList<string> ids, int start)
    {
        var keys = new RedisKey[Math.Min(CHUNK, ids.Count - start) + 1];
        keys[0] = RedisScoreStore.CHANGE_COUNT;
        for (var i = 1; i < keys.Length; i++)
            keys[i] = RedisScoreStore.PLAYER_PREFIX + ids[start + i - 1];
        return redis.ScriptEvaluateAsync(RedisScripts.SHOWN, keys);
    }
}
