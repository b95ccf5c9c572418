using System.Numerics;
using Marbloom.Engine.Timing;

namespace Marbloom.Engine.Input;

/// <summary>
/// The one touch the game sees (the mouse on the desktop). The host feeds a sample before each frame; the press and
/// release edges belong to the frame that runs next and hold until the host feeds again, so a frame without a new
/// sample keeps the touch where it was and reports no edge. A press and release fed before one frame are both kept: that
/// frame sees the touch go down and the next one sees it go up, so a quick tap is never lost.
/// </summary>
public sealed class PointerInput
{
    private readonly GameClock _clock;
    private long _sampledAtFrame = -1;
    private bool _downInPreviousFrame;
    private bool _releaseHeld;

    internal PointerInput(GameClock clock) => _clock = clock;

    /// <summary>Screen pixels from the top-left corner.</summary>
    public Vector2 Position { get; private set; }

    public bool IsDown { get; private set; }

    /// <summary>True in the frame in which the touch began.</summary>
    public bool WentDown => IsFresh && IsDown && !_downInPreviousFrame;

    /// <summary>True in the frame in which the touch ended.</summary>
    public bool WentUp => IsFresh && !IsDown && _downInPreviousFrame;

    private bool IsFresh => _clock.FrameCount == _sampledAtFrame + 1;

    /// <summary>Where the touch is and whether it is down; the last sample before a frame is the one that frame sees.</summary>
    public void Feed(Vector2 screenPosition, bool isDown)
    {
        if (_clock.FrameCount != _sampledAtFrame)
        {
            _downInPreviousFrame = IsDown;
            _sampledAtFrame = _clock.FrameCount;
            if (_releaseHeld)
            {
                // The frame after a tap is its up frame; a touch down again by now goes down in the frame after.
                _releaseHeld = false;
                Position = screenPosition;
                IsDown = false;
                return;
            }
        }

        Position = screenPosition;
        var tappedWithinFrame = IsDown && !isDown && !_downInPreviousFrame;
        _releaseHeld = tappedWithinFrame;
        IsDown = isDown || tappedWithinFrame;
    }
}
