namespace Marbloom.Game.Pooling;

/// <summary>
/// The component of a pooled object that names its pool and hears when the object is parked and handed out. Every
/// copy is parked once before it is first handed out, so <see cref="Unspawned"/> runs before the first <see cref="Spawned"/>.
/// </summary>
public interface Poolable
{
    /// <summary>After the object has been parked (already inactive): stop animations and effects.</summary>
    void Unspawned();

    /// <summary>When the object leaves its pool: already under its new parent, active and named after its pool.</summary>
    void Spawned();

    /// <summary>After the spawn action has placed the object where the state machine asked; the pool manager never calls it.</summary>
    void SpawnedLate();

    /// <summary>The pool the object belongs to: the key of its pool and of its template.</summary>
    string PoolName { get; }

    /// <summary>Copies made when the pool manager starts.</summary>
    int StartupPoolCount { get; }

    /// <summary>Parked copies the pool must hold when one is taken; fewer makes it grow first.</summary>
    int MinPoolCount { get; }

    /// <summary>The least number of copies added when the pool grows.</summary>
    int PoolStep { get; }
}
