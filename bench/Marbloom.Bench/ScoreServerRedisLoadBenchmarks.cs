using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Marbloom.ScoreServer;
using Marbloom.ScoreServer.Identity;
using Marbloom.ScoreServer.Storage.Redis;
using Marbloom.ScoreServer.Tournament;
using StackExchange.Redis;

namespace Marbloom.Bench;

/// <summary>
/// GetPlayer on the Redis store at 100,000 players through one server instance and through two sharing the same clients
/// as a load balancer does, each request to the instance with fewer requests in flight, beside its peer: the
/// sorted-set core of the answer (ZRANK and ZRANGE of the top rows in one round trip, no HTTP). Each instance is a
/// process of its own on <see cref="CORES_PER_INSTANCE"/> cores, redis-server on one more and the clients on the rest, so
/// the ratio of two instances to one is what a second machine behind a load balancer adds. Needs redis-server
/// (tools/setup.sh installs it).
/// </summary>
[Config(typeof(ScoreServerLoadConfig))]
public class ScoreServerRedisLoadBenchmarks
{
    private const int REQUESTS_PER_BURST = 20_000;
    private const int CLIENTS = 256;
    private const int CORES_PER_INSTANCE = 1;

    /// <summary>
    /// Requests each instance answers before any case is timed. A fresh instance answers with quickly compiled code
    /// until the runtime has recompiled its hot paths, so without this every case timed part of a cold start, and the
    /// one-instance case less of it than each instance of the two, as its one instance gets twice the requests. Behind
    /// a load balancer instances run warm.
    /// </summary>
    private const int WARM_UP_REQUESTS_PER_INSTANCE = 60_000;

    private string _folder = "";
    private ScoreServerRedisInstance _redis = null!;
    private ScoreServerRedisInstance[] _servers = [];
    private ConnectionMultiplexer _connection = null!;
    private HttpClient[] _http = [];
    private string[] _ids = [];
    private string[] _members = [];
    private string _weekBoard = "";
    private readonly int[] _inFlight = new int[2];

    [Params(100_000)]
    public int Players { get; set; }

