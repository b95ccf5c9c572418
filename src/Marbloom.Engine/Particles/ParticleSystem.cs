using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;

namespace Marbloom.Engine.Particles;

/// <summary>
/// Emits, moves and ages particles each frame in game time, in a fixed store of <see cref="MaxParticles"/>. Particles
/// leave in a cone around the object's up axis, in its x-y plane (the game is flat). A run lasts <see cref="Duration"/>
/// seconds and starts again if <see cref="Looping"/>; a run that does not loop stops emitting by itself at its end.
/// Child systems are the particle systems on descendant objects; they play, stop and clear with this one when asked.
/// A system that is not active and enabled does not simulate.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Allowance for summed frame steps, so a particle of 0.5 s is gone on the frame that reaches 0.5 s.</summary>
    private const float AGE_TOLERANCE = 1e-4f;

    /// <summary>Plays the system the first time it is enabled.</summary>
    public bool PlayOnCreation = true;

    public float Duration = 5f;

    public bool Looping = true;

    public FloatRange StartLifetime = new(1f, 1f);

    /// <summary>World units per second.</summary>
    public FloatRange StartSpeed = new(1f, 1f);

    /// <summary>Diameter in world units.</summary>
    public FloatRange StartSize = new(0.2f, 0.2f);

    public Color StartColor = Color.White;

    /// <summary>The colour a particle has reached at the end of its life.</summary>
    public Color EndColor = Color.White;

    /// <summary>The size a particle has reached at the end of its life, as a factor of its start size.</summary>
    public float EndSizeFactor = 1f;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;

    public List<ParticleBurst> Bursts = [];

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 Gravity;

    /// <summary>Half the angle of the emission cone around the up axis, in degrees; 180 emits in every direction.</summary>
    public float ShapeAngle = 25f;

    /// <summary>Particles start anywhere inside a disc of this radius around the object.</summary>
    public float ShapeRadius;

    public int MaxParticles = 100;

    /// <summary>The particles' image; without one they are soft round dots.</summary>
    public Sprite? Sprite;

    public int SortingOrder;

    /// <summary>Whether live particles stay where they were emitted when the object moves, or move with it.</summary>
    public bool SimulateInWorldSpace;

    private readonly ParticlePlayback _playback = new();
    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private bool _stopPending;
    private bool _playedOnCreation;

    /// <summary>Raised once per play, when this system and its child systems have stopped emitting and have no particles left.</summary>
    public event Action? Stopped;

    /// <summary>From a play until a stop, or until a run that does not loop has ended and its particles are gone.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Maps particle positions to world space: the identity when simulating in world space.</summary>
    public Matrix4x4 ParticleToWorld => SimulateInWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;

    /// <summary>Starts a run from its beginning: time 0, every burst due again.</summary>
    public void Play(bool withChildren = true) => Apply(Command.Play, withChildren);

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop(bool withChildren = true) => Apply(Command.Stop, withChildren);

    /// <summary>Removes every live particle at once.</summary>
    public void Clear(bool withChildren = true) => Apply(Command.Clear, withChildren);

    /// <summary>True while this system, or with children any active child system, emits or has particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_emitting || _count > 0)
            return true;
        if (!withChildren)
            return false;
        var node = Transform;
        for (var i = 0; i < node.ChildCount; i++)
        {
            if (AnyAlive(node.GetChild(i)))
                return true;
        }

        return false;
    }

    // Sized with the object, when the scene or the pool makes it, rather than at its first emission mid-scene.
    protected override void OnCreate() => EnsureCapacity();

    protected override void OnEnable()
    {
        if (!PlayOnCreation || _playedOnCreation)
            return;
        _playedOnCreation = true;
        Play(withChildren: false);
    }

    protected override void OnUpdate() => Simulate(Runtime.Time.DeltaTime);

    private void Simulate(float seconds)
    {
        if (_count > 0)
            Age(seconds);
        if (_emitting)
        {
            var due = _playback.Advance(seconds, this, out var finished);
            Emit(due);
            if (finished)
                _emitting = false;
        }

        if (_playing && !_emitting && !Looping && _count == 0)
            _playing = false;
        if (_stopPending && !IsAlive())
        {
            _stopPending = false;
            Stopped?.Invoke();
        }
    }

    private void Age(float seconds)
    {
        var gravity = SimulateInWorldSpace ? Gravity : Vector3.Transform(Gravity, Quaternion.Conjugate(Transform.Rotation));
        var step = gravity * seconds;
        for (var i = 0; i < _count; i++)
        {
            ref var particle = ref _particles[i];
            particle.Age += seconds;
            if (particle.Age + AGE_TOLERANCE >= particle.Lifetime)
            {
                // Order within the store does not matter, so the last particle fills the gap.
                _particles[i--] = _particles[--_count];
                continue;
            }

            particle.Velocity += step;
            particle.Position += particle.Velocity * seconds;
            ApplyLifeCurves(ref particle);
        }
    }

    private void Emit(int due)
    {
        if (due <= 0)
            return;
        EnsureCapacity();
        var toWorld = Transform.LocalToWorld;
        var rotation = Transform.Rotation;
        var random = Runtime.Random;
        for (var n = 0; n < due && _count < _particles.Length; n++)
        {
            var angle = random.Range(-ShapeAngle, ShapeAngle) * (MathF.PI / 180f);
            var direction = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f);
            var around = random.Range(0f, 2f * MathF.PI);
            var offset = ShapeRadius * MathF.Sqrt(random.Value) * new Vector3(MathF.Cos(around), MathF.Sin(around), 0f);
            var speed = StartSpeed.Draw(random);
            ref var particle = ref _particles[_count++];
            particle.Position = SimulateInWorldSpace ? Vector3.Transform(offset, toWorld) : offset;
            particle.Velocity = (SimulateInWorldSpace ? Vector3.Transform(direction, rotation) : direction) * speed;
            particle.Age = 0f;
            particle.Lifetime = StartLifetime.Draw(random);
            particle.StartSize = StartSize.Draw(random);
            ApplyLifeCurves(ref particle);
        }
    }

    private void ApplyLifeCurves(ref Particle particle)
    {
        var t = particle.NormalizedAge;
        particle.Size = particle.StartSize * (1f + ((EndSizeFactor - 1f) * t));
        particle.Color = new Color(
            StartColor.R + ((EndColor.R - StartColor.R) * t),
            StartColor.G + ((EndColor.G - StartColor.G) * t),
            StartColor.B + ((EndColor.B - StartColor.B) * t),
            StartColor.A + ((EndColor.A - StartColor.A) * t));
    }

    /// <summary>The store is sized once; only a change of <see cref="MaxParticles"/> makes a new one.</summary>
    private void EnsureCapacity()
    {
        var capacity = Math.Max(MaxParticles, 0);
        if (_particles.Length == capacity)
            return;
        Array.Resize(ref _particles, capacity);
        _count = Math.Min(_count, capacity);
    }

    private void Apply(Command command, bool withChildren)
    {
        Run(command);
        if (!withChildren)
            return;
        var node = Transform;
        for (var i = 0; i < node.ChildCount; i++)
            ApplyToTree(node.GetChild(i), command);
    }

    private void Run(Command command)
    {
        switch (command)
        {
            case Command.Play:
                _playback.Restart();
                _playing = true;
                _emitting = true;
                _stopPending = true;
                break;
            case Command.Stop:
                _playing = false;
                _emitting = false;
                break;
            case Command.Clear:
                _count = 0;
                // Stopped and cleared while inactive (a pooled copy being parked), the run has ended where no frame
                // can report it; a flag kept over would raise Stopped in the first frame of a later run never played.
                // An active system reports the end of its run in its next frame as usual.
                if (!_emitting && !IsActiveAndEnabled)
                    _stopPending = false;
                break;
        }
    }

    private static void ApplyToTree(Transform node, Command command)
    {
        var components = node.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem { IsDestroyed: false } system)
                system.Run(command);
        }

        for (var i = 0; i < node.ChildCount; i++)
            ApplyToTree(node.GetChild(i), command);
    }

    private static bool AnyAlive(Transform node)
    {
        if (!node.SceneObject.ActiveInHierarchy)
            return false;
        var components = node.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem { IsActiveAndEnabled: true } system && system.IsAlive(withChildren: false))
                return true;
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            if (AnyAlive(node.GetChild(i)))
                return true;
        }

        return false;
    }

    private enum Command
    {
        Play,
        Stop,
        Clear,
    }
}
