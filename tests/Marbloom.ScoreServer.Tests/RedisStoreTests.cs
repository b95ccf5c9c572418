/*
 * Checks the Redis store where it differs from a single SQLite server: several servers sharing one
 * database, each holding boards in memory and catching up through a stream of changes. Most tests
 * write through one server and read through another, so a stale board shows up as a wrong rank or
 * name. Two seeded random runs use a SQLite server as the reference and compare the answers as
 * text with the ids left out. The remaining tests cover the sort order of board members and the
 * failure at start when Redis cannot be reached.
 */
using System.Net;
using System.Net.Sockets;
using Marbloom.ScoreServer.Ranking;
using Marbloom.ScoreServer.Storage;
using Marbloom.ScoreServer.Storage.Redis;
using StackExchange.Redis;

namespace Marbloom.ScoreServer.Tests;

public sealed class RedisStoreTests
{
    [Theory]
    [StoreData(Store.Redis)]
    public async Task Two_servers_on_one_redis_serve_one_tournament(Store store)
    {
        await using var first = await TestScoreServer.StartAsync(store);
        await using var second = await TestScoreServer.StartBesideAsync(first);
        var ann = await first.AddPlayerAsync("Ann", weekly: 300, best: 300);
        // An identity issued by one server is recognised by the other: they share the key.
        var bob = await second.AddPlayerAsync("Bob", weekly: 500, best: 500);

        var annThroughSecond = await second.GetPlayerAsync(ann);
        var bobThroughFirst = await first.GetPlayerAsync(bob);

        Assert.Equal((ann, 300, 2, 2), (annThroughSecond.Id, annThroughSecond.ThisWeekScore, annThroughSecond.ThisWeekRank, annThroughSecond.AllTimeRank));
        Assert.Equal((bob, 1), (bobThroughFirst.Id, bobThroughFirst.ThisWeekRank));
        Assert.Equal(["Bob", "Ann"], annThroughSecond.ThisWeekBest.Select(row => row.Name));
        Assert.Equal(bob, bobThroughFirst.ThisWeekBest[0].Id);
        // The two answers disagree on purpose: a player's own row carries the real id, while the
        // row of somebody else must not reveal the id that player submits with.
        Assert.NotEqual(ann, bobThroughFirst.ThisWeekBest[1].Id);

        // Each server holds the top rows between answers; a change through the other one still shows at once.
        await first.SetPlayerAsync(ann, weekly: 0, best: 0, name: "Annie");
        // Both submissions are lower than what is stored, so only the name may change. Had Bob
        // dropped from 500 to 200, Annie with her 300 would lead the boards below.
        await first.SetPlayerAsync(bob, weekly: 200, best: 200, name: "Bob");
        var renamed = await second.GetPlayerAsync(bob);
        Assert.Equal(["Bob", "Annie"], renamed.ThisWeekBest.Select(row => row.Name));
        Assert.Equal(["Bob", "Annie"], renamed.AllTimeBest.Select(row => row.Name));
    }

    [Theory]
    [StoreData(Store.Redis)]
    public async Task Submissions_for_one_player_through_two_servers_at_once_lose_no_update(Store store)
    {
        await using var first = await TestScoreServer.StartAsync(store);
        await using var second = await TestScoreServer.StartBesideAsync(first);
        var id = await first.AddPlayerAsync("Ann", weekly: 1, best: 1);

        // The two maxima sit in different requests through different servers: weekly peaks at 400
        // for i = 40 through the first, best at 1,999 for i = 1 through the second. Whatever the
        // order of arrival, the record must combine both, so a read and write that is not atomic
        // across servers would lose one of them.
        await Task.WhenAll(Enumerable.Range(1, 40).Select(i => (i % 2 == 0 ? first : second).SetPlayerAsync(id, weekly: i * 10, best: 2_000 - i)));
        var record = await second.GetPlayerAsync(id);

        Assert.Equal((400, 1_999, 1, 1), (record.ThisWeekScore, record.AllTimeScore, record.ThisWeekRank, record.AllTimeRank));
        // A board member contains the time its score was reached, so a higher score means a new
        // member. A second row here would be an old member that was not removed.
        Assert.Single(record.ThisWeekBest);
        Assert.Single(record.AllTimeBest);
    }

