/*
 * Builds a Runtime for the cross-promotion tests and cleans up after it. The constructor overrides
 * the promotion host in the static BuildSettings before it creates the runtime, and Dispose clears
 * that override, so fixtures with different hosts must not overlap. Tests add a manager through
 * CreateManager, advance frames with StepUntil and read the log from Lines.
 */
using System.Diagnostics.CodeAnalysis;
using Marbloom.Engine;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Platform;
using Marbloom.Engine.Rendering;
using Marbloom.Game.Frame;
using Marbloom.Game.XSell;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.XSell;

/// <summary>A running game with a cross-promotion manager pointed at a given host, and an opener that records.</summary>
public sealed class XSellFixture : IDisposable
{
    public XSellFixture(string? host = null, bool offline = false, int seed = 17)
    {
        BuildSettings.OverrideXSellHost(host ?? "http://127.0.0.1:1");
        Runtime = new Runtime(new RuntimeOptions
        {
            Offline = offline,
            RandomSeed = seed,
            WebTimeout = TimeSpan.FromSeconds(10),
            UrlOpener = Opener,
            ContentRoot = RepositoryContent.Root,
        });
        // Plain messages are kept bare and other kinds get a prefix such as [Warning], so a test
        // can match a message exactly and still search for warnings.
        Runtime.Log.MessageLogged += (text, _, kind) => Lines.Add(kind == LogKind.Message ? text : $"[{kind}] {text}");
    }

    public Runtime Runtime { get; }

    public RecordingOpener Opener { get; } = new();

    public List<string> Lines { get; } = [];

    /// <summary>The default list of the title scene: three games with their authored icons.</summary>
    public static XSellInfo Defaults(params (string Name, int Weight)[] apps) => new()
    {
        Name = "defaults",
        AndroidApps = [.. apps.Select(a => new XSellApp
        {
            Name = a.Name,
            Probability = a.Weight,
            Icon = new Sprite("icon of " + a.Name, 1, 1, [1, 2, 3, 255]),
            AppLink = "https://apps.marbloom.example/" + a.Name,
        })],
    };

    /// <summary>A manager as a scene makes it: its default list set before its creation step runs.</summary>
    public XSellManager CreateManager(XSellInfo? defaults)
    {
        var owner = Runtime.CreateObject("XSell");
        // Adding the component to an inactive object holds back its creation step until
        // SetActive(true), which leaves room to assign the list in between.
        owner.SetActive(false);
        var manager = owner.AddComponent<XSellManager>();
        manager.DefaultXsellInfo = defaults;
        owner.SetActive(true);
        return manager;
    }

    public void StepUntil(Func<bool> done, int maxFrames = 3000) => WebFrames.StepUntil(Runtime, done, "step", Lines, maxFrames);

    public bool Logged(string start) => Lines.Exists(l => l.StartsWith(start, StringComparison.Ordinal));

    public void Dispose()
    {
        BuildSettings.OverrideXSellHost(null);
        Runtime.Web.Dispose();
    }

    public sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = [];

        public bool TryOpen(Uri address, [NotNullWhen(false)] out string? failure)
        {
            // Records the address instead of opening it and reports success, which is why failure
            // may be null here.
            Opened.Add(address.AbsoluteUri);
            failure = null;
            return true;
        }
    }
}
