/*
 * Exercises EngineObject.Instantiate in a headless engine: what a copy shares with its original,
 * what it duplicates, when its creation hook runs and where it is placed. The tests build small
 * trees of ContentProbe through the Probe helper, copy them, then compare the copy with the
 * original. xUnit makes a new instance of the class per test, so each test gets its own host.
 */
using System.Numerics;

namespace Motorix.Tests.Content;

public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public InstantiateTests() => ContentTestTypes.Register();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Label repeats the object name, so a string that a probe records about its peer can be traced
    /// to one object: 'Child@Root(Clone)/Child' is the label, then the path.
    /// </summary>
    private static ContentProbe Probe(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        var p = go.AddComponent<ContentProbe>();
        p.Label = name;
        return p;
    }

    [Fact]
    public void References_inside_the_copied_tree_point_to_the_copies_and_outside_ones_are_kept()
    {
        var outside = Probe("Outside");
        var root = Probe("Root");
        var child = Probe("Child", root.Transform);
        root.Peer = child;
        root.Other = outside.GameObject;
        root.Anchor = child.Transform;
        root.Peers = new[] { child, outside };
        root.Slot = new ProbeSlot { Occupant = child, Ids = new List<int> { 1 } };
        root.Reward = new ProbeReward("gold");
        root.Words = new List<string> { "a" };
        // Together with root.Peer this makes a cycle, so neither reference can be redirected until
        // the copies of both objects exist.
        child.Peer = root;
        child.Clicked.AddPersistentListener(root, nameof(ContentProbe.PointAt), child);
        child.Clicked.AddPersistentListener(outside, nameof(ContentProbe.Hit));
        // A run-time listener, added so that the zero ListenerCount below shows it was left behind
        // while the persistent ones came along.
        child.Clicked.AddListener(() => { });

        var copy = EngineObject.Instantiate(root);
        var copyChild = copy.Transform.GetChild(0).GetComponent<ContentProbe>()!;

        Assert.Equal("Root(Clone)", copy.Name);
        Assert.Equal("Child", copyChild.Name);
        Assert.Same(copyChild, copy.Peer);
        Assert.Same(copyChild.Transform, copy.Anchor);
        Assert.Same(copy, copyChild.Peer);
        Assert.Same(outside.GameObject, copy.Other);
        Assert.Equal(new[] { copyChild, outside }, copy.Peers);
        Assert.NotSame(root.Peers, copy.Peers);
        Assert.Same(copyChild, copy.Slot.Occupant);
        Assert.NotSame(root.Slot.Ids, copy.Slot.Ids);
        Assert.NotSame(root.Words, copy.Words);
        // Equal but not the same object: the reward is compared by value, and the copy must hold
        // its own instance.
        Assert.Equal(root.Reward, copy.Reward);
        Assert.NotSame(root.Reward, copy.Reward);
        // Creation ran after the remap: the copy saw its own child, not the original's.
        Assert.Equal("Child@Root(Clone)/Child", copy.PeerSeenAtCreate);

        var listeners = copyChild.Clicked.PersistentListeners;
        Assert.Same(copy, listeners[0].Target);
        Assert.Same(copyChild, listeners[0].Argument);
        Assert.Same(outside, listeners[1].Target);
        Assert.Equal(0, copyChild.Clicked.ListenerCount);
    }

    [Fact]
    public void Copy_takes_the_current_state_keeps_inactive_and_leaves_unauthored_fields()
    {
        var original = Probe("Template");
        // Scratch stands for state that is not authored: 99 here must come out as 0 in the copy,
        // while Count 3 and Enabled false carry over.
        original.Scratch = 99;
        original.Count = 3;
        original.Enabled = false;
        original.Transform.LocalScale = new Vector3(2, 2, 1);
        original.GameObject.SetActive(false);

        var copy = EngineObject.Instantiate(original.GameObject);
        var probe = copy.GetComponent<ContentProbe>()!;

        Assert.False(copy.ActiveSelf);
        Assert.Empty(probe.Heard); // inactive: not created yet
        Assert.Equal((3, 0, false), (probe.Count, probe.Scratch, probe.Enabled));
        Assert.Equal(new Vector3(2, 2, 1), copy.Transform.LocalScale);
        copy.SetActive(true);
        // The probe is still disabled here, so creation waits for the object to become active, not
        // for Enabled.
        Assert.Equal(new[] { "create" }, probe.Heard);
    }

    /// <summary>
    /// With the parent at (10, 20) and scale 2, the local (1, 2) lands at 10 + 2*1 = 12 and 20 +
    /// 2*2 = 24 with world scale 2. Keeping the world position leaves (1, 2) and scale 1 instead.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Placements => new()
    {
        // How the copy is placed: world position, world scale.
        { "root", new Vector3(1, 2, 0), new Vector3(1, 1, 1) },
        { "parent-local", new Vector3(12, 24, 0), new Vector3(2, 2, 1) },
        { "parent-world", new Vector3(1, 2, 0), new Vector3(1, 1, 1) },
        { "position", new Vector3(5, 6, 0), new Vector3(1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Copy_is_placed_at_the_root_under_a_parent_or_at_a_position(string mode, Vector3 position, Vector3 scale)
    {
        var parent = new GameObject("Parent").Transform;
        parent.LocalPosition = new Vector3(10, 20, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var original = Probe("Thing");
        original.Transform.LocalPosition = new Vector3(1, 2, 0);
        original.Transform.LocalEulerAngles = new Vector3(0, 0, 30);

        var copy = mode switch
        {
            "root" => EngineObject.Instantiate(original),
            "parent-local" => EngineObject.Instantiate(original, parent),
            "parent-world" => EngineObject.Instantiate(original, parent, worldPositionStays: true),
            _ => EngineObject.Instantiate(original, new Vector3(5, 6, 0), Quaternion.Identity),
        };

        var t = copy.Transform;
        Assert.Equal(mode.StartsWith("parent", StringComparison.Ordinal) ? parent : null, t.Parent);
        Assert.True(Vector3.Distance(position, t.Position) < 1e-4f, $"{mode}: {t.Position}");
        Assert.True(Vector3.Distance(scale, t.LossyScale) < 1e-4f, $"{mode}: {t.LossyScale}");
        // The overload with a position also takes a rotation, and identity replaces the original's
        // 30 degrees; the parent is unrotated, so the other modes keep 30 in world space.
        Assert.Equal(mode == "position" ? 0f : 30f, t.EulerAngles.Z, 3);
        Assert.Same(_host.Engine.Scenes.ActiveScene, copy.GameObject.Scene);
    }

    [Fact]
    public void Rect_transform_placement_is_copied()
    {
        var go = new GameObject("Panel", typeof(RectTransform));
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = new Vector2(0, 0.5f);
        rt.SizeDelta = new Vector2(30, 40);
        rt.AnchoredPosition = new Vector2(3, 4);
        // The cast is a check too: it throws if the copy got a plain Transform.
        var copy = (RectTransform)EngineObject.Instantiate(go).Transform;
        Assert.Equal((rt.AnchorMin, rt.SizeDelta, rt.AnchoredPosition), (copy.AnchorMin, copy.SizeDelta, copy.AnchoredPosition));
    }
}
