/*
 * Fills a runtime with one state machine per object, each adding to a float variable of its own
 * graph, and times single steps of the loop.
 */
using BenchmarkDotNet.Attributes;
using Marbloom.Engine;
using Marbloom.Engine.StateMachines;
using Marbloom.Engine.StateMachines.Actions;

namespace Marbloom.Bench;

/// <summary>One frame of the loop over machines whose active state holds an every-frame action.</summary>
[MemoryDiagnoser]
public class StateMachineBenchmarks
{
    private Runtime _runtime = null!;

    [Params(1000)]
    public int Machines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { RandomSeed = 3 });
        for (var i = 0; i < Machines; i++)
        {
            var machine = _runtime.CreateObject("machine " + i).AddComponent<StateMachine>();
            var graph = machine.Graph;
            // The action below refers to this variable by name, so the two strings have to match.
            graph.Variables.Add(new Variable<float>("elapsed", 0f));
            var state = graph.AddState("Counting");
            state.AddAction(new FloatAdd { floatVariable = Param<float>.OfVariable("elapsed"), add = new Param<float>(1f), everyFrame = true, perSecond = true });
        }

        // Two untimed frames keep the work of the machines' first frames out of the measurement.
        _runtime.Loop.StepFrames(2);
    }

    [Benchmark(Description = "Frame of 1,000 machines with an every-frame action")]
    public void MachinesFrame() => _runtime.Loop.Step();
}