    [Theory]
    [StoreData(Store.Redis)]
    public async Task Both_stores_answer_a_run_of_submissions_alike(Store store)
    {
        await using var sqlite = await TestScoreServer.StartAsync();
        await using var redis = await TestScoreServer.StartAsync(store);
        // The fixed seed replays the same choices on each run, though the ids the servers issue
        // still differ.
        var random = new Random(5);
        var players = new List<(string Sqlite, string Redis)>();
        for (var step = 0; step < 160; step++)
        {
            // Both clocks jump into the next week after 100 steps, so the final comparison also
            // covers the previous week's board and the 60 submissions that follow the turn.
            if (step == 100)
            {
                sqlite.Clock.SetUtcNow(new DateTimeOffset(2024, 3, 18, 0, 0, 1, TimeSpan.Zero));
                redis.Clock.SetUtcNow(sqlite.Clock.GetUtcNow());
            }

            // A new player submits at once: before that its default name comes from its id.
            var added = players.Count < 3 || random.Next(4) == 0;
            // The first three steps each add a player, so there is a board to compete on; after
            // that about one step in four does.
            if (added)
                players.Add(((await sqlite.GetPlayerAsync()).Id, (await redis.GetPlayerAsync()).Id));
            var (inSqlite, inRedis) = added ? players[^1] : players[random.Next(players.Count)];
            // Few distinct scores, so ties are common; the name follows the first store's id so both show the same one.
            var (weekly, best) = (random.Next(0, 6) * 100, random.Next(0, 6) * 100);
            var name = "P" + players.FindIndex(player => player.Sqlite == inSqlite);
            await sqlite.SetPlayerAsync(inSqlite, weekly, best, name);
            await redis.SetPlayerAsync(inRedis, weekly, best, name);
            // The upper bound is exclusive, so time moves by 1 or 2 ms after each step. Two
            // submissions therefore never share a reach time, and equal scores are settled by
            // time. Were they settled by id, the stores could rank them differently, because each
            // issues its own ids.
            var advance = TimeSpan.FromMilliseconds(random.Next(1, 3));
            sqlite.Clock.Advance(advance);
            redis.Clock.Advance(advance);
        }

        foreach (var (inSqlite, inRedis) in players)
            Assert.Equal(Shown(await sqlite.GetPlayerAsync(inSqlite)), Shown(await redis.GetPlayerAsync(inRedis)));
    }

    [Theory]
    [StoreData(Store.Redis)]
    public async Task Two_servers_answer_a_run_of_submissions_through_either_as_one_sqlite_server_does(Store store)
    {
        await using var sqlite = await TestScoreServer.StartAsync();
        await using var first = await TestScoreServer.StartAsync(store);
        await using var second = await TestScoreServer.StartBesideAsync(first);
        var random = new Random(7);
        var players = new List<(string Sqlite, string Redis)>();
        for (var step = 0; step < 120; step++)
        {
            if (step == 70)
            {
                // The week turns between two answers of each server.
                sqlite.Clock.SetUtcNow(new DateTimeOffset(2024, 3, 18, 0, 0, 1, TimeSpan.Zero));
                // Only the first server's clock is moved, here and at the end of each step; the
                // pair is expected to turn the week together, so the second must run on the same
                // clock.
                first.Clock.SetUtcNow(sqlite.Clock.GetUtcNow());
            }

            // The roles are drawn anew at each step. Both servers thus take writes and both have
            // to catch up with changes they did not make themselves.
            var (through, other) = random.Next(2) == 0 ? (first, second) : (second, first);
            var added = players.Count < 3 || random.Next(4) == 0;
            if (added)
                players.Add(((await sqlite.GetPlayerAsync()).Id, (await through.GetPlayerAsync()).Id));
            var (inSqlite, inRedis) = added ? players[^1] : players[random.Next(players.Count)];
            var (weekly, best) = (random.Next(0, 6) * 100, random.Next(0, 6) * 100);
            // Now and then a player renames itself, which its rows on the other server's boards must show.
            var name = "P" + players.FindIndex(player => player.Sqlite == inSqlite) + (random.Next(4) == 0 ? "b" : "");
            await sqlite.SetPlayerAsync(inSqlite, weekly, best, name);
            await through.SetPlayerAsync(inRedis, weekly, best, name);

            // The other server answers with the submission at once, for the player and for another one.
            var (otherSqlite, otherRedis) = players[random.Next(players.Count)];
            // Comparing after each step, and not just at the end, catches a board that is wrong
            // for one answer and repaired by a later change. The second comparison looks at a
            // random player, whose own record may not have changed but whose ranks and neighbours
            // may have.
            Assert.Equal(Shown(await sqlite.GetPlayerAsync(inSqlite)), Shown(await other.GetPlayerAsync(inRedis)));
            Assert.Equal(Shown(await sqlite.GetPlayerAsync(otherSqlite)), Shown(await other.GetPlayerAsync(otherRedis)));
            var advance = TimeSpan.FromMilliseconds(random.Next(1, 3));
            sqlite.Clock.Advance(advance);
            first.Clock.Advance(advance);
        }
    }

