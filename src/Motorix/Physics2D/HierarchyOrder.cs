namespace Motorix;

/// <summary>
/// Draw order of objects as the hierarchy gives it: scenes in load order (the persistent scene last),
/// then depth first, parents before children, siblings in order. Later means drawn on top.
/// </summary>
internal static class HierarchyOrder
{
    /// <summary>Positive when <paramref name="a"/> comes after <paramref name="b"/>, negative before, 0 for the same object.</summary>
    public static int Compare(SceneManager scenes, GameObject a, GameObject b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (!ReferenceEquals(a.Scene, b.Scene)) return SceneIndex(scenes, a.Scene).CompareTo(SceneIndex(scenes, b.Scene));

        var ta = a.Transform;
        var tb = b.Transform;
        int da = Depth(ta), db = Depth(tb);
        while (da > db) { ta = ta.Parent!; da--; if (ReferenceEquals(ta, tb)) return 1; }
        while (db > da) { tb = tb.Parent!; db--; if (ReferenceEquals(tb, ta)) return -1; }
        while (!ReferenceEquals(ta.Parent, tb.Parent))
        {
            ta = ta.Parent!;
            tb = tb.Parent!;
        }
        return SiblingIndex(ta).CompareTo(SiblingIndex(tb));
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private static int SiblingIndex(Transform t) =>
        t.Parent is { } p ? p.ChildList.IndexOf(t) : t.GameObject.Scene?.RootList.IndexOf(t.GameObject) ?? 0;

    private static int SceneIndex(SceneManager scenes, Scene? scene)
    {
        if (scene is null) return -1;
        if (scene.IsPersistent) return int.MaxValue;
        var loaded = scenes.LoadedScenes;
        for (int i = 0; i < loaded.Count; i++)
            if (ReferenceEquals(loaded[i], scene)) return i;
        return -1;
    }
}
