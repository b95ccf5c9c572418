namespace Marbloom.Game.Pooling;

/// <summary>A plain pooled decoration: parking it stops the tweens that move its transform, and nothing else.</summary>
public sealed class PoolableObject : PoolableComponent
{
    public override void Unspawned() => Runtime.Tweens.KillTarget(Transform);
}
