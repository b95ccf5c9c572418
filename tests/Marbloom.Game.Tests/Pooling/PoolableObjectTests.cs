/*
 * Checks that unspawning a pooled object ends the tweens aimed at its transform without completing
 * them, while a tween with another target runs on. The manager is inactive while its template list
 * is filled, so the list is complete when activation starts it.
 */
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Core;
using Marbloom.Game.Pooling;

namespace Marbloom.Game.Tests.Pooling;

public sealed class PoolableObjectTests
{
    private readonly Runtime _runtime = new(new RuntimeOptions { RandomSeed = 5 });

    [Fact]
    public void Parking_stops_the_tweens_of_its_transform_where_they_stand_and_spares_other_targets()
    {
        var template = _runtime.CreateObject("leaf");
        template.SetActive(false);
        var poolable = template.AddComponent<PoolableObject>();
        (poolable.ParticlePoolName, poolable.ParticleMinPoolCount, poolable.ParticlePoolStep) = ("leaves", 1, 2);
        var managerObject = _runtime.CreateObject("pools");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<PoolManager>();
        manager.Templates.Add(template);
        managerObject.SetActive(true);

        var leaf = manager.Spawn("leaves", null);
        var completed = 0;
        _runtime.Tweens.MovePosition(leaf.Transform, new Vector3(0, 6, 0), 1f).OnComplete(() => completed++);
        var other = new object();
        var otherValue = 0f;
        _runtime.Tweens.To(() => otherValue, v => otherValue = v, 1f, 1f).SetTarget(other);
        // Thirty frames are half of both one-second tweens, so the leaf is parked in mid-move; the
        // sixty frames after parking would have carried it to height 6 had its tween lived.
        _runtime.Loop.StepFrames(30);

        manager.Unspawn(leaf);
        _runtime.Loop.StepFrames(60);

        Assert.Equal(0, completed);
        Assert.Equal(Vector3.Zero, leaf.Transform.LocalPosition);
        Assert.Equal(0, _runtime.Tweens.CountOf(leaf.Transform));
        Assert.Equal(1f, otherValue);
    }
}
