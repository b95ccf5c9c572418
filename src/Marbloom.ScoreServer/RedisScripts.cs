namespace Marbloom.ScoreServer;

/// <summary>
/// The two scripts of the Redis store. Each runs whole inside Redis, so a submission never interleaves with another
/// for the same player from any server, and an answer reads its rows and ranks from one moment. The boards' top rows,
/// the same for every caller, are sent only to a server that does not hold their current version. A board holds each
/// score negated under a member of the player's reach time and id (<see cref="RedisBoardMember"/>), so that its
/// ascending order, the order ZRANK and ZRANGE walk, is the leaderboard's, ties included.
/// </summary>
internal static class RedisScripts
{
    /// <summary>
    /// KEYS: the player, the all-time board, the week's board, the boards' version. ARGV: default name, name or "",
    /// country, "1" to update the country, premium "1"/"0", score1 to score4, weekly score, week, now, the all-time
    /// member and the week member should either rise, the week board's time to live in seconds, the public id, board
    /// rows. Returns the repeated week or -1. The version goes up whenever the top rows of a board may change: a player
    /// enters, leaves or moves within them, or a player's shown name, country or premium mark changes.
    /// </summary>
    public const string SUBMIT = """
        local p = KEYS[1]
        local rows = tonumber(ARGV[17])
        local changed = false
        local function top(board, member)
          if not member then return false end
          local rank = redis.call('ZRANK', board, member)
          return rank ~= false and rank < rows
        end
        local function place(board, old, new, score)
          local wasTop = top(board, old)
          if old then redis.call('ZREM', board, old) end
          redis.call('ZADD', board, -score, new)
          if wasTop or top(board, new) then changed = true end
        end
        local shown = {}
        if redis.call('EXISTS', p) == 0 then
          redis.call('HSET', p, 'name', ARGV[1], 'country', ARGV[3], 'public', ARGV[16],
            'score1', 0, 'score2', 0, 'score3', 0, 'score4', 0, 'created', ARGV[12])
        else
          shown = redis.call('HMGET', p, 'name', 'country', 'premium')
        end
        if ARGV[2] ~= '' then redis.call('HSET', p, 'name', ARGV[2]) end
        if ARGV[4] == '1' then redis.call('HSET', p, 'country', ARGV[3]) end
        redis.call('HSET', p, 'premium', ARGV[5])
        if shown[1] then
          local now = redis.call('HMGET', p, 'name', 'country', 'premium')
          if now[1] ~= shown[1] or now[2] ~= shown[2] or now[3] ~= shown[3] then changed = true end
        end
        local best = tonumber(ARGV[6])
        if best > tonumber(redis.call('HGET', p, 'score1')) then
          place(KEYS[2], redis.call('HGET', p, 'all_time_member'), ARGV[13], best)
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
            place(KEYS[3], old, ARGV[14], weekly)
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
        if changed then redis.call('INCR', KEYS[4]) end
        return repeated
        """;

    /// <summary>
    /// KEYS: the player, the all-time board, the week's board, the previous week's board, the boards' version. ARGV:
    /// week, the player key prefix, board rows, the version and week of the top rows the caller holds. Returns the
    /// player's fields, the all-time and week ranks from 0 (-1 when off the board), the rows around the player as a
    /// list of rows of six (id, score, name, premium, country, public id; the player's own row there has no public id)
    /// and the boards' version; then, unless the caller's top rows are of this version and week, the week's, the
    /// previous week's and the all-time top rows, every one with its public id, as they are held for every caller.
    /// Board scores come back negated, as the boards hold them.
    /// </summary>
    public const string READ = """
        local p = redis.call('HMGET', KEYS[1], 'name', 'country', 'premium', 'score1', 'score2', 'score3', 'score4',
          'all_time_member', 'week', 'week_score', 'week_member')
        local function rows(range, own, out)
          for i = 1, #range, 2 do
            local id = string.sub(range[i], 17)
            out[#out + 1] = id
            out[#out + 1] = range[i + 1]
            if range[i] == own then
              -- The player's own row: its fields are at hand, and its public id is never shown to it.
              out[#out + 1] = p[1]
              out[#out + 1] = p[3]
              out[#out + 1] = p[2]
              out[#out + 1] = ''
            else
              local row = redis.call('HMGET', ARGV[2] .. id, 'name', 'premium', 'country', 'public')
              out[#out + 1] = row[1]
              out[#out + 1] = row[2]
              out[#out + 1] = row[3]
              out[#out + 1] = row[4]
            end
          end
          return out
        end
        local top = tonumber(ARGV[3]) - 1
        local allTimeRank = -1
        if p[8] then allTimeRank = redis.call('ZRANK', KEYS[2], p[8]) or -1 end
        local weekRank = -1
        local around = {}
        if p[9] == ARGV[1] and p[11] then
          weekRank = redis.call('ZRANK', KEYS[3], p[11]) or -1
          if weekRank >= 0 then
            rows(redis.call('ZRANGE', KEYS[3], math.max(weekRank - 1, 0), weekRank + 1, 'WITHSCORES'), p[11], around)
          end
        end
        local version = redis.call('GET', KEYS[5]) or '0'
        if version == ARGV[4] and ARGV[1] == ARGV[5] then return {p, allTimeRank, weekRank, around, version} end
        return {p, allTimeRank, weekRank, around, version,
          rows(redis.call('ZRANGE', KEYS[3], 0, top, 'WITHSCORES'), false, {}),
          rows(redis.call('ZRANGE', KEYS[4], 0, top, 'WITHSCORES'), false, {}),
          rows(redis.call('ZRANGE', KEYS[2], 0, top, 'WITHSCORES'), false, {})}
        """;
}
