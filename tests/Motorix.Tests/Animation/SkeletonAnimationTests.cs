/*
 * Plays a small skeleton in a headless engine and checks the bones, pictures, clock and warnings
 * that come out. The constructor writes the skeleton and its pictures to a temporary content
 * folder and starts the host on it; Dispose undoes both. Most tests create a character with
 * MakeCharacter, advance it by whole frames through _host.Step and then read its transforms and
 * sprites. The tests of broken input go through Parse instead and look at the host's log. Expected
 * numbers are worked out from the Kitten text, so a change there has to be carried into them.
 */
using System.Numerics;

namespace Motorix.Tests.Animation;

/// <summary>
/// xUnit creates a new instance for each test case, so every case has its own folder, host, clock
/// and log, and counts of warnings start from zero.
/// </summary>
public sealed class SkeletonAnimationTests : IDisposable
{
    // Steps of 1/8 s add up exactly, so keys land on frame boundaries.
    private const double Step = 0.125;

    /// <summary>
    /// Position and rotation keys are offsets from the rest pose: body rests at y 1, so the idle
    /// key [0, 1] puts it at y 2. The blend of 0.5 s is four frames of Step. The tests also rely on
    /// what is left out: eating has no keys for body or tail, which must return to rest, and idle
    /// has none for head or mouth, which must keep their rest pose and picture.
    /// </summary>
    private const string Kitten = """
        defaultAnimation: idle
        blend: 0.5
        bones:
          - name: body
            position: [0, 1]
            parts:
              - { name: torso, sprite: sprites/body, order: 1 }
          - name: head
            parent: body
            position: [0, 2]
            rotation: 10
            parts:
              - { name: mouth, sprite: sprites/shut, order: 3, offset: [0, -0.5] }
          - name: tail
            parent: body
            position: [-1, 0]
        animations:
          - name: idle
            loop: true
            length: 2
            bones:
              body:
                position:
                  - { time: 0, value: [0, 0] }
                  - { time: 1, value: [0, 1] }
                  - { time: 2, value: [0, 0] }
              tail:
                rotation:
                  - { time: 0, value: -20, ease: inOutSine }
                  - { time: 1, value: 20, ease: inOutSine }
                  - { time: 2, value: -20 }
          - name: eating
            length: 1
            bones:
              head:
                scale:
                  - { time: 0, value: 1 }
                  - { time: 1, value: [2, 0.5] }
            parts:
              mouth:
                - { time: 0, sprite: sprites/open }
                - { time: 0.5, sprite: sprites/shut }
                - { time: 0.75, sprite: "" }
        """;

    private readonly string _root = Directory.CreateTempSubdirectory("motorix-skeleton-").FullName;
    private readonly HeadlessHost _host;

