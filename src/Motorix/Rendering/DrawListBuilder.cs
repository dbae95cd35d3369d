using System.Numerics;

namespace Motorix;

/// <summary>
/// Builds the frame's <see cref="DrawList"/>: enabled cameras by <see cref="Camera.Depth"/> (equal
/// depths keep enable order), each clearing first when it <see cref="Camera.ClearsBackground"/>, then
/// every world draw source it sees, sorted by sorting layer, order in layer, z (farther first, so the
/// nearer one ends up on top) and finally hierarchy order; after all cameras the overlay sources in
/// ascending sorting order. Buffers are kept between frames, so a steady scene builds without allocating.
/// </summary>
public sealed class DrawListBuilder
{
    private readonly Engine _engine;
    private readonly DrawList _list = new();
    private readonly List<IOverlayDrawSource> _overlays = new();
    private IOverlayDrawSource[] _overlayBuffer = new IOverlayDrawSource[8];
    private Camera[] _cameraBuffer = new Camera[4];
    private SortItem[] _items = new SortItem[256];
    private SortItem[] _scratch = new SortItem[256];
    private int _itemCount;

    internal DrawListBuilder(Engine engine)
    {
        _engine = engine;
        SortingLayers = new SortingLayerTable(engine.Log);
        engine.Resources.RegisterLoader(new SpriteLoader(engine.Log));
    }

    /// <summary>The ordered sorting layers.</summary>
    public SortingLayerTable SortingLayers { get; }

    /// <summary>The most recently built list (empty before the first build).</summary>
    public DrawList List => _list;

    /// <summary>Counts builds; renderers compare it to know whether the last build painted them.</summary>
    public int BuildNumber { get; private set; }

    /// <summary>World sources that the cameras of the last build left out (outside the view or beyond the far plane).</summary>
    public int CulledCount { get; private set; }

    /// <summary>Adds an overlay source (no-op when already registered).</summary>
    public void RegisterOverlay(IOverlayDrawSource source)
    {
        if (!_overlays.Contains(source)) _overlays.Add(source);
    }

    /// <summary>Removes an overlay source; false when it was not registered.</summary>
    public bool UnregisterOverlay(IOverlayDrawSource source) => _overlays.Remove(source);

    /// <summary>The registered overlay sources, in registration order.</summary>
    public IReadOnlyList<IOverlayDrawSource> Overlays => _overlays;

    /// <summary>Builds the frame's commands into <see cref="List"/> and returns it.</summary>
    public DrawList Build()
    {
        BuildNumber++;
        CulledCount = 0;
        _list.Clear();
        CollectWorldSources();
        SortWorldSources();

        int cameraCount = SortedCameras();
        var screen = _engine.Screen;
        var screenRect = new Rect(0, 0, screen.Width, screen.Height);
        for (int c = 0; c < cameraCount; c++)
        {
            var camera = _cameraBuffer[c];
            _cameraBuffer[c] = null!;
            if (camera.ClearsBackground)
            {
                ref var clear = ref _list.Add(DrawKind.Clear);
                clear.Color = camera.BackgroundColor;
                clear.Local = screenRect;
                clear.Clip = screenRect;
                clear.ToScreen = Matrix3x2.Identity;
                clear.Source = camera;
            }
            DrawWorld(camera);
        }

        DrawOverlays();
        return _list;
    }

    private void DrawWorld(Camera camera)
    {
        var worldToDraw = camera.WorldToDrawMatrix();
        var view = camera.WorldView;
        float eyeZ = camera.Transform.Position.Z;
        for (int i = 0; i < _itemCount; i++)
        {
            ref var item = ref _items[i];
            // The near plane is ignored on purpose: flat scenes often put the camera at the content's z.
            if (item.Z - eyeZ > camera.FarClip) { CulledCount++; continue; }
            if (item.Source.EmitDraw(_list, worldToDraw, view) == 0) CulledCount++;
        }
    }

