/*
 * Drives a headless engine with pointer input at world positions and checks which object's
 * handlers hear the press, the drags and the release. Target builds a 2×2 box collider with a
 * Recorder on the same object, and Down, Move and Up turn world units into pixels, send the input
 * and run one step. Recorders append "name.phase" strings to the shared _events list, so a test
 * can assert on the exact order of calls across objects. Since Down, Move and Up each cost a
 * frame, they count wherever a test adds up drags per held frame.
 */
using System.Numerics;

namespace Motorix.Tests.Physics2D;

public sealed class PointerRoutingTests : IDisposable
{
    // 1280 × 720 screen, orthographic size 5: 72 pixels per world unit, world origin at the screen centre.
    private const float PixelsPerUnit = 72f;
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine exists by the time the
    /// camera object is created.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = new();

    public PointerRoutingTests()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// World y grows upward and screen y downward, hence the minus: (5, 0) becomes (1000, 360) and
    /// (0, 1) becomes (640, 288). The result matches world space only while the active camera
    /// stands at x 0, y 0.
    /// </summary>
    private static (float X, float Y) Screen(float wx, float wy) => (640 + wx * PixelsPerUnit, 360 - wy * PixelsPerUnit);

    private void Down(float wx, float wy) { var (x, y) = Screen(wx, wy); _host.PointerDown(x, y).Step(); }
    private void Move(float wx, float wy) { var (x, y) = Screen(wx, wy); _host.PointerMove(x, y).Step(); }
    private void Up(float wx, float wy) { var (x, y) = Screen(wx, wy); _host.PointerUp(x, y).Step(); }

    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler
    {
        /// <summary>
        /// Whoever adds the component must set this before the first event, as the handlers append
        /// without a null check.
        /// </summary>
        public List<string> Log = null!;
        public List<PointerEvent> Events = new();
        /// <summary>
        /// The drag text is built on the first drag and then reused, because a new string per frame
        /// would show up in the allocation test.
        /// </summary>
        private string? _drag;
        public void OnPointerDown(PointerEvent e) { Log.Add(Name + ".down"); Events.Add(e); }
        public void OnPointerDrag(PointerEvent e) { Log.Add(_drag ??= Name + ".drag"); Events.Add(e); }
        public void OnPointerUp(PointerEvent e) { Log.Add(Name + ".up"); Events.Add(e); }
    }

