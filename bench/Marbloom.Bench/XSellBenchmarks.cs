using BenchmarkDotNet.Attributes;
using Marbloom.Engine;
using Marbloom.Engine.Diagnostics;
using Marbloom.Game.XSell;

namespace Marbloom.Bench;

/// <summary>
/// One weighted draw of a promoted app over a three-app list, with its log line going to a listener as the host's does:
/// weights 50/30/20 always match by weight, 50/30/10 leave draws 91 to 100 to the uniform fallback.
/// </summary>
[MemoryDiagnoser]
public class XSellBenchmarks
{
    private Runtime _runtime = null!;
    private XSellManager _weighted = null!;
    private XSellManager _withFallback = null!;
    private int _logged;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { RandomSeed = 11, Offline = true });
        _runtime.Log.MessageLogged += (text, _, _) => _logged += text.Length;
        _weighted = Create(50, 30, 20);
        _withFallback = Create(50, 30, 10);
        // Let the offline configuration fetch fail, so only the draws run from here on.
        _runtime.Loop.StepFrames(2);
    }

    [Benchmark(Baseline = true, Description = "RandomApp, weights 50/30/20")]
    public XSellApp? Weighted() => _weighted.RandomApp();

    [Benchmark(Description = "RandomApp, weights 50/30/10 (10% fallback)")]
    public XSellApp? WithFallback() => _withFallback.RandomApp();

    private XSellManager Create(params int[] weights)
    {
        var owner = _runtime.CreateObject("xsell");
        owner.SetActive(false);
        var manager = owner.AddComponent<XSellManager>();
        manager.DefaultXsellInfo = new XSellInfo
        {
            AndroidApps = [.. weights.Select((w, i) => new XSellApp { Name = "Game " + i, Probability = w, AppLink = "https://apps.marbloom.example/" + i })],
        };
        owner.SetActive(true);
        return manager;
    }
}
