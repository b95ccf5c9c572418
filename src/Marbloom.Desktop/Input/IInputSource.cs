namespace Marbloom.Desktop.Input;

/// <summary>Where a frame's input comes from: the window's mouse and keyboard, or a replay file.</summary>
internal interface IInputSource
{
    /// <summary>Fills <paramref name="input"/> for the frame about to run (frames count from 1).</summary>
    void Read(long frame, FrameInput input);
}
