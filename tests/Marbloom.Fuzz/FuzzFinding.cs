namespace Marbloom.Fuzz;

/// <summary>A read that threw nothing but broke a promise of the reader: a value that does not come back, a limit not kept.</summary>
public sealed class FuzzFinding : Exception
{
    public FuzzFinding()
    {
    }

    public FuzzFinding(string message)
        : base(message)
    {
    }

    public FuzzFinding(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
