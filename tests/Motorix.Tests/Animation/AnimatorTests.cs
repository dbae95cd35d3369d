/*
 * Drives Animator components through a headless engine in fixed steps and checks states, triggers,
 * clip time and the values written to objects. The constructor writes a controller and two
 * pictures into a temporary content folder and starts the host on it. Load reads that controller
 * through the engine's resources, while Parse builds one from YAML given in the test. MakeAnimator
 * attaches a controller and starts it; from then on _host.Step moves time on, whereas Play and
 * Advance act at once. Warnings land in the host's log, which the tests search for expected words.
 */
using System.Numerics;

namespace Motorix.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    // Steps of 1/8 s add up exactly, so clip ends land on frame boundaries.
    private const double Step = 0.125;

    /// <summary>
    /// idle leaves on pop, pop leaves once its clip has played through, landed waits for again or
    /// finish, and done has no transitions of its own. hit works through anyState. burst lasts 0.5
    /// s although its last key is at 0.25 s, and landed has no clip.
    /// </summary>
    private const string Balloon = """
        defaultState: idle
        states:
          - name: idle
            clip: bob
            transitions:
              - { to: pop, trigger: pop }
          - name: pop
            clip: burst
            transitions:
              - { to: landed, exitTime: 1 }
          - name: landed
            transitions:
              - { to: idle, trigger: again }
              - { to: done, trigger: finish }
          - name: done
            clip: shrink
        anyState:
          - { to: pop, trigger: hit }
        clips:
          - name: bob
            loop: true
            tracks:
              - property: position.y
                keys:
                  - { time: 0, value: 0 }
                  - { time: 0.5, value: 1 }
                  - { time: 1, value: 0 }
          - name: burst
            length: 0.5
            tracks:
              - property: scale
                keys:
                  - { time: 0, value: [1, 1] }
                  - { time: 0.25, value: [2, 2] }
          - name: shrink
            tracks:
              - property: scale.x
                keys:
                  - { time: 0, value: 1 }
                  - { time: 1, value: 0 }
        """;

    private readonly string _root = Directory.CreateTempSubdirectory("motorix-anim-").FullName;
    private readonly HeadlessHost _host;

    public AnimatorTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "animators"));
        Directory.CreateDirectory(Path.Combine(_root, "sprites"));
        File.WriteAllText(Path.Combine(_root, "animators", "balloon.yaml"), Balloon);
        // The sprite track in Pose names these two pictures by path without extension.
        File.WriteAllText(Path.Combine(_root, "sprites", "open.svg"), "<svg width=\"100\" height=\"100\"/>");
        File.WriteAllText(Path.Combine(_root, "sprites", "shut.svg"), "<svg width=\"100\" height=\"50\"/>");
        _host = new HeadlessHost(new EngineOptions { ContentRoot = _root });
    }

    public void Dispose()
    {
        // The host is shut down before its content folder is deleted.
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Returns an animator already in its default state, if it has a controller. A caller that
    /// needs children or renderers builds the object first and passes it in.
    /// </summary>
    private Animator MakeAnimator(AnimatorController? controller, GameObject? go = null)
    {
        go ??= new GameObject("balloon");
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        // The field is set after creation (as a scene load does), so enable once more to start it.
        animator.Enabled = false;
        animator.Enabled = true;
        return animator;
    }

    /// <summary>
    /// The name has no extension: animators/balloon finds balloon.yaml. A null result throws, so a
    /// broken setup fails here and not in a later assertion.
    /// </summary>
    private AnimatorController Load(string name = "balloon") =>
        _host.Engine.Resources.Load<AnimatorController>("animators/" + name) ?? throw new InvalidOperationException("no controller");

    /// <summary>
    /// Needs no file but uses the engine's log and resources, so warnings and sprite paths can be
    /// checked.
    /// </summary>
    private AnimatorController Parse(string yaml) =>
        AnimatorControllerReader.Parse(yaml, "test", _host.Engine.Log, _host.Engine.Resources) ?? throw new InvalidOperationException("no controller");

    [Fact]
    public void Clips_have_their_lengths_by_name()
    {
        var animator = MakeAnimator(Load());
        // bob and shrink state no length and get 1 s from their last key; burst keeps its stated
        // 0.5 s.
        Assert.Equal(new[] { ("bob", 1f, true), ("burst", 0.5f, false), ("shrink", 1f, false) },
            animator.Clips.Select(c => (c.Name, c.Length, c.Loop)));
        Assert.Equal(0.5f, animator.GetClipLength("burst"));
        Assert.Equal(0f, animator.GetClipLength("nope"));
        Assert.Contains(_host.LogEntries, e => e.Kind == LogKind.Warning && e.Message.Contains("'nope'"));
    }

    [Fact]
    public void Trigger_chain_waits_for_listening_states_and_ends_in_a_holding_state()
    {
        var animator = MakeAnimator(Load());
        var t = animator.Transform;
        Assert.Equal("idle", animator.CurrentStateName);

        _host.Step(2, Step);
        // Two steps are 0.25 s, halfway to the key at 0.5 s, so y is 0.5. Eight more make 1.25 s,
        // which wraps to 0.25 s and the same y.
        Assert.Equal(0.5f, t.LocalPosition.Y, 4);
        _host.Step(8, Step); // 1.25 s: the loop wrapped
        Assert.Equal(0.5f, t.LocalPosition.Y, 4);

        // Nobody in idle listens for "again": it must wait, not vanish.
        animator.SetTrigger("again");
        _host.Step(4, Step);
        Assert.True(animator.IsTriggerSet("again"));
        Assert.Equal("idle", animator.CurrentStateName);

        animator.SetTrigger("pop");
        _host.Step(1, Step);
        // The step that takes the trigger enters pop at time 0. The next one reaches 0.125 s,
        // halfway to the key at 0.25 s, so the scale is 1.5.
        Assert.Equal("pop", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("pop"));
        _host.Step(1, Step);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), t.LocalScale);

        // At the clip's end (0.5 s) pop exits to landed, which takes the waiting "again" at once.
        _host.Step(2, Step);
        // The state is now at 0.375 s; one more step reaches 0.5 s and goes through landed to
        // idle.
        Assert.Equal("pop", animator.CurrentStateName);
        _host.Step(1, Step);
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("again"));

        animator.SetTrigger("pop");
        animator.SetTrigger("finish");
        // The first step enters pop and the next four play its 0.5 s. The last of them also passes
        // through landed to done, because finish has been waiting.
        _host.Step(5, Step);
        Assert.Equal("done", animator.CurrentStateName);
        _host.Step(40, Step);
        Assert.Equal("done", animator.CurrentStateName);
        Assert.Equal(0f, t.LocalScale.X, 4);
        // 40 steps are 5 s in a clip of 1 s: the pose holds its last key while normalized time
        // counts on.
        Assert.True(animator.NormalizedTime > 4f);
    }

    [Fact]
    public void Reset_trigger_drops_a_waiting_trigger_and_unknown_names_warn()
    {
        var animator = MakeAnimator(Load());
        animator.SetTrigger("pop");
        animator.ResetTrigger("pop");
        _host.Step(1, Step);
        Assert.Equal("idle", animator.CurrentStateName);

        animator.SetTrigger("jump");
        animator.Play("fly");
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.Contains(_host.LogEntries, e => e.Kind == LogKind.Warning && e.Message.Contains("no trigger 'jump'"));
        Assert.Contains(_host.LogEntries, e => e.Kind == LogKind.Warning && e.Message.Contains("no state 'fly'"));
    }

    [Fact]
    public void Any_state_transition_fires_from_every_state_but_not_into_itself()
    {
        var animator = MakeAnimator(Load());
        animator.Play("landed");
        animator.SetTrigger("hit");
        _host.Step(1, Step);
        // landed has no transition for hit, so the anyState entry is what fires.
        Assert.Equal("pop", animator.CurrentStateName);

        animator.SetTrigger("hit");
        _host.Step(1, Step);
        // pop is both current state and target, so the transition is skipped: time runs on to
        // 0.125 s and the trigger stays set.
        Assert.Equal("pop", animator.CurrentStateName);
        Assert.Equal(0.125f, animator.StateTime, 4); // not restarted
        Assert.True(animator.IsTriggerSet("hit"));
    }

    [Fact]
    public void Play_jumps_at_a_normalized_time_and_applies_the_pose_at_once()
    {
        var animator = MakeAnimator(Load());
        animator.Play("idle", 0.25f);
        // No step runs between Play and the check. A quarter of bob's 1 s is 0.25 s, giving y 0.5;
        // half of burst's 0.5 s is its last key, giving scale 2.
        Assert.Equal(0.5f, animator.Transform.LocalPosition.Y, 4);
        animator.Play("pop", 0.5f);
        Assert.Equal(0.25f, animator.StateTime, 4);
        Assert.Equal(new Vector3(2, 2, 1), animator.Transform.LocalScale);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.RealTime, 0.5f)]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    public void Real_time_animators_keep_playing_at_time_scale_zero(AnimatorUpdateMode mode, float expectedY)
    {
        var animator = MakeAnimator(Load());
        animator.UpdateMode = mode;
        _host.Engine.Time.TimeScale = 0f;
        // Scaled time stands still, so Normal stays at y 0, while 0.25 s of real time brings
        // RealTime to 0.5.
        _host.Step(2, Step);
        Assert.Equal(expectedY, animator.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Re_enabling_restarts_from_the_default_state_unless_asked_to_keep_it()
    {
        var animator = MakeAnimator(Load());
        animator.Play("landed");
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        Assert.Equal("idle", animator.CurrentStateName);

        animator.KeepStateOnDisable = true;
        animator.Play("landed");
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.Equal("landed", animator.CurrentStateName);
    }

    /// <summary>
    /// The colour string is read as red, green, blue, alpha, so green and alpha go from 0 to 1
    /// while red stays 1. Numbers blend between keys; sprite and active switch at a key and hold. A
    /// track without a path drives the animator's own object.
    /// </summary>
    private const string Pose = """
        states:
          - name: show
            clip: show
        clips:
          - name: show
            tracks:
              - { path: Body, property: color, keys: [{ time: 0, value: "#FF000000" }, { time: 1, value: [1, 1, 1, 1] }] }
              - { path: Body, property: sprite, keys: [{ time: 0, value: sprites/open }, { time: 0.5, value: sprites/shut }] }
              - { path: Body/Hat, property: active, keys: [{ time: 0, value: false }, { time: 0.75, value: true }] }
              - { property: alpha, keys: [{ time: 0, value: 1 }, { time: 1, value: 0 }] }
              - { property: rotation, keys: [{ time: 0, value: 0 }, { time: 1, value: 360 }] }
              - { property: position, keys: [{ time: 0, value: [0, 0, 5] }, { time: 1, value: [4, 2, 5] }] }
        """;

    [Theory]
    // time, body colour green, sprite, hat active, own alpha, rotation z, position x
    [InlineData(0f, 0f, "open", false, 1f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, "shut", false, 0.5f, 180f, 2f)]
    [InlineData(0.75f, 0.75f, "shut", true, 0.25f, 270f, 3f)]
    [InlineData(2f, 1f, "shut", true, 0f, 0f, 4f)] // held at the end
    public void Tracks_drive_children_colour_sprite_active_and_transform(float time, float green, string sprite, bool hatActive, float alpha, float rotation, float x)
    {
        // The tree matches the paths in Pose and stands before the animator starts. The renderer
        // on the root is there for the alpha track.
        var go = new GameObject("kid");
        var own = go.AddComponent<SpriteRenderer>();
        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform);
        var bodyRenderer = body.AddComponent<SpriteRenderer>();
        var hat = new GameObject("Hat");
        hat.Transform.SetParent(body.Transform);
        var animator = MakeAnimator(Parse(Pose), go);

        animator.Advance(time);
        Assert.Equal(green, bodyRenderer.Color.G, 4);
        Assert.Equal(green, bodyRenderer.Color.A, 4);
        Assert.Equal(1f, bodyRenderer.Color.R, 4);
        Assert.Equal(sprite, bodyRenderer.Sprite?.Name);
        Assert.Equal(hatActive, hat.ActiveSelf);
        Assert.Equal(alpha, own.Color.A, 4);
        // At 2 s the rotation is held at 360 degrees, which reads back as 0.
        Assert.Equal(rotation, go.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(new Vector3(x, x / 2, 5), go.Transform.LocalPosition);
    }

    [Fact]
    public void Broken_tracks_and_transitions_are_reported_and_left_out()
    {
        var controller = Parse("""
            defaultState: missing
            states:
              - name: a
                clip: a
                transitions:
                  - { to: nowhere, trigger: go }
                  - { to: a }
            clips:
              - name: a
                tracks:
                  - { property: wobble, keys: [{ time: 0, value: 1 }] }
                  - { property: position, keys: [{ time: 0, value: [1, 2] }, { time: 1, value: [1, 2, 3] }, { time: 2, value: [1] }] }
                  - { property: color, keys: [{ time: 0, value: "pink" }] }
                  - { path: Ghost, property: alpha, keys: [{ time: 0, value: 0 }] }
            """);
        // The unknown default falls back to the first state.
        Assert.Equal("a", controller.DefaultState!.Name);
        var clip = Assert.Single(controller.Clips);
        // wobble and the unreadable colour are dropped. The track for Ghost stays, since a
        // controller is not tied to an object; the missing child shows only once an animator uses
        // it.
        Assert.Equal(new[] { AnimatedProperty.Position, AnimatedProperty.Alpha }, clip.Tracks.Select(t => t.Property));
        var transition = Assert.Single(controller.States[0].Transitions);
        // With neither trigger nor exit time given, the transition gets exit time 1, the end of
        // the clip.
        Assert.Equal(1f, transition.ExitTime);

        var animator = MakeAnimator(controller);
        _host.Step(3, Step);
        Assert.Equal(new Vector3(1, 2, 0), animator.Transform.LocalPosition);
        // Read after the steps, so that the warning about Ghost from the running animator is in
        // the log too.
        var warnings = _host.LogEntries.Where(e => e.Kind == LogKind.Warning).Select(e => e.Message).ToList();
        foreach (var word in new[] { "'missing'", "'nowhere'", "wobble", "has 3 values", "needs [x, y]", "#RRGGBB", "'Ghost'" })
            Assert.Contains(warnings, w => w.Contains(word));
    }

    [Theory]
    [InlineData("states: [")]
    [InlineData("states: []")]
    [InlineData("clips: []")]
    [InlineData("states:\n  - name: a\n    colour: red\n")]
    public void Unusable_controller_files_load_as_null_with_a_warning(string yaml)
    {
        // The cases are YAML that does not parse, an empty state list, no states at all, and a key
        // the reader does not know.
        File.WriteAllText(Path.Combine(_root, "animators", "bad.yaml"), yaml);
        Assert.Null(_host.Engine.Resources.Load<AnimatorController>("animators/bad"));
        Assert.Contains(_host.LogEntries, e => e.Kind == LogKind.Warning && e.Message.Contains("'bad'"));
        // An animator without a controller just sits there.
        var animator = MakeAnimator(null);
        animator.SetTrigger("x");
        animator.Play("y");
        _host.Step(1, Step);
        Assert.Null(animator.CurrentStateName);
        // SetTrigger, Play and a step all ran without a controller, yet the message may appear
        // only once.
        Assert.Single(_host.LogEntries, e => e.Message.Contains("has no controller"));
    }

    [Fact]
    public void Swapping_the_controller_rebinds_and_starts_its_default_state()
    {
        var animator = MakeAnimator(Load());
        animator.Play("landed");
        animator.Controller = Parse("states:\n  - name: other\n");
        // The animator is not disabled and enabled again here: the new controller must take hold
        // by the next step, although it has no state named landed.
        _host.Step(1, Step);
        Assert.Equal("other", animator.CurrentStateName);
    }
}