    public SkeletonAnimationTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "skeletons"));
        Directory.CreateDirectory(Path.Combine(_root, "sprites"));
        File.WriteAllText(Path.Combine(_root, "skeletons", "kitten.yaml"), Kitten);
        // These are the three pictures Kitten names. Content paths carry no extension, so
        // sprites/open stands for open.svg, and a picture that is missing would add a warning to
        // the log.
        foreach (var name in new[] { "body", "open", "shut" })
            File.WriteAllText(Path.Combine(_root, "sprites", name + ".svg"), "<svg width=\"100\" height=\"100\"/>");
        _host = new HeadlessHost(new EngineOptions { ContentRoot = _root });
    }

    public void Dispose()
    {
        // The host goes first, so the engine is shut down before its content folder disappears.
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private SkeletonData LoadKitten() =>
        _host.Engine.Resources.Load<SkeletonData>("skeletons/kitten") ?? throw new InvalidOperationException("no skeleton");

    /// <summary>
    /// With no animation given, the skeleton's defaultAnimation plays, which is idle. OrderInLayer
    /// is a base that each part's own order is added to, and 10 keeps the sum distinct from either
    /// number. The character shows its first pose on return, before any frame is stepped.
    /// </summary>
    private SkeletonAnimation MakeCharacter(string? animation = null, GameObject? go = null)
    {
        go ??= new GameObject("kitten");
        var character = go.AddComponent<SkeletonAnimation>();
        character.Skeleton = LoadKitten();
        character.Animation = animation;
        character.OrderInLayer = 10;
        // Fields are set after creation (as a scene load does), so enable once more to start it.
        character.Enabled = false;
        character.Enabled = true;
        return character;
    }

    /// <summary>
    /// Reads the text directly, without a content file. The name "broken" is what the warnings
    /// quote, and the tests below match on it.
    /// </summary>
    private SkeletonData? Parse(string yaml) => SkeletonReader.Parse(yaml, "broken", _host.Engine.Log, _host.Engine.Resources);

    /// <summary>
    /// A turn by angle a around Z has Z = sin(a/2) and W = cos(a/2), so twice the arctangent gives
    /// the angle back: 10° is stored as about 0.0872 and 0.9962 and returns 10. This holds only
    /// while the bone turns around Z alone. A quaternion with both signs flipped is the same turn
    /// but would read 360° apart.
    /// </summary>
    private static float RotationZ(Transform t) =>
        2f * MathF.Atan2(t.LocalRotation.Z, t.LocalRotation.W) * 180f / MathF.PI;

    [Fact]
    public void Bones_and_parts_become_child_objects_in_their_rest_pose_with_the_parts_drawing_order()
    {
        var character = MakeCharacter();
        Assert.Equal("idle", character.CurrentAnimation);
        var head = character.FindBone("head")!;
        Assert.Same(character.Transform.Find("body/head"), head);
        // Idle has no keys for the head, so its rest values show unchanged even though an
        // animation is playing.
        Assert.Equal(new Vector3(0, 2, 0), head.LocalPosition);
        Assert.Equal(10f, RotationZ(head), 3);
        var mouth = character.FindPart("mouth")!;
        Assert.Same(head, mouth.Transform.Parent);
        Assert.Equal(new Vector3(0, -0.5f, 0), mouth.Transform.LocalPosition);
        // The character's 10 plus the part's own 3; the torso below is 10 plus 1.
        Assert.Equal(13, mouth.OrderInLayer);
        Assert.Equal(11, character.FindPart("torso")!.OrderInLayer);
    }

    [Theory]
    // Linear position keys: body y goes 0 → 1 over the first second on top of its rest y of 1.
    [InlineData(0.5, "body", 1.5f)]
    [InlineData(1.5, "body", 1.5f)]
    // Eased rotation: inOutSine is at a quarter of the way 0.1464 of the change, at the middle exactly half.
    [InlineData(0.25, "tail", -20f + 40f * 0.146447f)]
    [InlineData(0.5, "tail", 0f)]
    [InlineData(1.75, "tail", 20f - 40f * 0.853553f)]
    // A loop wraps: 2.5 s plays like 0.5 s.
    [InlineData(2.5, "body", 1.5f)]
    public void Keys_are_interpolated_with_their_ease(double seconds, string bone, float expected)
    {
        var character = MakeCharacter();
        // The times in the rows are multiples of Step, so the cast drops nothing: 1.75 s is 14
        // frames and 2.5 s is 20. At 1.75 s the tail is three quarters through its way back from
        // 20 to -20, which the ease turns into 0.853553, giving about -14.14.
        _host.Step((int)(seconds / Step), Step);
        var t = character.FindBone(bone)!;
        float actual = bone == "tail" ? RotationZ(t) : t.LocalPosition.Y;
        Assert.Equal(expected, actual, 3);
    }

    [Fact]
    public void A_change_of_animation_blends_from_the_pose_on_screen_without_a_jump()
    {
        var character = MakeCharacter();
        _host.Step(4, Step); // idle at 0.5 s: body y = 1.5, tail at 0°
        var body = character.FindBone("body")!;
        var tail = character.FindBone("tail")!;
        Assert.Equal(1.5f, body.LocalPosition.Y, 3);

        // No frame is stepped between this call and the checks after it, so they see what
        // SetAnimation itself leaves on screen.
        character.SetAnimation("eating");
        Assert.True(character.IsBlending);
        // The frame of the switch shows the old pose exactly.
        Assert.Equal(1.5f, body.LocalPosition.Y, 3);
        Assert.Equal(0f, RotationZ(tail), 3);

        // Every frame of the blend moves a little towards the rest pose that eating keeps for the body.
        float last = body.LocalPosition.Y;
        // Four frames of 0.125 s cover the whole 0.5 s blend. The body has 0.5 to fall, 0.125 a
        // frame on average; the limit of 0.3 allows for an uneven pace but still catches a fall in
        // a single frame. Using the last value as the upper bound also rules out any move back up.
        for (int i = 0; i < 4; i++)
        {
            _host.Step(1, Step);
            float y = body.LocalPosition.Y;
            Assert.InRange(y, 1f, last);
            Assert.True(last - y < 0.3f, $"the body jumped from {last} to {y}");
            last = y;
        }
        Assert.False(character.IsBlending);
        Assert.Equal(1f, body.LocalPosition.Y, 3);
        Assert.Equal(0f, RotationZ(tail), 3); // eating leaves the tail at its rest turn
    }

    [Fact]
    public void Picture_swaps_step_and_an_empty_sprite_hides_the_part()
    {
        var character = MakeCharacter("eating");
        var mouth = character.FindPart("mouth")!;
        Assert.Equal("open", mouth.Sprite?.Name);
        // Four frames end exactly on the key at 0.5 s and two more on the one at 0.75 s, so a key
        // must already count at its own time, not only after it.
        _host.Step(4, Step);
        Assert.Equal("shut", mouth.Sprite?.Name);
        _host.Step(2, Step);
        Assert.Null(mouth.Sprite);
        // Not looping: the last pose holds.
        _host.Step(16, Step);
        Assert.Null(mouth.Sprite);
        // By now 2.75 s have passed in an animation of 1 s. The head stays at its last scale key,
        // with Z left at 1 because the key gives only two numbers.
        Assert.Equal(new Vector3(2f, 0.5f, 1f), character.FindBone("head")!.LocalScale);

        character.SetAnimation("idle");
        // Idle has no key for the mouth, so the picture comes from the part's own entry. It
        // changes without a frame being stepped, although the pose itself blends over 0.5 s.
        Assert.Equal("shut", mouth.Sprite?.Name); // back to the part's own picture at once
    }

    [Fact]
    public void Setting_the_playing_animation_again_restarts_it()
    {
        var character = MakeCharacter("eating");
        // At 0.75 s the mouth is hidden, so seeing "open" after the restart proves that the first
        // pose was applied again and not only the clock reset.
        _host.Step(6, Step);
        Assert.Equal(0.75f, character.AnimationTime, 4);
        character.SetAnimation("eating");
        Assert.Equal(0f, character.AnimationTime);
        Assert.Equal("open", character.FindPart("mouth")!.Sprite?.Name);
    }

    [Fact]
    public void An_unknown_animation_warns_once_and_the_playing_one_goes_on()
    {
        var character = MakeCharacter();
        _host.Step(2, Step);
        character.SetAnimation("dance");
        // The second call is there to prove that the warning is not repeated. The time of 0.25 s,
        // two frames, shows that neither call restarted idle.
        character.SetAnimation("dance");
        Assert.Equal("idle", character.CurrentAnimation);
        Assert.Equal(0.25f, character.AnimationTime, 4);
        Assert.Single(_host.LogEntries, e => e.Kind == LogKind.Warning && e.Message.Contains("\"dance\""));
    }

    [Fact]
    public void A_copied_character_keeps_one_skeleton()
    {
        var character = MakeCharacter();
        var copy = EngineObject.Instantiate(character.GameObject);
        _host.Step(1, Step);
        // Body is the only root bone, so a second child here would mean that the copy had built
        // another skeleton beside the first.
        Assert.Equal(1, copy.Transform.ChildCount);
        Assert.Equal(2, copy.Transform.Find("body")!.ChildCount - 1); // head and tail beside the torso part
        // The copy must find its own head; sharing the first character's bones would make both
        // animate the same objects.
        Assert.NotSame(character.FindBone("head"), copy.GetComponent<SkeletonAnimation>()!.FindBone("head"));
    }

    [Fact]
    public void A_content_file_places_a_character_by_the_skeleton_s_path()
    {
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        File.WriteAllText(Path.Combine(_root, "templates", "kitten.yaml"), """
            name: Kitten
            components:
              SkeletonAnimation: { skeleton: skeletons/kitten, animation: eating, orderInLayer: 5 }
            """);
        var kitten = EngineObject.Instantiate(_host.Engine.Resources.Load<GameObject>("templates/kitten")!);
        _host.Step(1, Step);
        var character = kitten.GetComponent<SkeletonAnimation>()!;
        Assert.Equal("eating", character.CurrentAnimation);
        // The 5 from the content file plus the mouth's own 3, which shows that the field was
        // applied before the parts got their order.
        Assert.Equal(8, character.FindPart("mouth")!.OrderInLayer);
        Assert.Equal(0.125f, character.AnimationTime, 4);
    }

    [Fact]
    public void Game_time_stops_a_normal_character_and_real_time_does_not()
    {
        var normal = MakeCharacter();
        var realTime = MakeCharacter(go: new GameObject("awake"));
        realTime.UpdateMode = AnimatorUpdateMode.RealTime;
        // A scale of 0 stops game time while the host still steps frames of 0.125 s, so four of
        // them give the real-time character 0.5 s. Both live in one host and see the same frames.
        _host.Engine.Time.TimeScale = 0f;
        _host.Step(4, Step);
        Assert.Equal(0f, normal.AnimationTime);
        Assert.Equal(0.5f, realTime.AnimationTime, 4);
    }

    /// <summary>
    /// One bad entry must not cost the whole skeleton, so each row expects data back as well as a
    /// warning. In the length rows the only key is at 2 s, and that time replaces a length that is
    /// zero, negative or not a number. 1e308 is a valid double but far beyond the range of a float.
    /// The row with -3.2 also fixes the number's format, with a dot as the decimal separator.
    /// </summary>
    [Theory]
    [InlineData("bones:\n  - name: a\n  - name: b\n    parent: nope\n", "bone 'b' names parent 'nope'")]
    [InlineData("bones:\n  - name: a\n    position: [1, x]\n", "bone 'a' has a position or scale")]
    [InlineData("bones:\n  - name: a\nanimations:\n  - name: run\n    bones:\n      leg:\n        rotation: [{ time: 0, value: 1 }]\n", "animation 'run' moves bone 'leg'")]
    [InlineData("bones:\n  - name: a\nanimations:\n  - name: run\n    bones:\n      a:\n        rotation: [{ time: 0, value: 1, ease: wobbly }]\n", "animation 'run', bone 'a', rotation: unknown ease 'wobbly'")]
    [InlineData("bones:\n  - name: a\n    parts:\n      - { name: a }\n", "part 'a' of bone 'a' has the name of a bone")]
    [InlineData("bones:\n  - name: a\n    parts:\n      - { name: p, sprite: sprites/missing }\n", "part 'p' of bone 'a': sprite 'sprites/missing' not found")]
    [InlineData("bones:\n  - name: a\nanimations:\n  - name: run\n    length: 1e308\n    bones:\n      a:\n        rotation: [{ time: 2, value: 1 }]\n", "animation 'run' has length")]
    [InlineData("bones:\n  - name: a\nanimations:\n  - name: run\n    length: -3.2\n    bones:\n      a:\n        rotation: [{ time: 2, value: 1 }]\n", "animation 'run' has length -3.2; using 2")]
    [InlineData("bones:\n  - name: a\nanimations:\n  - name: run\n    length: 0\n    bones:\n      a:\n        rotation: [{ time: 2, value: 1 }]\n", "animation 'run' has length 0; using 2")]
    [InlineData("bones:\n  - name: a\nanimations:\n  - name: run\n    length: .nan\n    bones:\n      a:\n        rotation: [{ time: 2, value: 1 }]\n", "animation 'run' has length NaN; using 2")]
    public void A_broken_entry_is_reported_with_the_file_and_the_bone_and_left_out(string yaml, string expected)
    {
        var data = Parse(yaml);
        Assert.NotNull(data);
        Assert.Contains(_host.LogEntries, e => e.Kind == LogKind.Warning && e.Message.StartsWith("Skeleton 'broken':") && e.Message.Contains(expected));
    }

    /// <summary>
    /// Here nothing usable remains, so the result is null instead of partial data. The first text
    /// opens a bracket that is never closed, and its warning must mention a line to help find the
    /// place; the second is valid YAML but has no bones to build.
    /// </summary>
    [Theory]
    [InlineData("bones: [\n  - name: a\n", "unreadable", "line")]
    [InlineData("animations: []\n", "has no bones", "")]
    public void An_unusable_file_yields_nothing_and_says_why(string yaml, string reason, string detail)
    {
        Assert.Null(Parse(yaml));
        Assert.Contains(_host.LogEntries, e => e.Kind == LogKind.Warning && e.Message.Contains("Skeleton 'broken'")
            && e.Message.Contains(reason) && e.Message.Contains(detail));
    }
}
