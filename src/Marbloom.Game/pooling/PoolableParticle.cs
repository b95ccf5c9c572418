using Marbloom.Engine.Particles;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Pooling;

/// <summary>
/// A pooled particle effect: parked without particles, replayed when handed out if it is authored to play on creation,
/// and back in its pool by itself once its system has stopped.
/// </summary>
public sealed class PoolableParticle : PoolableComponent
{
    private ParticleSystem _particle = null!;

    public override void Unspawned()
    {
        _particle.Stop(withChildren: true);
        _particle.Clear(withChildren: true);
    }

    public override void Spawned()
    {
        if (_particle.PlayOnCreation)
            _particle.Play(withChildren: true);
    }

    protected override void OnCreate()
    {
        // A copy of an active template runs this as it is made, so the system is known before the copy is first parked.
        _particle = SceneObject.GetRequiredComponent<ParticleSystem>();
        _particle.Stopped += ReturnToPool;
    }

    private void ReturnToPool() => Globals.PoolManager.Unspawn(SceneObject);
}