    /// <summary>
    /// Trimming to 0 leaves the stream empty, so nothing in it hints at the missed changes.
    /// Trimming to 1 leaves the latest entry, Ann's rename, which must not be applied as if it were
    /// the next one: Bob and Cy would be missing from the boards.
    /// </summary>
    [Theory]
    [StoreData(Store.Redis, 0)]
    [StoreData(Store.Redis, 1)]
    public async Task A_server_whose_missed_changes_were_trimmed_away_loads_the_boards_again(Store store, int changesLeft)
    {
        await using var first = await TestScoreServer.StartAsync(store);
        await using var second = await TestScoreServer.StartBesideAsync(first);
        var ann = await first.AddPlayerAsync("Ann", weekly: 300, best: 300);
        // This answer makes the second server hold boards on which Ann stands alone. Without it
        // the server would load everything fresh later, and the test would prove nothing about
        // missed changes.
        Assert.Equal(1, (await second.GetPlayerAsync(ann)).ThisWeekRank);
        // While the second server answers nothing, the first takes changes the stream then no longer holds.
        await first.AddPlayerAsync("Bob", weekly: 500, best: 500);
        await first.AddPlayerAsync("Cy", weekly: 400, best: 100);
        await first.SetPlayerAsync(ann, weekly: 350, best: 350, name: "Annie");
        await using (var redis = await ConnectionMultiplexer.ConnectAsync(first.Redis!.Endpoint))
            await redis.GetDatabase().ExecuteAsync("XTRIM", RedisScoreStore.CHANGES, "MAXLEN", changesLeft);

        var record = await second.GetPlayerAsync(ann);

        // Weekly the order is Bob 500, Cy 400, Ann 350, so she is third; of all time it is Bob
        // 500, Ann 350, Cy 100, so she is second. The different ranks show that both boards were
        // loaded again.
        Assert.Equal((350, 3, 2), (record.ThisWeekScore, record.ThisWeekRank, record.AllTimeRank));
        Assert.Equal(["Cy", "Annie"], record.ThisWeekNeighbors.Select(row => row.Name));
        Assert.Equal(["Bob", "Cy", "Annie"], record.ThisWeekBest.Select(row => row.Name));
        Assert.Equal(["Bob", "Annie", "Cy"], record.AllTimeBest.Select(row => row.Name));
    }

    [Theory]
    [StoreData(Store.Redis)]
    public async Task A_change_no_submission_writes_is_logged_and_the_boards_are_loaded_again(Store store)
    {
        await using var first = await TestScoreServer.StartAsync(store);
        await using var second = await TestScoreServer.StartBesideAsync(first);
        var ann = await first.AddPlayerAsync("Ann", weekly: 300, best: 300);
        await second.GetPlayerAsync(ann);
        await first.AddPlayerAsync("Bob", weekly: 500, best: 500);
        await using (var redis = await ConnectionMultiplexer.ConnectAsync(first.Redis!.Endpoint))
        {
            var database = redis.GetDatabase();
            // The entry takes the next number from the shared counter and uses it as its stream
            // id, as in 7 giving "7-0". It therefore follows on without a gap, and what is wrong
            // with it is its content: "not-a-member" cannot be read as a board member.
            var number = await database.StringIncrementAsync(RedisScoreStore.CHANGE_COUNT);
            await database.ExecuteAsync("XADD", RedisScoreStore.CHANGES, $"{number}-0", "id", "x", "name", "x", "country", "us", "premium", "0",
                "public", "x", "a_new", "not-a-member", "a_score", "900");
        }

        var record = await second.GetPlayerAsync(ann);

        // Bob's entry came before the unreadable one and has to count: Ann is second on both
        // boards, and no row with the score 900 appears.
        Assert.Equal((2, 2), (record.ThisWeekRank, record.AllTimeRank));
        Assert.Equal(["Bob", "Ann"], record.AllTimeBest.Select(row => row.Name));
        // The log line must come from the server that read the entry, and must name both the
        // stream and the offending value so that an operator can find it.
        Assert.Contains(second.Lines, line => line.Contains(RedisScoreStore.CHANGES, StringComparison.Ordinal) && line.Contains("not-a-member", StringComparison.Ordinal));
    }

