using Marbloom.Engine.Core;

namespace Marbloom.Game.Pooling;

/// <summary>
/// The pool fields every pooled component carries, authored on its template. They keep the word Particle in their names
/// whatever the component pools, because the templates are authored with those names.
/// </summary>
public abstract class PoolableComponent : Component, Poolable
{
    public int ParticleStartupPoolCount;
    public int ParticleMinPoolCount;
    public int ParticlePoolStep;
    public string ParticlePoolName = string.Empty;

    public string PoolName => ParticlePoolName;

    public int StartupPoolCount => ParticleStartupPoolCount;

    public int MinPoolCount => ParticleMinPoolCount;

    public int PoolStep => ParticlePoolStep;

    public abstract void Unspawned();

    public virtual void Spawned()
    {
    }

    public virtual void SpawnedLate()
    {
    }
}
