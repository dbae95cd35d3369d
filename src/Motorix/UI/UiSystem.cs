using System.Numerics;
using System.Runtime.CompilerServices;

namespace Motorix.UI;

/// <summary>
/// The UI state of one engine: its root canvases in painting order, its event systems and the
/// pointer layer they share, the text measurer. Kept beside the engine (not inside it) so the
/// engine core carries no UI types.
/// </summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<Engine, UiSystem> Systems = new();

    private readonly List<Canvas> _canvases = new();
    private readonly List<EventSystem> _eventSystems = new();
    private int _enableCounter;

    private UiSystem(Engine engine)
    {
        Engine = engine;
        PointerLayer = new UiPointerLayer(this);
    }

    /// <summary>The UI state of <paramref name="engine"/> (created on first use).</summary>
    public static UiSystem For(Engine engine) => Systems.GetValue(engine, static e => new UiSystem(e));

    /// <summary>The UI state of the current engine.</summary>
    public static UiSystem Current => For(Engine.Current);

    /// <summary>The engine this state belongs to.</summary>
    public Engine Engine { get; }

    /// <summary>Enabled canvases, lowest sorting order first (ties: first enabled first).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The pointer layer the event systems put at the front of <see cref="Engine.PointerLayers"/>.</summary>
    public UiPointerLayer PointerLayer { get; }

    /// <summary>Measures text for best fit; the desktop backend installs one backed by real fonts.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = EstimatingTextMeasurer.Instance;

    internal EventSystem? CurrentEventSystem => _eventSystems.Count > 0 ? _eventSystems[0] : null;

    /// <summary>Appends every root canvas, lowest sorting order first (what the frame's overlay pass paints).</summary>
    public void EmitOverlays(DrawList list)
    {
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].IsRootCanvas) _canvases[i].EmitDraw(list);
    }

    /// <summary>The topmost raycast target under a screen point (bottom-left pixels), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        SortCanvases();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsRootCanvas) continue;
            var hit = canvas.Raycast(screenPoint);
            if (hit is not null) return hit;
        }
        return null;
    }

    internal void Register(Canvas canvas)
    {
        canvas.EnableOrder = ++_enableCounter;
        _canvases.Add(canvas);
        SortCanvases();
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Insertion sort: the list is short, nearly always sorted, and this must not allocate.</summary>
    internal void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.EnableOrder.CompareTo(b.EnableOrder);
    }

    internal void Register(EventSystem system)
    {
        _eventSystems.Add(system);
        var layers = Engine.PointerLayers;
        if (!layers.Contains(PointerLayer)) layers.Insert(0, PointerLayer);
    }

    internal void Unregister(EventSystem system)
    {
        _eventSystems.Remove(system);
        if (_eventSystems.Count > 0) return;
        Engine.PointerLayers.Remove(PointerLayer);
        PointerLayer.Reset();
    }
}
