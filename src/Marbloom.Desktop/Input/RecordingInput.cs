namespace Marbloom.Desktop.Input;

/// <summary>Passes another source's input on and writes it to a recording.</summary>
internal sealed class RecordingInput(IInputSource inner, InputScriptWriter writer) : IInputSource
{
    public void Read(long frame, FrameInput input)
    {
        inner.Read(frame, input);
        writer.Write(frame, input);
    }
}