    private BoxCollider2D Target(string name, float x, float y, float z = 0, GameObject? parent = null)
    {
        var go = new GameObject(name);
        // Parented before it is placed, so x, y and z are final world coordinates whatever the
        // parent's transform.
        if (parent is not null) go.Transform.SetParent(parent.Transform);
        go.Transform.Position = new Vector3(x, y, z);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 2);
        go.AddComponent<Recorder>().Log = _events;
        return box;
    }

    /// <summary>
    /// The first box spans x -1 to 1 and the second -0.5 to 1.5, so a press at 0.2 lies in both and
    /// only depth decides. The camera looks from z -10, so the smaller z is nearer: with farZ 0 and
    /// nearZ 1 the object named "far" wins.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, "near")]
    [InlineData(0f, 1f, "far")]
    // Equal depth: the later object in the hierarchy is drawn on top and takes the press.
    [InlineData(0f, 0f, "near")]
    public void Press_goes_to_the_nearest_collider_by_world_z(float farZ, float nearZ, string expected)
    {
        Target("far", 0, 0, farZ);
        Target("near", 0.5f, 0, nearZ);
        Down(0.2f, 0);
        Assert.Equal(new[] { expected + ".down" }, _events);
    }

    /// <summary>
    /// The solid case is the control: it shows that front really is the nearer collider, so only
    /// IsTrigger can explain why behind gets the press.
    /// </summary>
    [Theory]
    [InlineData(true, "behind.down")]
    [InlineData(false, "front.down")]
    // A trigger only senses overlaps: a press in front of it goes to what lies behind.
    public void A_trigger_in_front_never_takes_the_press(bool frontIsTrigger, string expected)
    {
        Target("behind", 0, 0, 1);
        Target("front", 0, 0, -1).IsTrigger = frontIsTrigger;
        Down(0, 0);
        Assert.Equal(new[] { expected }, _events);
    }

    /// <summary>
    /// Parent and child cover the same area at the same z, and the tie goes to the child. A single
    /// entry per phase also shows that the parent's Recorder does not hear the press again once the
    /// child has handled it.
    /// </summary>
    [Fact]
    public void Equal_depth_prefers_the_child_and_the_later_sibling()
    {
        var parent = Target("parent", 0, 0);
        Target("child", 0, 0, 0, parent.GameObject);
        Down(0, 0);
        Up(0, 0);
        Assert.Equal(new[] { "child.down", "child.up" }, _events);
    }

    /// <summary>
    /// The second move and the release happen over b, which covers x 4 to 6, yet b hears nothing.
    /// Two moves and one idle step give three drags; the press and release frames add none.
    /// </summary>
    [Fact]
    public void Drag_every_held_frame_and_release_go_to_the_pressed_collider_wherever_the_pointer_is()
    {
        var a = Target("a", 0, 0);
        Target("b", 5, 0);
        Down(0, 0);
        Move(2.5f, 0);
        Move(5, 0);
        _host.Step(); // held without moving still drags
        Up(5, 0);
        Assert.Equal(new[] { "a.down", "a.drag", "a.drag", "a.drag", "a.up" }, _events);

        // The recorded order is down, three drags, up. So index 1 is the first drag, with a delta
        // of 2.5 - 0, and the last entry is the release, which still carries the press position 0.
        var rec = a.GetComponent<Recorder>()!;
        var up = rec.Events[^1];
        Assert.Equal(5f, up.WorldPosition.X, 3);
        Assert.Equal(0f, up.PressWorldPosition.X, 3);
        Assert.Equal(2.5f, rec.Events[1].WorldDelta.X, 3);
        Assert.Same(a, up.Collider);
        Assert.Equal(new Vector2(640 + 5 * PixelsPerUnit, 360), up.ScreenPosition);
    }

    /// <summary>
    /// The Recorder sits on the object and not on the collider, so it can still hear the rest of a
    /// press whose collider is gone.
    /// </summary>
    [Theory]
    [InlineData("disable collider")]
    [InlineData("destroy collider")]
    public void Release_reaches_the_pressed_object_even_after_its_collider_went_away(string what)
    {
        var a = Target("a", 0, 0);
        Down(0, 0);
        if (what == "disable collider") a.Enabled = false;
        else EngineObject.Destroy(a);
        Move(1, 0);
        Up(1, 0);
        Assert.Equal(new[] { "a.down", "a.drag", "a.up" }, _events);
    }

    /// <summary>
    /// The 1×0.5 box scaled by 4 and 2 is 4×1, and the quarter turn makes it 1 wide and 4 tall: (0,
    /// 1.5) is inside, while (1.5, 0) would hit only the unrotated box. The zero z scale makes the
    /// full 3D matrix singular, so the hit test has to cope without inverting it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f, true)]
    [InlineData(1.5f, 0f, false)]
    public void Tap_hits_a_rotated_and_stretched_collider_where_it_shows(float wx, float wy, bool hit)
    {
        var box = Target("pole", 0, 0);
        box.Size = new Vector2(1, 0.5f);
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        box.Transform.LocalScale = new Vector3(4, 2, 0);
        var (x, y) = Screen(wx, wy);
        _host.Tap(x, y);
        Assert.Equal(hit ? new[] { "pole.down", "pole.up" } : Array.Empty<string>(), _events);
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_not_hit()
    {
        // Both unhittable objects are nearer than the visible one, so either would take the press
        // if its state were ignored.
        var disabled = Target("disabled", 0, 0, -2);
        disabled.Enabled = false;
        var hidden = Target("hidden", 0, 0, -1);
        hidden.GameObject.SetActive(false);
        Target("visible", 0, 0, 0);
        Down(0, 0);
        Assert.Equal(new[] { "visible.down" }, _events);
    }

    [Fact]
    public void Press_on_empty_space_or_on_a_collider_without_handlers_on_its_chain_reaches_nobody()
    {
        Target("a", 0, 0);
        var bare = new GameObject("bare").AddComponent<CircleCollider2D>();
        bare.Transform.Position = new Vector3(5, 0, -1);
        Down(-5, 0);
        Up(-5, 0);
        // This press starts on the circle that has no handler and ends over a. Object a must stay
        // silent, since drags and releases follow the press and not the pointer.
        Down(5, 0);
        Move(0, 0);
        Up(0, 0);
        Assert.Empty(_events);
    }

    private sealed class BlockingLayer : IPointerLayer
    {
        public bool Blocks;
        public bool HandlePointer(InputState input, bool blocked) => Blocks;
    }

    [Fact]
    public void Blocked_pointer_starts_no_press_but_a_running_press_still_drags_and_releases()
    {
        var ui = new BlockingLayer { Blocks = true };
        // Placed at the front of the list, ahead of the layers already there, so that its answer
        // can hold back the press on the collider.
        _host.Engine.PointerLayers.Insert(0, ui);
        Target("a", 0, 0);
        Down(0, 0);
        Up(0, 0);
        Assert.Empty(_events);

        ui.Blocks = false;
        Down(0, 0);
        ui.Blocks = true;
        Move(1, 0);
        Up(1, 0);
        Assert.Equal(new[] { "a.down", "a.drag", "a.up" }, _events);
    }

    [Fact]
    public void Without_a_main_camera_the_first_enabled_camera_maps_the_pointer()
    {
        _host.Engine.Cameras[0].GameObject.Tag = "Untagged";
        var other = new GameObject("Side").AddComponent<Camera>();
        other.Transform.Position = new Vector3(100, 0, -10);
        _host.Engine.Cameras[0].Enabled = false;
        Target("far away", 100, 0);
        // Screen still reckons from the origin, so this is simply the screen centre, which the
        // side camera at x 100 maps to world (100, 0).
        Down(0, 0);
        Assert.Equal(new[] { "far away.down" }, _events);
    }

    /// <summary>
    /// The collider is only on the child and the Recorder only on the parent, so the press has to
    /// climb the hierarchy to be heard.
    /// </summary>
    [Fact]
    public void Handler_on_a_parent_hears_presses_on_its_childs_collider()
    {
        var parent = new GameObject("board");
        parent.AddComponent<Recorder>().Log = _events;
        var child = new GameObject("tile").AddComponent<BoxCollider2D>();
        child.Transform.SetParent(parent.Transform);
        Down(0, 0);
        Up(0, 0);
        Assert.Equal(new[] { "board.down", "board.up" }, _events);
    }

    [Fact]
    public void Throwing_handler_is_logged_and_the_press_goes_on()
    {
        var go = Target("a", 0, 0).GameObject;
        go.AddComponent<Thrower>();
        Down(0, 0);
        Up(0, 0);
        Assert.Equal(new[] { "a.down", "a.up" }, _events);
        // The log entry names the component type, the phase and the object, which is what leads a
        // reader to the faulty handler.
        Assert.True(_host.Engine.Log.Contains(LogKind.Exception, "Thrower.PointerDown on 'a'"));
    }

    private sealed class Thrower : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEvent e) => throw new InvalidOperationException("bad handler");
    }

    [Fact]
    public void Holding_a_drag_over_many_colliders_allocates_nothing_per_frame()
    {
        for (int i = 0; i < 40; i++)
        {
            var c = Target("t" + i, i % 8 - 4, i / 8 - 2);
            c.IsTrigger = i % 3 == 0;
        }
        // Everything the test itself would allocate is paid for before measuring: the lists get
        // room for 120 more entries, and the ten moves make the pressed Recorder build its drag
        // text. Clear keeps the capacity.
        _events.Capacity = 1000;
        Down(0, 0);
        for (int i = 0; i < 10; i++) Move(i * 0.1f, 0);
        _events.Clear();
        foreach (var r in _host.Engine.Scenes.FindAll<Recorder>()) r.Events.Capacity = 1000;
        // This counter covers the current thread only, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(120, _events.Count);
    }
}
