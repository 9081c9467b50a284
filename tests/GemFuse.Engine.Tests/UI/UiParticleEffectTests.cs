/*
 * Drives a UI particle effect through a test host and checks its timing, colours, repeatability,
 * activation, screen mapping and allocations. Most tests build an effect with AddEffect, set its
 * fields, step one frame and then call Play before running the clock. The effect counts as
 * emitting during its duration, and as playing until its last particle is gone as well. Particle
 * values are read through FirstAlive.
 */
using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.UI;

namespace GemFuse.Engine.Tests.UI;

public sealed class UiParticleEffectTests
{
    [Fact]
    public void Effect_plays_its_burst_and_ends_once_the_duration_and_the_last_lifetime_are_over()
    {
        using var host = TestHost.Create();
        var effect = AddEffect(host);
        effect.Duration = 0.5f;
        effect.Lifetime = 0.5f;
        effect.BurstCount = 10;
        effect.RatePerSecond = 20f;
        host.Step(TestHost.Frame);

        effect.Play();
        Assert.True(effect.IsPlaying);
        Assert.Equal(10, effect.AliveCount);

        // After 0.45 s the 0.5 s duration is still open. At 20 per second about 9 particles have
        // joined the burst of 10, and none has reached its 0.5 s lifetime, so the count must
        // exceed 10.
        host.RunFor(0.45);
        Assert.True(effect.IsEmitting);
        Assert.True(effect.AliveCount > 10);

        // About 0.55 s in, emission is over, but particles born shortly before 0.5 s live until
        // nearly 1.0 s, so the effect still counts as playing.
        host.RunFor(0.1);
        Assert.False(effect.IsEmitting);
        Assert.True(effect.IsPlaying);

        // The total is now about 1.05 s, past the 0.5 s duration plus the 0.5 s lifetime.
        host.RunFor(0.5);
        Assert.False(effect.IsPlaying);
        Assert.Equal(0, effect.AliveCount);
    }

    [Fact]
    public void Particles_take_the_start_colour_times_the_colour_over_lifetime()
    {
        using var host = TestHost.Create();
        var effect = AddEffect(host);
        effect.StartColor = new Color(1f, 0.5f, 0f);
        effect.Lifetime = 1f;
        // Colour runs from white to black and alpha from 1 to 0 over the same span, so at a given
        // age both factors equal one minus the age.
        effect.ColorOverLifetime.SetKeys(
            [new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.Black, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        host.Step(TestHost.Frame);

        effect.Play();
        host.RunFrames(30);

        var particle = FirstAlive(effect);
        // Age can be used directly as the fraction of life because Lifetime is 1. At age 0.5 the
        // fade is 0.5, so the start colour (1, 0.5, 0) gives R 0.5 and G 0.25.
        var fade = 1f - particle.Age;
        Assert.Equal(0.5f, particle.Age, 0.02f);
        Assert.Equal(fade, particle.Color.R, 1e-4f);
        Assert.Equal(0.5f * fade, particle.Color.G, 1e-4f);
        Assert.Equal(fade, particle.Color.A, 1e-4f);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        // Each call builds its own host, so equal results come from the seed and not from shared
        // state. The second check guards against a seed that is ignored.
        Assert.Equal(RunAndSample(seed: 3), RunAndSample(seed: 3));
        Assert.NotEqual(RunAndSample(seed: 3), RunAndSample(seed: 4));

        static Vector2 RunAndSample(ulong seed)
        {
            using var host = TestHost.Create(seed: seed);
            var effect = AddEffect(host);
            effect.Gravity = new Vector2(0f, -500f);
            host.Step(TestHost.Frame);
            effect.Play();
            host.RunFrames(10);
            return FirstAlive(effect).Position;
        }
    }

    [Fact]
    public void Looping_effect_plays_until_stopped_and_deactivation_clears_it()
    {
        using var host = TestHost.Create();
        var effect = AddEffect(host);
        effect.Loop = true;
        effect.Duration = 0.2f;
        effect.Lifetime = 0.1f;
        host.Step(TestHost.Frame);
        effect.Play();

        // One second spans five durations of 0.2 s, so emission can only still be on because the
        // effect loops.
        host.RunFor(1.0);
        Assert.True(effect.IsEmitting);
        Assert.True(effect.AliveCount > 0);

        // No frame is stepped after this, so the particles must be cleared during the deactivation
        // itself.
        effect.GameObject.SetActive(false);

        Assert.False(effect.IsPlaying);
        Assert.Equal(0, effect.AliveCount);
    }

    [Fact]
    public void Play_on_enable_restarts_the_effect_when_its_object_is_reactivated()
    {
        using var host = TestHost.Create();
        var effect = AddEffect(host);
        effect.PlayOnEnable = true;
        // The object is switched off first so that the next call is a real change from inactive to
        // active; the effect must then play without a call to Play and without a step.
        effect.GameObject.SetActive(false);

        effect.GameObject.SetActive(true);

        Assert.True(effect.IsPlaying);
    }

    [Fact]
    public void Particles_map_onto_the_screen_from_the_effect_pivot()
    {
        using var host = TestHost.Create();
        var effect = AddEffect(host);
        effect.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(100f, 0f);

        // With a scale of 0.5, the anchored offset of 100 units becomes 50 pixels. The expected
        // origin x of 320 is therefore 270 plus 50, while y stays at 480.
        Assert.True(effect.TryGetScreenMapping(out var origin, out var scale));
        Assert.Equal(new Vector2(320f, 480f), origin);
        Assert.Equal(new Vector2(0.5f, 0.5f), scale);
    }

    [Fact]
    public void Advancing_particles_allocates_nothing()
    {
        using var host = TestHost.Create();
        var effect = AddEffect(host);
        effect.Loop = true;
        effect.RatePerSecond = 50f;
        host.Step(TestHost.Frame);
        effect.Play();
        // Five frames run before measuring, so that costs of the first frames stay out of the
        // steady-state figure.
        host.RunFrames(5);
        // LateUpdate is invoked directly, so the measurement covers the effect's own update and
        // not the rest of a host step.
        Assert.Equal(0, AllocationProbe.SteadyStateBytes(effect.InvokeLateUpdate, rounds: 60));
    }

    private static UiParticleEffect AddEffect(GameHost host)
    {
        var canvas = UiFixture.AddCanvas(host);
        var element = UiFixture.AddElement(canvas, "Sparkles", Vector2.Zero, new Vector2(50f, 50f));
        return element.GameObject.AddComponent<UiParticleEffect>();
    }

    /// <summary>
    /// Returns the first living particle in storage order, which need not be the oldest. It throws
    /// when there is none, so a test cannot go on to compare a default value.
    /// </summary>
    private static UiParticle FirstAlive(UiParticleEffect effect)
    {
        foreach (var particle in effect.Particles)
        {
            if (particle.IsAlive)
            {
                return particle;
            }
        }

        throw new InvalidOperationException("No particle is alive.");
    }
}
