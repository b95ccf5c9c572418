namespace Marbloom.ScoreServer.Storage.Redis;

/// <summary>
/// The scripts of the Redis store. Each runs whole inside Redis, so a submission never interleaves with another for
/// the same player from any server, and an answer reads the player and the changes since its server last looked from
/// one moment. A board holds each score negated under a member of the player's reach time and id
/// (<see cref="RedisBoardMember"/>), so that its ascending order is the leaderboard's, ties included. Every
/// submission that moves a player on a board or changes how its rows are shown appends one change to the boards'
/// stream, numbered by the changes' counter, so each server keeps its own copy of the boards' order in step.
/// </summary>
internal static class RedisScripts
{
    /// <summary>
    /// KEYS: the player, the all-time board, the week's board, the changes' stream, the changes' counter. ARGV:
    /// default name, name or "", country, "1" to update the country, premium "1"/"0", score1 to score4, weekly score,
    /// week, now, the all-time member and the week member should either rise, the week board's time to live in
    /// seconds, the public id, the id, the stream's bound. Returns the repeated week or -1. A change (see
    /// <see cref="RedisBoardChange"/>) carries the player's shown fields as they now are and, for each board it moved
    /// on, the old member and its score (both left out when it was not there), the new member and its score.
    /// </summary>
    public const string SUBMIT = """
        local p = KEYS[1]
        local change = {}
        local function place(board, old, oldScore, new, score, prefix)
          if old then redis.call('ZREM', board, old) end
          redis.call('ZADD', board, -score, new)
          if old then
            change[#change + 1] = prefix .. 'old'
            change[#change + 1] = old
            change[#change + 1] = prefix .. 'old_score'
            change[#change + 1] = oldScore
          end
          change[#change + 1] = prefix .. 'new'
          change[#change + 1] = new
          change[#change + 1] = prefix .. 'score'
          change[#change + 1] = score
        end
        local shown = false
        local changed = false
        if redis.call('EXISTS', p) == 0 then
          redis.call('HSET', p, 'name', ARGV[1], 'country', ARGV[3], 'public', ARGV[16],
            'score1', 0, 'score2', 0, 'score3', 0, 'score4', 0, 'created', ARGV[12])
        else
          shown = redis.call('HMGET', p, 'name', 'country', 'premium', 'public')
        end
        if ARGV[2] ~= '' then redis.call('HSET', p, 'name', ARGV[2]) end
        if ARGV[4] == '1' then redis.call('HSET', p, 'country', ARGV[3]) end
        redis.call('HSET', p, 'premium', ARGV[5])
        local now = redis.call('HMGET', p, 'name', 'country', 'premium', 'public')
        if shown and (now[1] ~= shown[1] or now[2] ~= shown[2] or now[3] ~= shown[3]) then changed = true end
        local best = tonumber(ARGV[6])
        local held1 = tonumber(redis.call('HGET', p, 'score1'))
        if best > held1 then
          place(KEYS[2], redis.call('HGET', p, 'all_time_member'), held1, ARGV[13], best, 'a_')
          redis.call('HSET', p, 'score1', best, 'score1_reached', ARGV[12], 'all_time_member', ARGV[13])
        end
        for slot = 2, 4 do
          local score = tonumber(ARGV[5 + slot])
          if score > tonumber(redis.call('HGET', p, 'score' .. slot)) then redis.call('HSET', p, 'score' .. slot, score) end
        end
        local function week()
          local weekly = tonumber(ARGV[10])
          if weekly <= 0 then return -1 end
          local number = tonumber(ARGV[11])
          local held = tonumber(redis.call('HGET', p, 'week') or '')
          -- A server whose clock is still in an earlier week must not move the player back to it.
          if held and held > number then return -1 end
          local lastWeek = tonumber(redis.call('HGET', p, 'last_week') or '')
          local lastScore = tonumber(redis.call('HGET', p, 'last_score') or '')
          if lastWeek and lastWeek < number and lastScore == weekly then return lastWeek end
          local current = 0
          local old = false
          if held == number then
            current = tonumber(redis.call('HGET', p, 'week_score'))
            old = redis.call('HGET', p, 'week_member')
          end
          if weekly > current then
            place(KEYS[3], old, current, ARGV[14], weekly, 'w_')
            change[#change + 1] = 'week'
            change[#change + 1] = number
            redis.call('HSET', p, 'week', number, 'week_score', weekly, 'week_member', ARGV[14])
          end
          redis.call('EXPIRE', KEYS[3], ARGV[15])
          if not lastWeek or number > lastWeek then
            redis.call('HSET', p, 'last_week', number, 'last_score', weekly)
          elseif weekly > lastScore then
            redis.call('HSET', p, 'last_score', weekly)
          end
          return -1
        end
        local repeated = week()
        if changed or #change > 0 then
          local number = redis.call('INCR', KEYS[5])
          redis.call('XADD', KEYS[4], 'MAXLEN', '~', ARGV[18], number .. '-0', 'id', ARGV[17],
            'name', now[1] or '', 'country', now[2] or '', 'premium', now[3] or '0', 'public', now[4] or ARGV[16], unpack(change))
        end
        return repeated
        """;

    /// <summary>
    /// KEYS: the changes' counter, the changes' stream, the player. ARGV: the last change the caller holds, the most
    /// changes to return. Returns the counter (0 before the first change), the player's fields, and, when the counter
    /// is past the caller's change, the changes after it in order, as many as fit.
    /// </summary>
    public const string READ = """
        local last = tonumber(redis.call('GET', KEYS[1]) or '0')
        local p = redis.call('HMGET', KEYS[3], 'name', 'country', 'premium', 'score1', 'score2', 'score3', 'score4',
          'all_time_member', 'week', 'week_score', 'week_member')
        local held = tonumber(ARGV[1])
        if last <= held then return {last, p} end
        return {last, p, redis.call('XRANGE', KEYS[2], held + 1, '+', 'COUNT', ARGV[2])}
        """;

    /// <summary>
    /// KEYS: the changes' counter, then players. Returns the counter and, for every player, its name, premium mark,
    /// country and public id, all nil for a player that is gone.
    /// </summary>
    public const string SHOWN = """
        local out = {tonumber(redis.call('GET', KEYS[1]) or '0')}
        for i = 2, #KEYS do
          out[i] = redis.call('HMGET', KEYS[i], 'name', 'premium', 'country', 'public')
        end
        return out
        """;
}
