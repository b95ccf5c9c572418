/*
 * Writes each input over the sandbox's graph file and loads it by name, counting a
 * ContentException as a refusal.
 */
using Marbloom.Engine.Content;

namespace Marbloom.Fuzz;

/// <summary>A machine graph file's bytes, read and checked whole as "graphs/NAME.json".</summary>
public sealed class GraphTarget : FuzzTarget, IDisposable
{
    private readonly ContentSandbox _sandbox = new();

    public override string Name => "graph";

    public void Dispose() => _sandbox.Dispose();

    protected override void Read(byte[] input)
    {
        // The file must be written first, and its name must match FUZZED_GRAPH, or LoadGraph would
        // not read this input.
        File.WriteAllBytes(_sandbox.GraphFile, input);
        _sandbox.Loader.LoadGraph(ContentSandbox.FUZZED_GRAPH);
    }

    protected override bool IsRefusal(Exception failure) => failure is ContentException;
}
