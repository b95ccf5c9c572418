using Marbloom.Engine.Content;

namespace Marbloom.Fuzz;

/// <summary>A content file read by the engine's loader over a sandbox copy of the repository's content; the loader's own errors are its refusals.</summary>
public abstract class ContentFileTarget : FuzzTarget, IDisposable
{
    private protected ContentSandbox Sandbox { get; } = new();

    public void Dispose()
    {
        Sandbox.Dispose();
        GC.SuppressFinalize(this);
    }

    protected override bool IsRefusal(Exception failure) => failure is ContentException;
}
