using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marbloom.Engine;
using Marbloom.Engine.Physics;

namespace Marbloom.Bench;

/// <summary>
/// One ray cast returning every hit over a field of spheres (radius 0.4) spread in a slab two units deep whose area grows
/// with the count, so each 30-unit ray crosses about seven of them at either size.
/// </summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private const int RAYS = 64;
    private const float RAY_LENGTH = 30f;

    private readonly List<RaycastHit> _hits = [];
    private readonly (Vector3 Origin, Vector3 Direction)[] _rays = new (Vector3, Vector3)[RAYS];
    private Runtime _runtime = null!;
    private SphereCollider[] _spheres = [];
    private int _next;
    private int _moves;

    [Params(1000, 10000)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { RandomSeed = 11 });
        var random = new Random(11);
        var side = MathF.Sqrt(Colliders);
        _spheres = new SphereCollider[Colliders];
        for (var i = 0; i < Colliders; i++)
        {
            var obj = _runtime.CreateObject("sphere " + i);
            obj.Transform.Position = new Vector3(random.NextSingle() * side, random.NextSingle() * side, (random.NextSingle() * 2f) - 1f);
            _spheres[i] = obj.AddComponent<SphereCollider>();
            _spheres[i].Radius = 0.4f;
        }

        for (var i = 0; i < RAYS; i++)
        {
            var origin = new Vector3(random.NextSingle() * (side - RAY_LENGTH), random.NextSingle() * side, (random.NextSingle() * 1.6f) - 0.8f);
            var angle = (random.NextSingle() - 0.5f) * 0.5f;
            _rays[i] = (origin, new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f));
        }

        // The first casts build the tree and grow the lists; what is measured is the steady state after them.
        var total = 0;
        for (var i = 0; i < RAYS; i++)
            total += Cast();
        Console.WriteLine($"// {Colliders} spheres: {total / (float)RAYS:0.0} hits per ray on average");
    }

    [Benchmark(Description = "Ray cast, every hit")]
    public int RaycastAll() => Cast();

    /// <summary>A move that stays inside the sphere's enlarged box in the tree: only its shape is worked out again.</summary>
    [Benchmark(Description = "Ray cast after one sphere nudged")]
    public int RaycastAllAfterOneNudged() => MoveOneThenCast(0.02f);

    /// <summary>A move out of the sphere's enlarged box: its leaf is taken out of the tree and put back in.</summary>
    [Benchmark(Description = "Ray cast after one sphere moved a unit")]
    public int RaycastAllAfterOneMoved() => MoveOneThenCast(1f);

    /// <summary>Moves each sphere in turn there and back again on the next call, so the field stays as it was set up.</summary>
    private int MoveOneThenCast(float step)
    {
        var sphere = _spheres[(_moves >> 1) % _spheres.Length];
        sphere.Transform.Position += new Vector3((_moves & 1) == 0 ? step : -step, 0f, 0f);
        _moves++;
        return Cast();
    }

    private int Cast()
    {
        var (origin, direction) = _rays[_next++ & (RAYS - 1)];
        return _runtime.Physics.RaycastAll(origin, direction, RAY_LENGTH, PhysicsWorld.DEFAULT_RAYCAST_LAYERS, _hits);
    }
}
