namespace Marbloom.Fuzz;

/// <summary>
/// One reader under fuzzing. Any input either reads or is refused with the reader's own documented error; every other
/// exception escapes <see cref="Run"/>, and is what the fuzzer and the corpus test report.
/// </summary>
public abstract class FuzzTarget
{
    /// <summary>The name on the command line and the corpus folder, tests/corpus/NAME/.</summary>
    public abstract string Name { get; }

    /// <summary>True when the input read, false when the reader refused it with one of its own errors.</summary>
    public bool Run(byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        try
        {
            Read(input);
            return true;
        }
        catch (Exception failure) when (IsRefusal(failure))
        {
            return false;
        }
    }

    /// <summary>Reads the input the way the game reads such a file or answer, checking what a sound read promises.</summary>
    protected abstract void Read(byte[] input);

    /// <summary>True for the errors the reader documents for input it cannot use.</summary>
    protected abstract bool IsRefusal(Exception failure);
}
