using Marbloom.Rules;

namespace Marbloom.Desktop.Tests.Play;

/// <summary>
/// Walks the level path in the host's window with real X input: taps the title's Levels, the level's node and the goal
/// card's Play, then drags the chains a bot chose marble by marble, each once the board is at rest after the one before.
/// Each step waits until the host has recorded it (<see cref="RecordedInput"/>), so a slow host gets the same level.
/// </summary>
internal sealed class LevelByXInput(VirtualDisplay display, string window, LevelSceneLayout layout, RecordedInput pointer)
{
    /// <summary>Frames after a button's tap before the next touch: past the fade of the screen it leaves and the one it shows.</summary>
    public const long BUTTON_FRAMES = 2 * LevelSceneLayout.FADE_FRAMES;

    private readonly XPointer _mouse = new(display, window, pointer);
    private long _readyFrame = RoundBot.PLAY_CLICKABLE_FRAME;

    /// <summary>Each tap and drag so far, by the button's path or "chain N", with the frame it was let go in.</summary>
    public List<(string Step, long Frame)> Steps { get; } = [];

    /// <summary>The frame the last touch was let go in.</summary>
    public long ReleaseFrame { get; private set; }

    /// <summary>From the title to the level's start: Levels, the level's node on the map, Play on its goal card.</summary>
    public void OpenLevel(int number)
    {
        Tap(LevelSceneLayout.LEVELS_BUTTON);
        Tap(LevelSceneLayout.Node(number));
        Tap(LevelSceneLayout.GOAL_CARD_PLAY);
    }

    /// <summary>Taps the button at <paramref name="path"/> in the scene once the screen before it has settled.</summary>
    public void Tap(string path)
    {
        var (x, y) = layout.Buttons[path];
        _mouse.AwaitFrame(_readyFrame, x, y);
        _mouse.Press(true);
        ReleaseFrame = _mouse.Press(false);
        Steps.Add((path, ReleaseFrame));
        _readyFrame = ReleaseFrame + BUTTON_FRAMES;
    }

    /// <summary>Drags through <paramref name="chain"/>'s marbles and lets go, once the board is at rest.</summary>
    public void Drag(IReadOnlyList<Cell> chain)
    {
        ArgumentNullException.ThrowIfNull(chain);
        var (x, y) = layout[chain[0]];
        _mouse.AwaitFrame(_readyFrame, x, y);
        _mouse.Press(true);
        for (var i = 1; i < chain.Count; i++)
        {
            (x, y) = layout[chain[i]];
            _mouse.MoveTo(x, y, down: true);
        }
        ReleaseFrame = _mouse.Press(false);
        Steps.Add(($"chain {Steps.Count(step => step.Step.StartsWith("chain", StringComparison.Ordinal)) + 1}", ReleaseFrame));
        _readyFrame = ReleaseFrame + RoundBot.SETTLE_FRAMES;
    }

    /// <summary>Rests until the host has reached <paramref name="frame"/>, and from then on until the board is at rest again.</summary>
    public void AwaitFrame(long frame)
    {
        _mouse.AwaitFrame(frame, _mouse.X, _mouse.Y);
        _readyFrame = Math.Max(_readyFrame, frame);
    }
}
