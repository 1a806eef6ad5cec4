/*
 * Checks how many particles a burst sends out, that a seed repeats it, and which clock ages it.
 * Each test opens a HeadlessHost, gets an effect from the Effect helper, sets the fields it
 * studies and only then calls Play, so the burst starts with them in place.
 */
using System.Numerics;
using static Biomus.Engine.Tests.UITestScene;

namespace Biomus.Engine.Tests;

public class UIParticleTests
{
    /// <summary>
    /// The equal lifetime limits give each particle exactly one second, so its age is also the
    /// fraction of life spent: age 0.25 means alpha 0.75.
    /// </summary>
    static ParticleEffect Effect(int burst, int max = 256)
    {
        var fx = At<ParticleEffect>(Root(), "Fx", 300, 300, 0, 0);
        fx.burstCount = burst;
        fx.maxParticles = max;
        fx.lifetimeMin = fx.lifetimeMax = 1f;
        return fx;
    }

    [Theory]
    [InlineData(20, 256, 20)]
    [InlineData(300, 256, 256)]
    [InlineData(0, 256, 0)]
    public void ABurstSendsOutItsCount(int burst, int max, int expect)
    {
        using var host = new HeadlessHost();
        var fx = Effect(burst, max);
        fx.Play();
        Assert.Equal(expect, fx.particleCount);
        Assert.All(fx.LiveParticles.ToArray(), q => Assert.Equal(new Vector2(300, 300), q.position));
    }

    [Fact]
    public void TheSameSeedGivesTheSameBurst()
    {
        Vector2[] Burst(int seed)
        {
            using var host = new HeadlessHost(seed);
            var fx = Effect(10);
            fx.Play();
            return fx.LiveParticles.ToArray().Select(q => q.velocity).ToArray();
        }
        var a = Burst(7);
        Assert.Equal(a, Burst(7));
        Assert.NotEqual(a, Burst(8));
        // A burst that sent all ten particles one way could still pass the two comparisons above.
        Assert.True(a.Distinct().Count() > 5);
    }

    [Theory]
    [InlineData(1f, false, 0.5f, true)]   // normal play
    [InlineData(0f, false, 0.5f, true)]   // paused: advances by real time anyway
    [InlineData(0.5f, false, 0.25f, true)] // slowed: follows the scale
    [InlineData(0.5f, true, 0.5f, true)]  // slowed but told to ignore it
    [InlineData(0f, false, 1.1f, false)]  // paused long enough: all gone
    public void ParticlesAgeInTheRightClock(float timeScale, bool ignore, float age, bool alive)
    {
        using var host = new HeadlessHost();
        var fx = Effect(5);
        fx.ignoreTimeScale = ignore;
        fx.gravity = new Vector2(0, 100);
        // With no starting speed, gravity is the one source of movement, so X must stay exactly
        // 300.
        fx.speedMin = fx.speedMax = 0;
        fx.Play();
        Time.timeScale = timeScale;
        // Just the dying case runs past the one-second life; the others stop at 0.5 s, where scale
        // 0.5 gives age 0.25.
        float seconds = timeScale == 0f && !alive ? 1.1f : 0.5f;
        host.Run(seconds, 0.05f);
        Assert.Equal(alive ? 5 : 0, fx.particleCount);
        if (!alive) return;
        var q = fx.particles[0];
        Assert.Equal(age, q.age, 3);
        Assert.Equal(1f - age, q.color.a, 3);  // fades out over its life
        Assert.True(q.position.Y > 300 && q.position.X == 300, $"gravity pulls down: {q.position}");
    }
}
