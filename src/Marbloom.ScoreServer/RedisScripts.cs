namespace Marbloom.ScoreServer;

/// <summary>
/// The two scripts of the Redis store. Each runs whole inside Redis, so a submission never interleaves with another
/// for the same player from any server, and an answer reads its rows and ranks from one moment. A board member is the
/// player's reach time and id, both with their hex digits inverted (<see cref="RedisBoardMember"/>), so that among
/// equal scores the reverse order of the members is the earlier reach first, then the smaller id.
/// </summary>
internal static class RedisScripts
{
    /// <summary>
    /// KEYS: the player, the all-time board, the week's board. ARGV: default name, name or "", country, "1" to update
    /// the country, premium "1"/"0", score1 to score4, weekly score, week, now, the all-time member and the week member
    /// should either rise, the week board's time to live in seconds, the public id. Returns the repeated week or -1.
    /// </summary>
    public const string SUBMIT = """
        local p = KEYS[1]
        if redis.call('EXISTS', p) == 0 then
          redis.call('HSET', p, 'name', ARGV[1], 'country', ARGV[3], 'public', ARGV[16],
            'score1', 0, 'score2', 0, 'score3', 0, 'score4', 0, 'created', ARGV[12])
        end
        if ARGV[2] ~= '' then redis.call('HSET', p, 'name', ARGV[2]) end
        if ARGV[4] == '1' then redis.call('HSET', p, 'country', ARGV[3]) end
        redis.call('HSET', p, 'premium', ARGV[5])
        local best = tonumber(ARGV[6])
        if best > tonumber(redis.call('HGET', p, 'score1')) then
          local old = redis.call('HGET', p, 'all_time_member')
          if old then redis.call('ZREM', KEYS[2], old) end
          redis.call('ZADD', KEYS[2], best, ARGV[13])
          redis.call('HSET', p, 'score1', best, 'score1_reached', ARGV[12], 'all_time_member', ARGV[13])
        end
        for slot = 2, 4 do
          local score = tonumber(ARGV[5 + slot])
          if score > tonumber(redis.call('HGET', p, 'score' .. slot)) then redis.call('HSET', p, 'score' .. slot, score) end
        end
        local weekly = tonumber(ARGV[10])
        if weekly <= 0 then return -1 end
        local week = tonumber(ARGV[11])
        local held = tonumber(redis.call('HGET', p, 'week') or '')
        -- A server whose clock is still in an earlier week must not move the player back to it.
        if held and held > week then return -1 end
        local lastWeek = tonumber(redis.call('HGET', p, 'last_week') or '')
        local lastScore = tonumber(redis.call('HGET', p, 'last_score') or '')
        if lastWeek and lastWeek < week and lastScore == weekly then return lastWeek end
        local current = 0
        if held == week then current = tonumber(redis.call('HGET', p, 'week_score')) end
        if weekly > current then
          if held == week then redis.call('ZREM', KEYS[3], redis.call('HGET', p, 'week_member')) end
          redis.call('ZADD', KEYS[3], weekly, ARGV[14])
          redis.call('HSET', p, 'week', week, 'week_score', weekly, 'week_member', ARGV[14])
        end
        redis.call('EXPIRE', KEYS[3], ARGV[15])
        if not lastWeek or week > lastWeek then
          redis.call('HSET', p, 'last_week', week, 'last_score', weekly)
        elseif weekly > lastScore then
          redis.call('HSET', p, 'last_score', weekly)
        end
        return -1
        """;

    /// <summary>
    /// KEYS: the player, the all-time board, the week's board, the previous week's board. ARGV: week, the player key
    /// prefix, board rows. Returns the player's fields, the all-time and week ranks from 0 (-1 when off the board),
    /// and four lists of rows of six (id, score, name, premium, country, public id): the rows around the player, the
    /// week's top, the previous week's top and the all-time top.
    /// </summary>
    public const string READ = """
        local invert = {['0']='f', ['1']='e', ['2']='d', ['3']='c', ['4']='b', ['5']='a', ['6']='9', ['7']='8',
          ['8']='7', ['9']='6', ['a']='5', ['b']='4', ['c']='3', ['d']='2', ['e']='1', ['f']='0'}
        local function rows(range)
          local out = {}
          for i = 1, #range, 2 do
            local id = (string.gsub(string.sub(range[i], 17), '%x', invert))
            local row = redis.call('HMGET', ARGV[2] .. id, 'name', 'premium', 'country', 'public')
            out[#out + 1] = id
            out[#out + 1] = range[i + 1]
            out[#out + 1] = row[1]
            out[#out + 1] = row[2]
            out[#out + 1] = row[3]
            out[#out + 1] = row[4]
          end
          return out
        end
        local top = tonumber(ARGV[3]) - 1
        local p = redis.call('HMGET', KEYS[1], 'name', 'country', 'premium', 'score1', 'score2', 'score3', 'score4',
          'all_time_member', 'week', 'week_score', 'week_member')
        local allTimeRank = -1
        if p[8] then allTimeRank = redis.call('ZREVRANK', KEYS[2], p[8]) or -1 end
        local weekRank = -1
        local around = {}
        if p[9] == ARGV[1] and p[11] then
          weekRank = redis.call('ZREVRANK', KEYS[3], p[11]) or -1
          if weekRank >= 0 then
            around = rows(redis.call('ZREVRANGE', KEYS[3], math.max(weekRank - 1, 0), weekRank + 1, 'WITHSCORES'))
          end
        end
        return {p, allTimeRank, weekRank, around,
          rows(redis.call('ZREVRANGE', KEYS[3], 0, top, 'WITHSCORES')),
          rows(redis.call('ZREVRANGE', KEYS[4], 0, top, 'WITHSCORES')),
          rows(redis.call('ZREVRANGE', KEYS[2], 0, top, 'WITHSCORES'))}
        """;
}
