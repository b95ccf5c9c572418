using System.Diagnostics;

namespace Marbloom.Bench;

/// <summary>
/// One burst of a load benchmark: concurrent clients share a fixed number of requests, each request timed alone and
/// the whole burst cut off after a minute; the latencies are kept for the summary's columns.
/// </summary>
internal static class ScoreServerLoadBurst
{
    private static readonly TimeSpan CUT_OFF = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Sends <paramref name="requests"/> requests from <paramref name="clients"/> clients; each calls
    /// <paramref name="request"/> with a player drawn from 0 to <paramref name="players"/> - 1 (the same draws every run),
    /// the request's number in the burst and the cut-off.
    /// </summary>
    public static async Task RunAsync(string benchmark, int players, int requests, int clients, Func<int, int, CancellationToken, Task> request)
    {
        using var cutOff = new CancellationTokenSource(CUT_OFF);
        var milliseconds = new double[requests];
        var next = -1;
        var started = Stopwatch.GetTimestamp();
        var running = Enumerable.Range(0, clients).Select(async client =>
        {
            var random = new Random(client);
            int index;
            while ((index = Interlocked.Increment(ref next)) < requests)
            {
                var sent = Stopwatch.GetTimestamp();
                await request(random.Next(players), index, cutOff.Token).WaitAsync(cutOff.Token);
                milliseconds[index] = Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
            }
        });
        await Task.WhenAll(running);
        ScoreServerLoadLatencies.For(benchmark, players).AddBurst(milliseconds, Stopwatch.GetElapsedTime(started).TotalSeconds);
    }

    /// <summary>One GET that must succeed, its whole answer read.</summary>
    public static async Task GetAsync(HttpClient http, string url, CancellationToken cancellation)
    {
        using var response = await http.GetAsync(url, cancellation);
        await ReadAsync(response, cancellation);
    }

    /// <summary>One POST of a form that must succeed, its whole answer read.</summary>
    public static async Task PostFormAsync(HttpClient http, string url, string form, CancellationToken cancellation)
    {
        using var content = new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await http.PostAsync(url, content, cancellation);
        await ReadAsync(response, cancellation);
    }

    private static async Task ReadAsync(HttpResponseMessage response, CancellationToken cancellation)
    {
        response.EnsureSuccessStatusCode();
        await response.Content.ReadAsByteArrayAsync(cancellation);
    }
}
