/*
 * Checks when trigger colliders report enter and exit, by moving, disabling or destroying objects
 * in a headless engine and stepping it. Zone makes a trigger circle and Piece a solid box that
 * follows pointer drags; both carry a TriggerLog that writes to the shared _events list. Overlaps
 * are found in fixed steps and not at the moment of a change, so tests run a few frames before
 * they read the list. In the expected lists, the object whose collider was added first comes
 * first.
 */
using System.Numerics;

namespace Motorix.Tests.Physics2D;

public sealed class TriggerTests : IDisposable
{
    private const float PixelsPerUnit = 72f;
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = new();

    public TriggerTests()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
    }

    public void Dispose() => _host.Dispose();

    private static (float X, float Y) Screen(float wx, float wy) => (640 + wx * PixelsPerUnit, 360 - wy * PixelsPerUnit);

    private sealed class TriggerLog : Behaviour, ITriggerHandler2D
    {
        public List<string> Log = null!;
        public void OnTriggerEnter2D(Collider2D other) => Log.Add($"{Name}.enter({other.Name})");
        public void OnTriggerExit2D(Collider2D other) => Log.Add($"{Name}.exit({other.Name})");
    }

    /// <summary>Follows the pointer while dragged, keeping its own depth.</summary>
    private sealed class Draggable : Behaviour, IPointerDragHandler
    {
        public void OnPointerDrag(PointerEvent e)
        {
            var p = Transform.Position;
            // There is no grab offset: the object's centre jumps to the pointer, so the tests
            // begin their drags at the centre.
            Transform.Position = new Vector3(e.WorldPosition.X, e.WorldPosition.Y, p.Z);
        }
    }

    private Collider2D Zone(float x, float y)
    {
        var go = new GameObject("zone");
        go.Transform.Position = new Vector3(x, y, 0);
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = 1f;
        c.IsTrigger = true;
        go.AddComponent<TriggerLog>().Log = _events;
        return c;
    }

    private BoxCollider2D Piece(float x, float y)
    {
        var go = new GameObject("piece");
        go.Transform.Position = new Vector3(x, y, 0);
        var box = go.AddComponent<BoxCollider2D>();
        go.AddComponent<TriggerLog>().Log = _events;
        go.AddComponent<Draggable>();
        return box;
    }

    private void Drag(float x1, float y1, float x2, float y2)
    {
        var (sx, sy) = Screen(x1, y1);
        var (ex, ey) = Screen(x2, y2);
        _host.Drag(sx, sy, ex, ey, seconds: 0.3);
        _host.Step(3); // let a fixed step see the final position
    }

    /// <summary>
    /// The zone covers x 3 to 5 and the piece starts at -4, so the first steps must be silent. The
    /// overlap then lasts over several frames, and a single entry per object shows that it is not
    /// reported again while it goes on.
    /// </summary>
    [Fact]
    public void Dragging_a_piece_into_and_out_of_a_zone_enters_and_exits_once_on_both_objects()
    {
        Zone(4, 0);
        var piece = Piece(-4, 0);
        _host.Step(2);
        Assert.Empty(_events);

        Drag(-4, 0, 4, 0);
        Assert.Equal(4f, piece.Transform.Position.X, 3);
        Assert.Equal(new[] { "zone.enter(piece)", "piece.enter(zone)" }, _events);

        _events.Clear();
        Drag(4, 0, 4, 4);
        Assert.Equal(new[] { "zone.exit(piece)", "piece.exit(zone)" }, _events);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    public void Collider_that_goes_away_exits_its_overlaps(string what)
    {
        Zone(0, 0);
        // The piece's centre lies inside the circle of radius 1, so the overlap exists from the
        // start without a drag.
        var piece = Piece(0.5f, 0);
        _host.Step(3);
        Assert.Equal(new[] { "zone.enter(piece)", "piece.enter(zone)" }, _events);
        _events.Clear();

        switch (what)
        {
            case "disable collider": piece.Enabled = false; break;
            case "deactivate object": piece.GameObject.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(piece.GameObject); break;
        }
        _host.Step(3);
        // A destroyed object's handlers are gone; an inactive one still hears its exit to clean up.
        var expected = what == "destroy object"
            ? new[] { "zone.exit(piece)" }
            : new[] { "zone.exit(piece)", "piece.exit(zone)" };
        // The zone's entry prints other.Name, so the name must stay readable even when the other
        // object has been destroyed.
        Assert.Equal(expected, _events);
    }

    [Fact]
    public void Two_solid_colliders_report_nothing_and_colliders_of_one_object_ignore_each_other()
    {
        var a = Piece(0, 0);
        var b = Piece(0.3f, 0);
        // Renamed before the first step, as both pieces would otherwise log the same name.
        b.GameObject.Name = "other";
        // The circle shares an object with a's box, so that pair is ignored, and the two boxes are
        // both solid. One pair is left, circle against b, heard once on each side.
        var self = a.GameObject.AddComponent<CircleCollider2D>();
        self.IsTrigger = true;
        _host.Step(3);
        // Only the trigger on a's object overlaps b.
        Assert.Equal(new[] { "other.enter(piece)", "piece.enter(other)" }, _events);
    }

    [Fact]
    public void Overlaps_wait_for_a_fixed_step_and_none_come_while_the_time_scale_is_zero()
    {
        // Game time stands still at scale 0, so ten frames bring no fixed step. Once time runs
        // again, two frames are enough to find the overlap, which gives one entry per object.
        _host.Engine.Time.TimeScale = 0;
        Zone(0, 0);
        Piece(0, 0);
        _host.Step(10);
        Assert.Empty(_events);
        _host.Engine.Time.TimeScale = 1;
        _host.Step(2);
        Assert.Equal(2, _events.Count);
    }

    [Fact]
    public void Handler_that_disables_its_own_zone_on_enter_gets_the_exit_on_the_next_step()
    {
        var zone = Zone(0, 0);
        zone.GameObject.AddComponent<DisableOnEnter>();
        Piece(0, 0);
        _host.Step(6);
        // The zone is disabled in the middle of the enter notification. The piece must still get
        // its enter, and both sides get an exit later, so enters and exits stay paired.
        Assert.Equal(new[] { "zone.enter(piece)", "piece.enter(zone)", "zone.exit(piece)", "piece.exit(zone)" }, _events);
    }

    private sealed class DisableOnEnter : Behaviour, ITriggerHandler2D
    {
        /// <summary>
        /// Asking for the base type finds the zone's circle; the component must sit on an object
        /// that has a collider.
        /// </summary>
        public void OnTriggerEnter2D(Collider2D other) => GetComponent<Collider2D>()!.Enabled = false;
        public void OnTriggerExit2D(Collider2D other) { }
    }
}
