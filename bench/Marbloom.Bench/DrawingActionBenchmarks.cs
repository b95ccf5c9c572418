/*
 * Measures two drawing actions by calling their OnUpdate directly, so the rest of a loop frame
 * stays out of the figures. Setup builds the runtime and the knots, then puts both actions into
 * one state of a single machine. The benchmarks reuse those same action instances on each call,
 * and the knots stay where setup placed them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marbloom.Engine;
using Marbloom.Engine.Core;
using Marbloom.Engine.StateMachines;
using Marbloom.Game.Actions;

namespace Marbloom.Bench;

/// <summary>One every-frame pass of each drawing action: a spline through 50 objects and a curve of 10 points.</summary>
[MemoryDiagnoser]
public class DrawingActionBenchmarks
{
    private const int CONTROL_OBJECTS = 50;

    private Runtime _runtime = null!;
    private DrawSpline _spline = null!;
    private DrawCurve _curve = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { RandomSeed = 7 });
        var knots = new List<SceneObject?>();
        for (var i = 0; i < CONTROL_OBJECTS; i++)
        {
            var knot = _runtime.CreateObject("knot " + i);
            // Zigzag: x runs from 0 to 9.8 in steps of 0.2 while y alternates between 0 and 0.5,
            // so knot 3 sits at (0.6, 0.5).
            knot.Transform.Position = new Vector3(i * 0.2f, (i % 2) * 0.5f, 0f);
            knots.Add(knot);
        }

        _spline = new DrawSpline { controlPoints = new Param<List<SceneObject?>>(knots), numberOfPoints = new Param<int>(10), everyFrame = true };
        _curve = new DrawCurve
        {
            start = new Param<SceneObject?>(knots[0]),
            middle = new Param<SceneObject?>(knots[1]),
            end = new Param<SceneObject?>(knots[2]),
            numberOfPoints = new Param<int>(10),
            everyFrame = true,
        };
        var machine = _runtime.CreateObject("machine").AddComponent<StateMachine>();
        var state = machine.Graph.AddState("Draw");
        state.AddAction(_spline);
        state.AddAction(_curve);
        // Stepped only after both actions are in the state, so the machine has run before OnUpdate
        // is called from outside it.
        _runtime.Loop.StepFrames(2);
    }

    [Benchmark(Description = "DrawSpline pass, 50 objects x 10 points")]
    public void SplinePass() => _spline.OnUpdate();

    [Benchmark(Description = "DrawCurve pass, 10 points")]
    public void CurvePass() => _curve.OnUpdate();
}
