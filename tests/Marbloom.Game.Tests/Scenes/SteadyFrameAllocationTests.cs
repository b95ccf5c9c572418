using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Storage;
using Marbloom.Engine.Text;
using Marbloom.Engine.Timing;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Scenes;

/// <summary>
/// Every content scene, offline on a 540 x 960 screen with the host's seed and clock, stepped past its opening (the
/// first layouts, glyphs and one-off transitions) and then counted over more than one cycle of its repeating animations:
/// steady frames allocate nothing.
/// </summary>
[Collection(AllocationMeasurements.NAME)]
public sealed class SteadyFrameAllocationTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-steady-").FullName;
    private readonly List<string> _faults = [];
    private readonly GameTimeClock _clock = new(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));

    [Theory]
    [InlineData("game", 60, 300)]
    [InlineData("main", 60, 300)]
    [InlineData("threads", 60, 320)]
    [InlineData("drawing", 60, 300)]
    [InlineData("ui-test", 60, 300)]
    [InlineData("render-test", 60, 300)]
    [InlineData("tournament", 240, 300)]
    public void SteadyFramesAllocateNothing(string scene, int settling, int counted)
    {
        var runtime = Start(scene);
        Step(runtime, settling);

        // A frame's own allocation shows in every window. On a loaded machine a one-off of 1 to 2 KiB that the next
        // window never shows has landed in a window of these frames now and then, so a window that counts bytes is
        // followed by another, up to a few, and steady means one of them counts none.
        var windows = new List<long>(WINDOWS);
        for (var window = 0; window < WINDOWS && (windows.Count == 0 || windows[^1] != 0); window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Step(runtime, counted);
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Empty(_faults);
        Assert.True(windows[^1] == 0, $"every window of {counted} frames allocated: {string.Join(", ", windows)} bytes");
    }

    private const int WINDOWS = 3;

    /// <summary>Frames as the host steps them, the device clock moving on with game time.</summary>
    private void Step(Runtime runtime, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _clock.CatchUp(runtime.Time);
            runtime.Loop.Step();
        }
    }

    private Runtime Start(string scene)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            Storage = new FileKeyValueStore(_data),
            ContentRoot = RepositoryContent.Root,
            Offline = true,
            Language = "en",
            RandomSeed = 7,
            DeviceClock = _clock,
        });
        // Only faults are kept: some scenes log every frame by design, and a growing list would count as the scene's.
        runtime.Log.MessageLogged += (text, _, kind) =>
        {
            if (kind is LogKind.Error or LogKind.Exception)
                _faults.Add(text);
        };
        var chain = new FontLocator().BuildFallbackChain(null, "en");
        runtime.Assets.RegisterFont(chain.CreateFont(Assets.DEFAULT_FONT, new GlyphAtlas()));
        new SceneLoader(runtime).Load(scene);
        return runtime;
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);
}