    private void DrawOverlays()
    {
        int n = _overlays.Count;
        if (n == 0) return;
        if (_overlayBuffer.Length < n) _overlayBuffer = new IOverlayDrawSource[Math.Max(n, _overlayBuffer.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            // Insertion sort: stable, and the handful of canvases is nearly always in order already.
            var source = _overlays[i];
            int order = SafeOrder(source);
            int j = i - 1;
            while (j >= 0 && SafeOrder(_overlayBuffer[j]) > order)
            {
                _overlayBuffer[j + 1] = _overlayBuffer[j];
                j--;
            }
            _overlayBuffer[j + 1] = source;
        }
        for (int i = 0; i < n; i++)
        {
            var source = _overlayBuffer[i];
            _overlayBuffer[i] = null!;
            try { source.EmitDraw(_list); }
            catch (Exception e) { _engine.Log.Exception(e, $"Overlay {source.GetType().Name}.EmitDraw"); }
        }
    }

    private int SafeOrder(IOverlayDrawSource source)
    {
        try { return source.SortingOrder; }
        catch (Exception e)
        {
            _engine.Log.Exception(e, $"Overlay {source.GetType().Name}.SortingOrder");
            return 0;
        }
    }

    private int SortedCameras()
    {
        var cameras = _engine.Cameras;
        int n = cameras.Count;
        if (_cameraBuffer.Length < n) _cameraBuffer = new Camera[Math.Max(n, _cameraBuffer.Length * 2)];
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var camera = cameras[i];
            if (!camera.IsActiveAndEnabled) continue;
            int j = count - 1;
            while (j >= 0 && _cameraBuffer[j].Depth > camera.Depth)
            {
                _cameraBuffer[j + 1] = _cameraBuffer[j];
                j--;
            }
            _cameraBuffer[j + 1] = camera;
            count++;
        }
        return count;
    }

    // Walking the loaded trees (rather than keeping a registry) gives the hierarchy order for free.
    private void CollectWorldSources()
    {
        for (int i = 0; i < _itemCount; i++) _items[i].Source = null!;
        _itemCount = 0;
        var scenes = _engine.Scenes.LoadedScenesIncludingPersistent;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootList;
            for (int r = 0; r < roots.Count; r++) Collect(roots[r]);
        }
    }

    private void Collect(GameObject go)
    {
        if (!go.RawActiveInHierarchy || go.IsDestroyed) return;
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is not IWorldDrawSource source) continue;
            if ((component.Flags & LifecycleFlags.Enabled) == 0 || component.IsDestroyed) continue;
            if (!source.TryGetSortKey(out var layer, out var order, out var z)) continue;
            if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[_itemCount] = new SortItem(source, SortingLayers.Rank(layer), order, z, _itemCount);
            _itemCount++;
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject);
    }

    private void SortWorldSources()
    {
        if (_scratch.Length < _itemCount) _scratch = new SortItem[_items.Length];
        StableSort.Sort(_items.AsSpan(0, _itemCount), _scratch, default(SortItemComparer));
        // The scratch copies must not keep destroyed components alive.
        Array.Clear(_scratch, 0, _itemCount);
    }

    private struct SortItem(IWorldDrawSource source, int layer, int order, float z, int sequence)
    {
        public IWorldDrawSource Source = source;
        public readonly int Layer = layer;
        public readonly int Order = order;
        public readonly float Z = z;
        public readonly int Sequence = sequence;
    }

    private readonly struct SortItemComparer : IComparer<SortItem>
    {
        public int Compare(SortItem a, SortItem b)
        {
            if (a.Layer != b.Layer) return a.Layer < b.Layer ? -1 : 1;
            if (a.Order != b.Order) return a.Order < b.Order ? -1 : 1;
            // Farther (larger z) first, so the nearer one paints over it.
            if (a.Z != b.Z) return a.Z > b.Z ? -1 : 1;
            return a.Sequence.CompareTo(b.Sequence);
        }
    }
}
