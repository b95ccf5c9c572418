/*
 * Exercises pooled particle effects through a whole cycle: spawn, play, return to the pool, spawn
 * again. Pools builds a manager around one template with a child system, and the tests step the
 * runtime's loop and watch whether the copy is still active, where it is parented and how many
 * particles are left. An effect can come back by itself when its systems have died out or be
 * parked by Unspawn, and the tests cover both ways, with and without play on creation.
 */
using Marbloom.Engine;
using Marbloom.Engine.Core;
using Marbloom.Engine.Particles;
using Marbloom.Game.Pooling;

namespace Marbloom.Game.Tests.Pooling;

public sealed class PoolableParticleTests
{
    private const string POOL = "bursts";

    private readonly Runtime _runtime = new(new RuntimeOptions { RandomSeed = 9 });

    /// <summary>
    /// A burst of 0.5 s whose particles live 0.5 s, with a child system, as a template in an inactive library object: it
    /// never runs itself, yet its copies are active and run their creation steps as they are made, as authored templates do.
    /// </summary>
    private PoolManager Pools(bool playOnCreation = true, bool looping = false)
    {
        var library = _runtime.CreateObject("library");
        library.SetActive(false);
        var template = _runtime.Scenes.ActiveScene.CreateObject("burst", library.Transform);
        Configure(template.AddComponent<ParticleSystem>(), playOnCreation, looping);
        var poolable = template.AddComponent<PoolableParticle>();
        (poolable.ParticlePoolName, poolable.ParticleStartupPoolCount, poolable.ParticleMinPoolCount, poolable.ParticlePoolStep) = (POOL, 1, 1, 1);
        var sparks = _runtime.Scenes.ActiveScene.CreateObject("sparks", template.Transform);
        Configure(sparks.AddComponent<ParticleSystem>(), playOnCreation, looping);

        // The manager stays inactive until its template is listed, because activation is what
        // makes it build the pool; the startup count of 1 then gives one waiting copy.
        var managerObject = _runtime.CreateObject("pools");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<PoolManager>();
        manager.Templates.Add(template);
        managerObject.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Root and child get the same timing, so both die out together: at 60 frames a second, 30
    /// frames of emission plus 30 frames of life for the last particle make about 60 frames.
    /// </summary>
    private static void Configure(ParticleSystem system, bool playOnCreation, bool looping)
    {
        system.PlayOnCreation = playOnCreation;
        system.Looping = looping;
        system.Duration = 0.5f;
        system.EmissionRate = 60f;
        system.StartLifetime = new FloatRange(0.5f, 0.5f);
    }

    /// <summary>
    /// Sums the root system and its first child, so a zero proves that both are empty; it relies on
    /// the sparks being child 0 of the effect.
    /// </summary>
    private static int Particles(SceneObject effect) =>
        effect.GetRequiredComponent<ParticleSystem>().ParticleCount + effect.Transform.GetChild(0).SceneObject.GetRequiredComponent<ParticleSystem>().ParticleCount;

    [Fact]
    public void An_effect_returns_to_its_pool_when_its_system_stops_and_plays_clean_on_the_next_spawn()
    {
        var manager = Pools();
        // The manager's first child is the parent of parked copies, which lets the test tell a
        // real return from a mere deactivation.
        var holder = manager.Transform.GetChild(0);

        var effect = manager.Spawn(POOL, null);
        _runtime.Loop.StepFrames(10);
        Assert.True(Particles(effect) > 0);
        // Counting starts at the 10 frames already stepped; the limit of 180 ends the loop if the
        // effect stays out, and the range check below then fails instead of the test hanging.
        var frames = 10;
        while (effect.ActiveSelf && frames < 180)
        {
            _runtime.Loop.Step();
            frames++;
        }

        Assert.InRange(frames, 55, 65);
        Assert.Same(holder, effect.Transform.Parent);
        Assert.Equal(0, Particles(effect));

        // With a single copy in the pool, the next spawn must hand out the same object, playing
        // again but with no particle left from its last use.
        Assert.Same(effect, manager.Spawn(POOL, null));
        Assert.True(effect.GetRequiredComponent<ParticleSystem>().IsPlaying);
        Assert.Equal(0, Particles(effect));
        _runtime.Loop.StepFrames(5);
        Assert.True(Particles(effect) > 0);
    }

    /// <summary>
    /// A looping effect does not run out by itself, so the empty systems seen here can come from
    /// Unspawn alone, and they are checked with no frame stepped in between.
    /// </summary>
    [Fact]
    public void Parking_a_playing_effect_stops_it_and_its_children_and_clears_every_particle()
    {
        var manager = Pools(looping: true);
        var effect = manager.Spawn(POOL, null);
        _runtime.Loop.StepFrames(20);
        Assert.True(effect.Transform.GetChild(0).SceneObject.GetRequiredComponent<ParticleSystem>().ParticleCount > 0);

        manager.Unspawn(effect);

        Assert.Equal(0, Particles(effect));
        Assert.False(effect.GetRequiredComponent<ParticleSystem>().IsAlive());
        Assert.False(effect.Transform.GetChild(0).SceneObject.GetRequiredComponent<ParticleSystem>().IsEmitting);
    }

    [Fact]
    public void An_effect_authored_not_to_play_on_creation_shows_nothing_and_stays_out()
    {
        var manager = Pools(playOnCreation: false);

        var effect = manager.Spawn(POOL, null);
        // Ninety frames outlast the 60 or so that a played burst needs, so an effect that was
        // going to return would have done so by now.
        _runtime.Loop.StepFrames(90);

        Assert.False(effect.GetRequiredComponent<ParticleSystem>().IsPlaying);
        Assert.Equal(0, Particles(effect));
        Assert.True(effect.ActiveSelf);
        Assert.Null(effect.Transform.Parent);
    }

    [Fact]
    public void An_effect_played_by_hand_and_parked_while_alive_stays_out_after_its_next_spawn()
    {
        var manager = Pools(playOnCreation: false);
        var effect = manager.Spawn(POOL, null);
        // Playing by hand makes the system alive when it is parked; the second spawn must not take
        // that earlier run for one of its own that has ended, or the effect would go straight
        // back.
        effect.GetRequiredComponent<ParticleSystem>().Play();
        _runtime.Loop.StepFrames(10);
        Assert.True(Particles(effect) > 0);
        manager.Unspawn(effect);

        Assert.Same(effect, manager.Spawn(POOL, null));
        _runtime.Loop.StepFrames(30);

        Assert.True(effect.ActiveSelf);
        Assert.Null(effect.Transform.Parent);
    }

    [Fact]
    public void A_stopped_effect_whose_particles_live_on_still_returns_once_they_are_gone()
    {
        var manager = Pools(looping: true);
        var effect = manager.Spawn(POOL, null);
        _runtime.Loop.StepFrames(10);
        effect.GetRequiredComponent<ParticleSystem>().Stop();
        // Stopping ends emission but leaves the living particles, so the effect is still out here.
        // The last of them is gone within 30 frames, which the 40 below cover.
        Assert.True(effect.ActiveSelf);

        _runtime.Loop.StepFrames(40);

        Assert.False(effect.ActiveSelf);
    }
}