    [GlobalSetup]
    public async Task SetUp()
    {
        var cores = Environment.ProcessorCount;
        if (cores < 2 * CORES_PER_INSTANCE + 3)
            throw new InvalidOperationException($"The Redis load benchmark needs {2 * CORES_PER_INSTANCE + 3} cores, this machine has {cores}");
        _folder = Directory.CreateTempSubdirectory("marbloom-redis-load-").FullName;
        var redisCore = 2 * CORES_PER_INSTANCE;
        _redis = await ScoreServerRedisInstance.StartRedisAsync(redisCore.ToString(CultureInfo.InvariantCulture), _folder);
        var endpoint = $"127.0.0.1:{_redis.Port}";
        _connection = await ConnectionMultiplexer.ConnectAsync(endpoint);
        await SeedAsync(_connection.GetDatabase());
        _servers =
        [
            await ScoreServerRedisInstance.StartServerAsync($"0-{CORES_PER_INSTANCE - 1}", endpoint),
            await ScoreServerRedisInstance.StartServerAsync($"{CORES_PER_INSTANCE}-{2 * CORES_PER_INSTANCE - 1}", endpoint),
        ];
        _http = [.. _servers.Select(server => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = CLIENTS })
        {
            BaseAddress = new Uri($"http://127.0.0.1:{server.Port}/"),
        })];
        // The clients keep off the instances' and Redis's cores: every thread of this process, and those it starts later.
        await PinSelfAsync($"{redisCore + 1}-{cores - 1}");
        await WarmUpAsync();
    }

    [GlobalCleanup]
    public async Task CleanUp()
    {
        await PinSelfAsync($"0-{Environment.ProcessorCount - 1}");
        foreach (var http in _http)
            http.Dispose();
        foreach (var server in _servers)
            await server.DisposeAsync();
        await _connection.DisposeAsync();
        await _redis.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "Peer: ZRANK + ZRANGE top 10, one round trip")]
    public Task RedisPeer() => BurstAsync(nameof(RedisPeer), async (index, _, _) =>
    {
        var batch = _connection.GetDatabase().CreateBatch();
        var rank = batch.SortedSetRankAsync(_weekBoard, _members[index]);
        var top = batch.SortedSetRangeByRankWithScoresAsync(_weekBoard, 0, 9);
        batch.Execute();
        await Task.WhenAll(rank, top);
    });

    [Benchmark(Baseline = true, Description = "GetPlayer on Redis, one instance")]
    public Task OneInstance() => BurstAsync(nameof(OneInstance), (player, _, cancellation) => GetPlayerAsync(_http[0], player, cancellation));

    [Benchmark(Description = "GetPlayer on Redis, two instances")]
    public Task TwoInstances() => BurstAsync(nameof(TwoInstances), async (player, request, cancellation) =>
    {
        var instance = LeastBusyInstance(request);
        Interlocked.Increment(ref _inFlight[instance]);
        try
        {
            await GetPlayerAsync(_http[instance], player, cancellation);
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight[instance]);
        }
    });

    /// <summary>
    /// The instance with fewer requests in flight, as a load balancer's least-outstanding-requests choice makes it, and
    /// the two in turn when they are even. A split in strict turn would hold both to the pace of whichever one the
    /// machine slows at that moment.
    /// </summary>
    private int LeastBusyInstance(int request)
    {
        var first = Volatile.Read(ref _inFlight[0]);
        var second = Volatile.Read(ref _inFlight[1]);
        return first == second ? request % 2 : first < second ? 0 : 1;
    }

    private static async Task PinSelfAsync(string cores)
    {
        using var taskset = Process.Start("taskset", ["-a", "-p", "-c", cores, Environment.ProcessId.ToString(CultureInfo.InvariantCulture)]);
        await taskset.WaitForExitAsync();
    }

    /// <summary>Both instances answer their warm-up share at once, untimed.</summary>
    private async Task WarmUpAsync()
    {
        var requests = WARM_UP_REQUESTS_PER_INSTANCE * _http.Length;
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, CLIENTS).Select(async client =>
        {
            var random = new Random(-1 - client);
            int index;
            while ((index = Interlocked.Increment(ref next)) < requests)
                await GetPlayerAsync(_http[index % _http.Length], random.Next(Players), CancellationToken.None);
        }));
    }

    private Task GetPlayerAsync(HttpClient http, int index, CancellationToken cancellation) =>
        ScoreServerLoadBurst.GetAsync(http, $"{ScoreServerHost.GET_PLAYER_PATH}?game=4&id={_ids[index]}", cancellation);

    /// <summary>Players as the server writes them, under a server key stored first, so the instances recognise their ids.</summary>
    private async Task SeedAsync(IDatabase redis)
    {
        var key = RandomNumberGenerator.GetBytes(32);
        await redis.StringSetAsync(RedisScoreStore.SERVER_KEY, key);
        var identities = new PlayerIdentity(key, null);
        var week = new TournamentCalendar(WeeklyReset.Default).WeekAt(TimeProvider.System.GetUtcNow()).Number;
        _weekBoard = RedisScoreStore.WEEK_BOARD_PREFIX + week.ToString(CultureInfo.InvariantCulture);
        var random = new Random(4);
        _ids = new string[Players];
        _members = new string[Players];
        var pending = new List<Task>();
        for (var i = 0; i < Players; i++)
        {
            var id = identities.NewId();
            var best = random.Next(1, 1_000_000);
            var weekly = random.Next(1, 100_000);
            var bestMember = RedisBoardMember.Of(random.NextInt64(1, 1_000_000_000), id);
            var weekMember = RedisBoardMember.Of(random.NextInt64(1, 1_000_000_000), id);
            _ids[i] = id;
            _members[i] = weekMember;
            pending.Add(redis.HashSetAsync(RedisScoreStore.PLAYER_PREFIX + id,
            [
                new("name", "Seed" + i), new("country", "us"), new("public", identities.PublicId(id)), new("premium", "1"),
                new("score1", best), new("score2", 0), new("score3", 0), new("score4", 0), new("score1_reached", 0),
                new("all_time_member", bestMember), new("week", week), new("week_score", weekly), new("week_member", weekMember),
            ]));
            pending.Add(redis.SortedSetAddAsync(RedisScoreStore.ALL_TIME_BOARD, bestMember, RedisBoardMember.Ranked(best)));
            pending.Add(redis.SortedSetAddAsync(_weekBoard, weekMember, RedisBoardMember.Ranked(weekly)));
            if (i % 2 == 0)
                pending.Add(redis.SortedSetAddAsync(RedisScoreStore.WEEK_BOARD_PREFIX + (week - 1).ToString(CultureInfo.InvariantCulture),
                    RedisBoardMember.Of(random.NextInt64(1, 1_000_000_000), id), RedisBoardMember.Ranked(random.Next(1, 100_000))));
            if (pending.Count > 10_000)
            {
                await Task.WhenAll(pending);
                pending.Clear();
            }
        }

        await Task.WhenAll(pending);
    }

    private Task BurstAsync(string benchmark, Func<int, int, CancellationToken, Task> request) =>
        ScoreServerLoadBurst.RunAsync(benchmark, Players, REQUESTS_PER_BURST, CLIENTS, request);
}
