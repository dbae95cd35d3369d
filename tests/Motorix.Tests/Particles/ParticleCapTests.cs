/*
 * Checks that an emitter holding more particles than a newly lowered cap can still emit, expose
 * its particles and simulate.
 */
namespace Motorix.Tests.Particles;

public sealed class ParticleCapTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Lowering_the_particle_cap_while_particles_live_keeps_the_emitter_usable()
    {
        var e = new GameObject("fx").AddComponent<ParticleEmitter>();
        e.LifetimeMin = e.LifetimeMax = 5f;
        e.Emit(50);
        e.MaxParticles = 10;   // e.g. a quality setting or an authored tweak at run time
        e.Emit(1);
        // Read while 50 particles meet a cap of 10, so the span itself must cope with the surplus.
        var n = e.Particles.Length;
        e.Simulate(0.1f);
        Assert.True(e.ParticleCount <= 10, $"count {e.ParticleCount}, span {n}");
    }
}
