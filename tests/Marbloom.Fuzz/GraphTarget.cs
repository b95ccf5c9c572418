namespace Marbloom.Fuzz;

/// <summary>A machine graph file's bytes, read and checked whole as "graphs/NAME.json".</summary>
public sealed class GraphTarget : ContentFileTarget
{
    public override string Name => "graph";

    protected override void Read(byte[] input)
    {
        File.WriteAllBytes(Sandbox.GraphFile, input);
        Sandbox.Loader.LoadGraph(ContentSandbox.FUZZED_GRAPH);
    }
}