    [Fact]
    public void A_board_in_ascending_order_is_the_higher_score_first_then_the_earlier_reach_then_the_smaller_id()
    {
        var random = new Random(12);
        // Scores from 1 to 3 tie constantly, and about a quarter of the keys share one reach time,
        // so all three levels of the order get used. With purely random times the id would hardly
        // ever decide.
        var keys = Enumerable.Range(0, 500)
            .Select(_ => (Score: random.Next(1, 4), Reached: random.Next(0, 4) == 0 ? 1_710_331_200_000L : random.NextInt64(0, long.MaxValue), Id: RandomId(random)))
            .ToList();
        // The extremes test the encoding itself. Members compare as text, so reach times must keep
        // their numeric order as strings; with a varying width, "10" would sort before "9".
        keys.Add((1, 0, new string('0', 32)));
        keys.Add((1, 0, new string('f', 32)));
        keys.Add((1, long.MaxValue, new string('0', 32)));
        keys.Add((int.MaxValue, long.MaxValue, new string('f', 32)));

        // The order Redis keeps a sorted set in: by score, then by member bytes.
        var asStored = keys.OrderBy(key => RedisBoardMember.Ranked(key.Score))
            .ThenBy(key => RedisBoardMember.Of(key.Reached, key.Id), StringComparer.Ordinal).ToList();
        var asRanked = keys.OrderByDescending(key => key.Score).ThenBy(key => key.Reached).ThenBy(key => key.Id, StringComparer.Ordinal).ToList();

        Assert.Equal(asRanked, asStored);
        Assert.All(keys, key => Assert.Equal(key.Id, RedisBoardMember.IdOf(RedisBoardMember.Of(key.Reached, key.Id))));
    }

    [Fact]
    public async Task A_redis_that_cannot_be_reached_stops_the_start_naming_it()
    {
        // Port 0 lets the system pick a free port. Stopping the listener again leaves an address
        // at which nothing answers, so the connection attempt fails without relying on a fixed
        // port.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var endpoint = $"127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        listener.Stop();

        var failure = await Assert.ThrowsAsync<ScoreDatabaseException>(
            () => TestScoreServer.StartAsync(options => options with { Redis = endpoint + ",password=hunter2" }));

        Assert.Contains(endpoint, failure.Message, StringComparison.Ordinal);
        // ToString also prints inner exceptions and their messages, so the password must be absent
        // from the whole chain and not just from the top message.
        Assert.DoesNotContain("hunter2", failure.ToString(), StringComparison.Ordinal);
    }

    /// <summary>What an answer shows but the ids, which differ between two servers.</summary>
    private static string Shown(PlayerRecord record)
    {
        // Rows are joined in the order they were answered, with their rank, so two boards with the
        // same players in a different order give different text.
        static string Rows(IEnumerable<RankRow> rows) => string.Join(", ", rows.Select(row => $"{row.Name} {row.Score} #{row.Rank} {row.Premium} {row.Country}"));
        return $"{record.Name} {record.Country} {record.Premium} week {record.Week} {record.ThisWeekScore} #{record.ThisWeekRank} " +
            $"all {record.AllTimeScore} #{record.AllTimeRank} {record.Score1}/{record.Score2}/{record.Score3}/{record.Score4}\n" +
            $"best [{Rows(record.ThisWeekBest)}]\nnear [{Rows(record.ThisWeekNeighbors)}]\nlast [{Rows(record.PreviousWeekBest)}]\nall [{Rows(record.AllTimeBest)}]";
    }

    /// <summary>
    /// Sixteen bytes give 32 lowercase hex digits, the same length and alphabet as the hand-written
    /// ids of all '0' and all 'f', which are therefore the lowest and highest possible in ordinal
    /// order.
    /// </summary>
    private static string RandomId(Random random)
    {
        var bytes = new byte[16];
        random.NextBytes(bytes);
        return Convert.ToHexStringLower(bytes);
    }
}
