using System.Numerics;
using Marbloom.Engine.Rendering;

namespace Marbloom.Engine.Particles;

/// <summary>
/// One live particle. Its position and velocity are in world space when its system simulates in world space, otherwise
/// in the system's local space.
/// </summary>
public struct Particle
{
    public Vector3 Position;

    public Vector3 Velocity;

    public float Age;

    public float Lifetime;

    public float StartSize;

    /// <summary>The size now: <see cref="StartSize"/> times the system's size factor at this age.</summary>
    public float Size;

    /// <summary>The colour now, between the system's start and end colours at this age.</summary>
    public Color Color;

    /// <summary>How far through its life the particle is, from 0 to 1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
