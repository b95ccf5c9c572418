namespace Marbloom.Desktop.Input;

/// <summary>
/// The left button's presses and releases in the order they came, handed on one change a frame: a press and release
/// that both came between two frames (a touchpad tap) still give the game a frame down and then a frame up.
/// </summary>
internal sealed class PointerEdges
{
    /// <summary>More waiting changes than this are a flood; the oldest are dropped.</summary>
    public const int LONGEST_QUEUE = 8;

    private readonly bool[] _queue = new bool[LONGEST_QUEUE];
    private int _first;
    private int _count;

    /// <summary>Whether the button is down as the frames have seen it so far.</summary>
    public bool IsDown { get; private set; }

    /// <summary>Whether a change still waits for a frame of its own.</summary>
    public bool HasPending => _count > 0;

    public void Add(bool down)
    {
        var last = _count > 0 ? _queue[(_first + _count - 1) % LONGEST_QUEUE] : IsDown;
        if (down == last)
            return;
        if (_count == LONGEST_QUEUE)
        {
            _first = (_first + 2) % LONGEST_QUEUE;
            _count -= 2;
        }
        _queue[(_first + _count) % LONGEST_QUEUE] = down;
        _count++;
    }

    /// <summary>The state of the frame about to run: the next waiting change, or the state as it was.</summary>
    public bool Next()
    {
        if (_count > 0)
        {
            IsDown = _queue[_first];
            _first = (_first + 1) % LONGEST_QUEUE;
            _count--;
        }
        return IsDown;
    }
}
