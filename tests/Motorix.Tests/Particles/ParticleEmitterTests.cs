/*
 * Tests particle emission, ageing, drawing and the stop actions against a HeadlessHost.
 * MakeEmitter gives a silent emitter with a sprite; each test then sets its own burst or rate and
 * advances time with fixed steps, or calls Simulate directly. Results are read from the particle
 * count, the particles themselves or the draw list that Rendering.Build returns. Lifetimes and
 * durations are mostly multiples of the step, so that the expected frame can be worked out by
 * hand.
 */
using System.Numerics;

namespace Motorix.Tests.Particles;

public sealed class ParticleEmitterTests : IDisposable
{
    /// <summary>
    /// One eighth is exact in binary, so repeated steps add up without rounding error: two give
    /// 0.25 and eight give 1.
    /// </summary>
    private const double Step = 0.125;
    private static readonly Sprite Star = new("sprites/test/star.svg", new Vector2(50, 50));
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static ParticleEmitter MakeEmitter(string name = "sparkles", float z = 0f)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, 0, z);
        var e = go.AddComponent<ParticleEmitter>();
        e.Sprite = Star;
        // Without a rate, particles come only from a burst, a direct Emit or a rate the test sets.
        e.Rate = 0;
        return e;
    }

    [Fact]
    public void Burst_draws_between_sprites_by_z_and_destroys_its_object_when_the_last_particle_dies()
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        foreach (var (name, z) in new[] { ("front", -1f), ("back", 1f) })
        {
            var go = new GameObject(name);
            go.Transform.Position = new Vector3(0, 0, z);
            go.AddComponent<SpriteRenderer>().Sprite = Star;
        }
        var emitter = MakeEmitter();
        emitter.BurstCount = 12;
        emitter.Duration = 0.25f;
        emitter.LifetimeMin = 0.5f;
        emitter.LifetimeMax = 1f;
        emitter.SpeedMin = emitter.SpeedMax = 0.5f;
        emitter.StopAction = ParticleStopAction.Destroy;
        int finished = 0;
        emitter.Finished += _ => finished++;
        // Kept separately so that the object's state can still be checked after the emitter has
        // been destroyed with it.
        var go2 = emitter.GameObject;

        _host.Step(1, Step);
        Assert.Equal(12, emitter.ParticleCount);
        var names = new List<string>();
        foreach (var cmd in _host.Engine.Rendering.Build().Items)
            if (cmd.Kind == DrawKind.Texture) names.Add(cmd.Source!.Name);
        // The camera sits at z = -10, so "back" at z = 1 is farthest and drawn first, the emitter
        // at 0 comes next and "front" at -1 covers both.
        Assert.Equal(["back", .. Enumerable.Repeat("sparkles", 12), "front"], names);

        Assert.True(_host.StepUntil(() => emitter.ParticleCount < 12, maxSeconds: 1.1, step: Step));
        // Some particles have died and the 0.25 s duration is over, but the stop action must wait
        // for the last one.
        Assert.True(go2.IsAlive);
        Assert.True(_host.StepUntil(() => !go2.IsAlive, maxSeconds: 1.1, step: Step));
        Assert.Equal(1, finished);
        Assert.True(_host.Engine.Time.TimeSinceStart <= 1.25f);
    }

    [Theory]
    [InlineData(false, 1.5, 10)]  // one second at ten a second, then nothing
    [InlineData(true, 1.5, 15)]   // looping keeps the rate going
    public void Rate_emits_over_the_duration(bool loop, double seconds, int expected)
    {
        var emitter = MakeEmitter();
        emitter.Rate = 10;
        emitter.Loop = loop;
        // Longer than the test, so no particle dies and the count equals the number emitted.
        emitter.LifetimeMin = emitter.LifetimeMax = 100;
        _host.StepSeconds(seconds, Step);
        Assert.Equal(expected, emitter.ParticleCount);
        Assert.Equal(loop, emitter.IsEmitting);
    }

    [Fact]
    public void Stopped_emitter_still_ages_hand_emitted_particles_without_finishing_again()
    {
        var emitter = MakeEmitter();
        emitter.PlayOnEnable = false;
        emitter.StopAction = ParticleStopAction.Destroy;
        emitter.LifetimeMin = emitter.LifetimeMax = 0.25f;
        emitter.Emit(4);
        _host.Step(1, Step);
        Assert.Equal(4, emitter.ParticleCount);
        // Two more steps bring the age past the 0.25 s lifetime.
        _host.Step(2, Step);
        Assert.Equal(0, emitter.ParticleCount);
        // The emitter never played, so running out of hand-emitted particles is no finish and the
        // Destroy action stays unused. Play followed by Stop below does count as a run, and the
        // next step destroys the object.
        Assert.True(emitter.GameObject.IsAlive);

        emitter.Play();
        emitter.Stop();
        _host.Step(1, Step);
        Assert.False(emitter.GameObject.IsAlive);
    }

    [Fact]
    public void Emission_beyond_the_cap_is_dropped()
    {
        var emitter = MakeEmitter();
        emitter.BurstCount = 50;
        emitter.MaxParticles = 8;
        _host.Step(1, Step);
        // 42 of the 50 burst particles are dropped, not queued for later.
        Assert.Equal(8, emitter.ParticleCount);
    }

    [Fact]
    public void Particles_move_spin_and_blend_colour_and_scale_over_life()
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var emitter = MakeEmitter();
        emitter.PlayOnEnable = false;
        emitter.BurstCount = 1;
        emitter.Spread = 0;
        emitter.Direction = 0;
        emitter.SpeedMin = emitter.SpeedMax = 2;
        emitter.AngularSpeedMin = emitter.AngularSpeedMax = 180;
        emitter.StartColor = Color.White;
        emitter.EndColor = new Color(1, 0, 0, 0);
        emitter.StartScale = 1;
        emitter.EndScale = 3;
        emitter.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // the direction turns with the emitter

        emitter.Play();
        // A step of zero releases the burst at age 0, so the next call ages the particle by the
        // full 0.5 s.
        emitter.Simulate(0);
        emitter.Simulate(0.5f);
        var p = Assert.Single(emitter.Particles.ToArray());
        // Direction 0 turned by 90° points up, and speed 2 for 0.5 s moves the particle 1 unit, to
        // (0, 1). Its spin is 180 × 0.5 = 90°.
        Assert.Equal(0f, p.Position.X, 4);
        Assert.Equal(1f, p.Position.Y, 4);
        Assert.Equal(90f, p.Rotation, 4);

        var list = _host.Engine.Rendering.Build();
        // Item 0 is not the particle: the draw list keeps one entry even when no particle is
        // visible, as the culling test shows.
        ref var cmd = ref list[1];
        Assert.Equal(DrawKind.Texture, cmd.Kind);
        Assert.Equal(0.5f, cmd.Color.G, 4);
        Assert.Equal(0.5f, cmd.Color.A, 4);
        // Scale 2 (halfway), turned 90°: the picture's right edge (x 0.25) points up, 0.5 units above (0, 1).
        var rightMiddle = Vector2.Transform(new Vector2(0.25f, 0), cmd.ToScreen);
        Assert.Equal(640f, rightMiddle.X, 2);
        // The point lies at y = 1 + 0.25 × 2 = 1.5 units. At 72 pixels per unit, with screen y
        // growing downwards, that is 360 - 108 = 252.
        Assert.Equal(360f - 1.5f * 72f, rightMiddle.Y, 2);
    }

    [Fact]
    public void Gravity_pulls_and_particles_outside_the_view_are_culled()
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var emitter = MakeEmitter();
        emitter.BurstCount = 1;
        emitter.SpeedMin = emitter.SpeedMax = 0;
        emitter.Gravity = new Vector2(0, -40);
        emitter.LifetimeMin = emitter.LifetimeMax = 10;
        _host.Step(1, Step);
        Assert.Equal(2, _host.Engine.Rendering.Build().Count);
        _host.StepSeconds(1, Step);
        // Falling from rest for about a second gives roughly ½ × 40 = 20 units, well below the
        // view.
        Assert.True(emitter.Particles[0].Position.Y < -10f);
        Assert.Equal(1, _host.Engine.Rendering.Build().Count);
        // Culling only leaves the particle out of the draw list; it stays alive and keeps its
        // place in the count.
        Assert.Equal(1, emitter.ParticleCount);
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 0)]
    public void Unscaled_emitters_run_during_a_pause(bool unscaled, int expected)
    {
        _host.Engine.Time.TimeScale = 0;
        var emitter = MakeEmitter();
        emitter.UseUnscaledTime = unscaled;
        emitter.Rate = 8;
        _host.StepSeconds(0.5, Step);
        // Eight a second over half a second of real time gives 4; on scaled time the pause lets
        // nothing out.
        Assert.Equal(expected, emitter.ParticleCount);
    }

    [Fact]
    public void Disable_stop_action_deactivates_and_replays_on_the_next_activation()
    {
        var emitter = MakeEmitter();
        emitter.BurstCount = 3;
        emitter.Duration = 0;
        emitter.LifetimeMin = emitter.LifetimeMax = 0.25f;
        emitter.StopAction = ParticleStopAction.Disable;
        _host.StepSeconds(0.5, Step);
        Assert.False(emitter.GameObject.ActiveSelf);

        // Activation starts a new run, so the whole burst of 3 comes out again after the first run
        // ended by switching the object off.
        emitter.GameObject.SetActive(true);
        _host.Step(1, Step);
        Assert.Equal(3, emitter.ParticleCount);
    }
}
