using System.Collections.Concurrent;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.XSell;

/// <summary>
/// A loopback cross-promotion host: answers by path, records every request, and holds an answer back while its gate is
/// closed, so a test decides the order in which downloads complete.
/// </summary>
public sealed class PromotionHost : IDisposable
{
    private readonly ConcurrentDictionary<string, byte[]> _answers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ManualResetEventSlim> _gates = new(StringComparer.Ordinal);
    private readonly RawHttpServer _server;

    public PromotionHost() => _server = new RawHttpServer(Answer);

    public string BaseAddress => _server.BaseAddress;

    public ConcurrentQueue<string> Requests { get; } = new();

    public void Serve(string path, byte[] answer) => _answers[path] = answer;

    public void ServeJson(string path, string json, int status = 200) =>
        Serve(path, RawHttpServer.Response(status, status == 200 ? "OK" : "Service Unavailable", json));

    public void ServeImage(string path, byte[] file) => Serve(path, RawHttpServer.Response(200, "OK", file, "image/png"));

    /// <summary>Holds the answer to <paramref name="path"/> until <see cref="Release"/>.</summary>
    public void Hold(string path) => _gates[path] = new ManualResetEventSlim(false);

    public void Release(string path) => _gates[path].Set();

    public int RequestsFor(string path) => Requests.Count(p => p == path);

    private byte[]? Answer(string requestLine)
    {
        var path = requestLine.Split(' ')[1];
        Requests.Enqueue(path);
        if (_gates.TryGetValue(path, out var gate))
            gate.Wait(TimeSpan.FromSeconds(30));
        return _answers.TryGetValue(path, out var answer) ? answer : RawHttpServer.Response(404, "Not Found", "no such file");
    }

    public void Dispose()
    {
        foreach (var gate in _gates.Values)
            gate.Set();
        _server.Dispose();
    }
}
