/*
 * Checks that running a settled scene allocates no managed memory per frame. The test builds a
 * scene with two cameras, a grid of sprites, a particle emitter, an animated object and an
 * overlay, then warms it up. After that it measures 60 calls of Frame, each of which advances
 * animation and particles and builds the draw list. The warm-up has to come first, since one-time
 * growth would otherwise count as a per-frame cost.
 */
using System.Numerics;

namespace Motorix.Tests.Rendering;

public sealed class SteadyFrameAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Hud : IOverlayDrawSource
    {
        public int SortingOrder => 5;
        public void EmitDraw(DrawList list) => list.Add(DrawKind.Solid).Local = new Rect(0, 0, 10, 10);
    }

    [Fact]
    public void A_steady_scene_draws_animates_and_simulates_particles_without_allocating()
    {
        var sprite = new Sprite("sprites/test/tile.svg", new Vector2(80, 80));
        string[] layers = ["Background", "Default", "Foreground", "Unknown"];
        // Two cameras make the scene be drawn in two passes; only the one at depth 0 clears the
        // background, so the second draws over it.
        foreach (var depth in new[] { 0f, 1f })
        {
            var cam = new GameObject("cam" + depth).AddComponent<Camera>();
            cam.Depth = depth;
            cam.ClearsBackground = depth == 0;
            cam.Transform.Position = new Vector3(depth, 0, -10);
        }
        for (int i = 0; i < 10; i++)
        {
            var parent = new GameObject("row" + i);
            parent.Transform.Position = new Vector3(i - 5, 0, i % 3);
            for (int j = 0; j < 6; j++)
            {
                var go = new GameObject("tile");
                go.Transform.SetParent(parent.Transform, worldPositionStays: false);
                go.Transform.LocalPosition = new Vector3(0, j * 2 - 6, 0);
                var r = go.AddComponent<SpriteRenderer>();
                // The last tile in each row has no sprite, which leaves 50 drawable tiles out of
                // 60 and covers the empty renderer as well.
                r.Sprite = j == 5 ? null : sprite;
                r.SortingLayer = layers[(i + j) % layers.Length];
                r.OrderInLayer = j % 2;
                r.FlipX = j == 3;
            }
        }
        var fx = new GameObject("fx").AddComponent<ParticleEmitter>();
        fx.Loop = true;
        fx.Rate = 60;
        fx.BurstCount = 5;
        fx.Sprite = sprite;
        fx.LifetimeMin = 0.2f;
        fx.LifetimeMax = 0.6f;
        var dancer = new GameObject("dancer");
        dancer.AddComponent<SpriteRenderer>().Sprite = sprite;
        var animator = dancer.AddComponent<Animator>();
        // The states lead back to each other, a to b by exit time and b to a by trigger or exit
        // time, so transitions keep happening while allocations are measured.
        animator.Controller = AnimatorControllerReader.Parse("""
            states:
              - { name: a, clip: a, transitions: [{ to: b, exitTime: 1 }] }
              - { name: b, clip: a, transitions: [{ to: a, trigger: go }, { to: a, exitTime: 2 }] }
            clips:
              - name: a
                tracks:
                  - { property: position, keys: [{ time: 0, value: [0, 0] }, { time: 0.3, value: [1, 1] }] }
                  - { property: alpha, keys: [{ time: 0, value: 1 }, { time: 0.3, value: 0.5 }] }
            """, "dance", _host.Engine.Log);
        _host.Engine.Rendering.RegisterOverlay(new Hud());

        // Warm up: buffers grow, the unknown layer is reported, code is compiled.
        _host.StepSeconds(1);
        for (int i = 0; i < 3; i++) Frame(animator, fx);

        int commands = 0;
        long allocated = Allocations.Quietest(() =>
        {
            // Reset inside the delegate, so the count covers one batch of 60 frames even if the
            // delegate is run more than once.
            commands = 0;
            for (int i = 0; i < 60; i++) commands += Frame(animator, fx);
        });

        // Guards against an empty pass: a scene that drew nothing would also allocate nothing.
        // More than 3000 commands in 60 frames means over 50 per frame on average.
        Assert.True(commands > 60 * 50, $"only {commands} commands");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The trigger is set after Advance, so the next frame's Advance is the first one here that can
    /// use it. Returns the number of draw commands built.
    /// </summary>
    private int Frame(Animator animator, ParticleEmitter fx)
    {
        animator.Advance(1f / 60f);
        animator.SetTrigger("go");
        fx.Simulate(1f / 60f);
        return _host.Engine.Rendering.Build().Count;
    }
}
