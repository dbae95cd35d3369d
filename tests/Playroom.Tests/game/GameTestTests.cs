/*
 * Drags a test object around the Balloons scene with the harness's pointer and checks where it
 * ends up and which pointer events it received. Open must come first, because it brings up the
 * scene whose camera turns world points into screen points. FollowsPointer counts the events and
 * moves with the pointer; PutDraggable builds the object.
 */
using System.Numerics;
using Motorix;
using Qex;

namespace Playroom.Tests.game;

/// <summary>A world object that follows the pointer while it is held, as the drag-and-place games' models do.</summary>
public sealed class FollowsPointer : Behaviour, Motorix.IPointerDownHandler, IPointerDragHandler, Motorix.IPointerUpHandler
{
    public int Downs, Drags, Ups;

    public void OnPointerDown(PointerEvent e) => Downs++;

    public void OnPointerDrag(PointerEvent e)
    {
        Drags++;
        // Takes X and Y from the pointer but keeps its own depth, which is why Z is still -2 after
        // a drag aimed at 0.
        Transform.Position = new Vector3(e.WorldPosition.X, e.WorldPosition.Y, Transform.Position.Z);
    }

    public void OnPointerUp(PointerEvent e) => Ups++;
}

/// <summary>The harness's pointer drags land where the world says, on a real game scene's camera.</summary>
public sealed class GameTestTests() : GameTest<PumpController>(Scenes.Balloons)
{
    private FollowsPointer PutDraggable(Vector3 at)
    {
        var go = new GameObject("Draggable");
        go.Transform.Position = at;
        // The collider gives the pointer something to hit; without it no event would arrive.
        go.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        return go.AddComponent<FollowsPointer>();
    }

    [Theory]
    [InlineData(-6f, 3f, 5f, -3f)]
    [InlineData(0f, -4f, 0f, 4f)]
    public void A_drag_carries_a_world_object_to_a_world_point_over_several_frames(float x1, float y1, float x2, float y2)
    {
        Open();
        var model = PutDraggable(new Vector3(x1, y1, -2));
        Drag(model.GameObject, new Vector3(x2, y2, 0), seconds: 0.5);
        Assert.Equal((1, 1), (model.Downs, model.Ups));
        // Half a second of dragging must arrive as many small moves; a single jump would give far
        // fewer events.
        Assert.InRange(model.Drags, 20, 40);
        Assert.Equal(x2, model.Transform.Position.X, 0.05f);
        Assert.Equal(y2, model.Transform.Position.Y, 0.05f);
        Assert.Equal(-2, model.Transform.Position.Z);
    }

    [Fact]
    public void A_held_drag_can_be_looked_at_on_the_way_and_released_where_it_is()
    {
        Open();
        var model = PutDraggable(new Vector3(-4, 0, -2));
        Press(model.GameObject);
        MoveTo(new Vector3(0, 2, 0), seconds: 0.25);
        // No release yet: both MoveTo calls belong to the one hold that Press began.
        Assert.Equal(0, model.Ups);
        Assert.Equal(0, model.Transform.Position.X, 0.05f);
        MoveTo(new Vector3(4, 2, 0), seconds: 0.25);
        Release();
        Assert.Equal(1, model.Ups);
        Assert.Equal(4, model.Transform.Position.X, 0.05f);
        Assert.Equal(2, model.Transform.Position.Y, 0.05f);
    }
}
