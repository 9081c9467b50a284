/*
 * Checks the life of a ParticleEffect burst: start, flight, fading and end, repeatability by seed,
 * the response to activation, and freedom from allocation. CreateEffect supplies an effect with
 * round numbers, 20 particles at speed 4 for 1 second, from which the expected values follow.
 * Tests step the host once before Play and then advance time in frames of 1/60 second.
 */
using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Tests.Rendering;

public sealed class ParticleEffectTests
{
    [Fact]
    public void A_burst_flies_out_fades_and_ends_after_its_duration()
    {
        using var host = TestHost.Create();
        var effect = CreateEffect(host, new Vector3(1f, 2f, 3f));
        host.Step(TestHost.Frame);

        effect.Play();
        Assert.True(effect.IsPlaying);
        Assert.Equal(20, effect.Positions.Length);
        Assert.All(effect.Positions.ToArray(), p => Assert.Equal(new Vector3(1f, 2f, 3f), p));

        // Thirty frames of 1/60 second bring the burst to half of its one-second duration.
        host.RunFrames(30);
        var elapsed = effect.Age;
        Assert.Equal(0.5f, elapsed, 3);
        // At an age of 0.5 the allowed distance from the origin of the burst is 1 to 2 units, with
        // 0.001 of slack for rounding.
        foreach (var position in effect.Positions)
        {
            // Each particle keeps a start speed between half and all of Speed.
            Assert.InRange(Vector3.Distance(new Vector3(1f, 2f, 3f), position), (0.5f * 4f * elapsed) - 1e-3f, (4f * elapsed) + 1e-3f);
        }

        // The colour starts with alpha 1, so half the duration leaves half the alpha.
        Assert.Equal(0.5f, effect.CurrentColor.A, 3);
        Assert.True(effect.CurrentSize < effect.Size);

        // With these the burst has run 61 frames. The one beyond 60 keeps rounding in the summed
        // time from leaving it just short of its duration.
        host.RunFrames(31);
        Assert.False(effect.IsPlaying);
        Assert.Equal(0, effect.Positions.Length);
    }

    [Fact]
    public void The_same_seed_gives_the_same_burst()
    {
        var first = RunBurst(seed: 11);
        var again = RunBurst(seed: 11);
        var other = RunBurst(seed: 12);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void Deactivating_ends_the_burst_and_reactivating_replays_it_when_asked()
    {
        using var host = TestHost.Create();
        var effect = CreateEffect(host, Vector3.Zero);
        // The component was already enabled inside CreateEffect, so setting this now starts
        // nothing, and the first burst needs the explicit Play below.
        effect.PlayOnEnable = true;
        host.Step(TestHost.Frame);
        effect.Play();

        effect.GameObject.SetActive(false);
        Assert.False(effect.IsPlaying);

        effect.GameObject.SetActive(true);
        Assert.True(effect.IsPlaying);
        // An age of 0 shows that a new burst began and the old one was not resumed.
        Assert.Equal(0f, effect.Age);
    }

    [Fact]
    public void A_playing_burst_allocates_nothing_per_frame()
    {
        using var host = TestHost.Create();
        var effect = CreateEffect(host, Vector3.Zero);
        // A long duration keeps the burst alive through the warm-up and measuring rounds; an ended
        // burst would make the measurement meaningless, which the last assertion guards against.
        effect.Duration = 100f;
        host.Step(TestHost.Frame);
        effect.Play();
        host.RunFrames(5);

        Assert.Equal(0, AllocationProbe.SteadyStateBytes(() => effect.Advance(TestHost.Frame), warmUpRounds: 50));
        Assert.True(effect.IsPlaying);
    }

    /// <summary>
    /// Builds a fresh host for each run, so the random sequence starts from the seed and not from
    /// where an earlier burst left it. The positions are copied out because the host is disposed on
    /// return.
    /// </summary>
    private static Vector3[] RunBurst(ulong seed)
    {
        using var host = TestHost.Create(seed: seed);
        var effect = CreateEffect(host, Vector3.Zero);
        effect.Gravity = 9.81f;
        host.Step(TestHost.Frame);
        effect.Play();
        host.RunFrames(10);
        return effect.Positions.ToArray();
    }

    private static ParticleEffect CreateEffect(GameHost host, Vector3 position)
    {
        var obj = new GameObject(host, "Sparks");
        obj.Transform.Position = position;
        var effect = obj.AddComponent<ParticleEffect>();
        effect.ParticleCount = 20;
        effect.Speed = 4f;
        effect.Duration = 1f;
        effect.Color = new Color(1f, 0.5f, 0f, 1f);
        return effect;
    }
}
