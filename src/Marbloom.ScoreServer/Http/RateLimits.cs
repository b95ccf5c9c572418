using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;

namespace Marbloom.ScoreServer.Http;

/// <summary>
/// Per-address limits in a sliding minute of six ten-second segments, so a burst across the turn of a clock minute
/// gets no second allowance. Refusals are answered 429 with Retry-After.
/// </summary>
internal static class RateLimits
{
    public const string GET_POLICY = "get-player";
    public const string SET_POLICY = "set-player";
    public const string ROUND_POLICY = "submit-round";

    private const int SEGMENTS = 6;
    private static readonly TimeSpan WINDOW = TimeSpan.FromMinutes(1);

    public static void Add(IServiceCollection services, ScoreServerOptions options) => services.AddRateLimiter(limiter =>
    {
        limiter.OnRejected = (rejected, _) =>
            new ValueTask(Refuse(rejected.Lease, "Too many requests, try again later.").ExecuteAsync(rejected.HttpContext));
        limiter.AddPolicy(GET_POLICY, context => PerAddress(context, options.GetPerMinute));
        limiter.AddPolicy(SET_POLICY, context => PerAddress(context, options.SubmissionsPerMinute));
        limiter.AddPolicy(ROUND_POLICY, context => PerAddress(context, options.SubmissionsPerMinute));
    });

    /// <summary>A limiter of its own for handing out identities, taken only by requests that get a new one.</summary>
    public static PartitionedRateLimiter<HttpContext> NewIdentities(int perMinute) =>
        PartitionedRateLimiter.Create<HttpContext, string>(context => PerAddress(context, perMinute));

    /// <summary>
    /// The limiter of round tickets: a sliding minute per identity and another per client address, so neither many
    /// identities on one address nor one identity on many addresses gets more.
    /// </summary>
    public static PartitionedRateLimiter<RoundAsker> Rounds(int perMinute) => PartitionedRateLimiter.CreateChained(
        PartitionedRateLimiter.Create<RoundAsker, string>(asker => Sliding(asker.Address, perMinute)),
        PartitionedRateLimiter.Create<RoundAsker, string>(asker => Sliding(asker.Id, perMinute)));

    public static SlidingWindowRateLimiterOptions Window(int perMinute) => new()
    {
        PermitLimit = perMinute,
        Window = WINDOW,
        SegmentsPerWindow = SEGMENTS,
        QueueLimit = 0,
    };

    public static IResult Refuse(RateLimitLease lease, string reason)
    {
        var wait = lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) && retryAfter > TimeSpan.Zero ? retryAfter : WINDOW / SEGMENTS;
        return JsonAnswer.Refusal(StatusCodes.Status429TooManyRequests, reason, Math.Ceiling(wait.TotalSeconds).ToString(CultureInfo.InvariantCulture));
    }

    private static RateLimitPartition<string> PerAddress(HttpContext context, int perMinute) => Sliding(ClientAddress.LimitKey(context), perMinute);

    private static RateLimitPartition<string> Sliding(string key, int perMinute) =>
        perMinute == 0 ? RateLimitPartition.GetNoLimiter("") : RateLimitPartition.GetSlidingWindowLimiter(key, _ => Window(perMinute));
}
