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
    /// The part of the writing scripts that places the player: <c>place</c> moves it on a board and notes the change;
    /// <c>raiseBest</c> raises its best on the all-time board; <c>raiseWeek</c> raises its score of a week on that
    /// week's board and keeps the board for its time to live; <c>append</c> appends the change, with the player's shown
    /// fields, to the boards' stream when there is one.
    /// </summary>
    private const string PLACING = """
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
        local function raiseBest(p, board, best, reached, member)
          local held1 = tonumber(redis.call('HGET', p, 'score1'))
          if best > held1 then
            place(board, redis.call('HGET', p, 'all_time_member'), held1, member, best, 'a_')
            redis.call('HSET', p, 'score1', best, 'score1_reached', reached, 'all_time_member', member)
          end
        end
        local function raiseWeek(p, board, held, number, score, member, ttl)
          local current = 0
          local old = false
          if held == number then
            current = tonumber(redis.call('HGET', p, 'week_score'))
            old = redis.call('HGET', p, 'week_member')
          end
          if score > current then
            place(board, old, current, member, score, 'w_')
            change[#change + 1] = 'week'
            change[#change + 1] = number
            redis.call('HSET', p, 'week', number, 'week_score', score, 'week_member', member)
          end
          redis.call('EXPIRE', board, ttl)
        end
        local function append(stream, counter, bound, id, now, publicId, changed)
          if changed or #change > 0 then
            local number = redis.call('INCR', counter)
            redis.call('XADD', stream, 'MAXLEN', '~', bound, number .. '-0', 'id', id,
              'name', now[1] or '', 'country', now[2] or '', 'premium', now[3] or '0', 'public', now[4] or publicId, unpack(change))
          end
        end
        local function newPlayer(p, name, country, publicId, created)
          redis.call('HSET', p, 'name', name, 'country', country, 'public', publicId,
            'score1', 0, 'score2', 0, 'score3', 0, 'score4', 0, 'created', created)
        end

        """;

    /// <summary>
    /// KEYS: the player, the all-time board, the week's board, the changes' stream, the changes' counter. ARGV:
    /// default name, name or "", country, "1" to update the country, premium "1"/"0", score1 to score4, weekly score,
    /// week, now, the all-time member and the week member should either rise, the week board's time to live in
    /// seconds, the public id, the id, the stream's bound, "1" to cap the weekly score and best at the verified bests.
    /// Returns the repeated week or -1, then, when capped, the verified bests of the week and of all time (else -1
    /// twice). A change (see <see cref="RedisBoardChange"/>) carries the player's shown fields as they now are and,
    /// for each board it moved on, the old member and its score (both left out when it was not there), the new member
    /// and its score.
    /// </summary>
    public const string SUBMIT = PLACING + """
        local p = KEYS[1]
        local shown = false
        local changed = false
        if redis.call('EXISTS', p) == 0 then
          newPlayer(p, ARGV[1], ARGV[3], ARGV[16], ARGV[12])
        else
          shown = redis.call('HMGET', p, 'name', 'country', 'premium', 'public')
        end
        if ARGV[2] ~= '' then redis.call('HSET', p, 'name', ARGV[2]) end
        if ARGV[4] == '1' then redis.call('HSET', p, 'country', ARGV[3]) end
        redis.call('HSET', p, 'premium', ARGV[5])
        local now = redis.call('HMGET', p, 'name', 'country', 'premium', 'public')
        if shown and (now[1] ~= shown[1] or now[2] ~= shown[2] or now[3] ~= shown[3]) then changed = true end
        local best = tonumber(ARGV[6])
        local weekly = tonumber(ARGV[10])
        local number = tonumber(ARGV[11])
        local verifiedWeek = -1
        local verifiedBest = -1
        if ARGV[19] == '1' then
          local verified = redis.call('HMGET', p, 'verified_best', 'verified_week', 'verified_week_best')
          verifiedBest = tonumber(verified[1] or '0')
          verifiedWeek = 0
          if tonumber(verified[2] or '') == number then verifiedWeek = tonumber(verified[3]) end
          best = math.min(best, verifiedBest)
          weekly = math.min(weekly, verifiedWeek)
        end
        raiseBest(p, KEYS[2], best, ARGV[12], ARGV[13])
        for slot = 2, 4 do
          local score = tonumber(ARGV[5 + slot])
          if score > tonumber(redis.call('HGET', p, 'score' .. slot)) then redis.call('HSET', p, 'score' .. slot, score) end
        end
        local function week()
          if weekly <= 0 then return -1 end
          local held = tonumber(redis.call('HGET', p, 'week') or '')
          -- A server whose clock is still in an earlier week must not move the player back to it.
          if held and held > number then return -1 end
          local lastWeek = tonumber(redis.call('HGET', p, 'last_week') or '')
          local lastScore = tonumber(redis.call('HGET', p, 'last_score') or '')
          if lastWeek and lastWeek < number and lastScore == weekly then return lastWeek end
          raiseWeek(p, KEYS[3], held, number, weekly, ARGV[14], ARGV[15])
          if not lastWeek or number > lastWeek then
            redis.call('HSET', p, 'last_week', number, 'last_score', weekly)
          elseif weekly > lastScore then
            redis.call('HSET', p, 'last_score', weekly)
          end
          return -1
        end
        local repeated = week()
        append(KEYS[4], KEYS[5], ARGV[18], ARGV[17], now, ARGV[16], changed)
        return {repeated, verifiedWeek, verifiedBest}
        """;

    /// <summary>
    /// KEYS: the used ticket, the player, the all-time board, the week's board, the changes' stream, the changes'
    /// counter, the count of rounds entered. ARGV: the used ticket's time to live in seconds, the score, the ticket's
    /// week, the week the round arrived in, now, the member on either board should it rise, the name, country and
    /// premium "1"/"0" of a new row, the public id, the id, the week board's time to live, the stream's bound. Returns
    /// 1 when entered, 0 when the ticket was used already (and nothing was written). The verified bests are the
    /// player's fields verified_best, verified_week and verified_week_best; the week's score rises only when the round
    /// arrived in its ticket's week.
    /// </summary>
    public const string ENTER_ROUND = PLACING + """
        if not redis.call('SET', KEYS[1], ARGV[11], 'NX', 'EX', ARGV[1]) then return 0 end
        redis.call('INCR', KEYS[7])
        local p = KEYS[2]
        if redis.call('EXISTS', p) == 0 then
          newPlayer(p, ARGV[7], ARGV[8], ARGV[10], ARGV[5])
          redis.call('HSET', p, 'premium', ARGV[9])
        end
        local score = tonumber(ARGV[2])
        local ticketWeek = tonumber(ARGV[3])
        local number = tonumber(ARGV[4])
        if score > tonumber(redis.call('HGET', p, 'verified_best') or '0') then redis.call('HSET', p, 'verified_best', score) end
        local verifiedWeek = tonumber(redis.call('HGET', p, 'verified_week') or '')
        if not verifiedWeek or ticketWeek > verifiedWeek then
          redis.call('HSET', p, 'verified_week', ticketWeek, 'verified_week_best', score)
        elseif ticketWeek == verifiedWeek and score > tonumber(redis.call('HGET', p, 'verified_week_best')) then
          redis.call('HSET', p, 'verified_week_best', score)
        end
        raiseBest(p, KEYS[3], score, ARGV[5], ARGV[6])
        local held = tonumber(redis.call('HGET', p, 'week') or '')
        if ticketWeek == number and not (held and held > number) then
          raiseWeek(p, KEYS[4], held, number, score, ARGV[6], ARGV[12])
        end
        append(KEYS[5], KEYS[6], ARGV[13], ARGV[11], redis.call('HMGET', p, 'name', 'country', 'premium', 'public'), ARGV[10], false)
        return 1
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
