using System.Numerics;
using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>How a built canvas is drawn; screen-space overlay is the one the game uses.</summary>
public enum RenderMode { ScreenSpaceOverlay = 0 }

/// <summary>Builds canvases and the input dispatcher in code.</summary>
public partial class CanvasConstructor
{
    /// <summary>Creates the input dispatcher object "EventSystem" when none exists.</summary>
    public static void CreateEventSystemIfNotExist()
    {
        if (EventSystem.Exists) return;
        var go = new GameObject("EventSystem");
        go.AddComponent<EventSystem>();
    }

    /// <summary>
    /// An object with an overlay canvas that scales with the screen, matching by expansion (and the
    /// input dispatcher, created when missing).
    /// </summary>
    public static Canvas CreateCanvas(string nameObj, RenderMode renderMode, out RectTransform rectTransform)
    {
        _ = renderMode;
        var go = new GameObject(nameObj, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        rectTransform = (RectTransform)go.Transform;
        CreateEventSystemIfNotExist();
        return canvas;
    }

    /// <summary>The rectangle of such a canvas with a sorting order.</summary>
    public static RectTransform CreateCanvas(string nameObj, RenderMode renderMode, int sortingOrder)
    {
        var canvas = CreateCanvas(nameObj, renderMode, out var rect);
        canvas.SortingOrder = sortingOrder;
        return rect;
    }

    /// <summary>The overlay canvas "SimpleCanvas": sorting order −500, reference 700 × 700.</summary>
    public static RectTransform CreateSimpleCanvas()
    {
        var rect = CreateCanvas("SimpleCanvas", RenderMode.ScreenSpaceOverlay, -500);
        var scaler = rect.GameObject.GetComponent<CanvasScaler>();
        if (scaler is not null) scaler.ReferenceResolution = new Vector2(700, 700);
        return rect;
    }
}

public static partial class ServiceContainer
{
    /// <summary>Name of the service canvas object.</summary>
    public const string CanvasName = "ServiceCanvas";

    /// <summary>The service canvas under the service object, created if missing.</summary>
    public static RectTransform canvas
    {
        get
        {
            var objects = s_objects.Value;
            if (objects.Canvas is null || !objects.Canvas.IsAlive)
            {
                objects.Canvas = CanvasConstructor.CreateCanvas(CanvasName, RenderMode.ScreenSpaceOverlay, Canvas.ServiceSortingOrder);
                objects.Canvas.SetParent(container.Transform, worldPositionStays: false);
            }
            return objects.Canvas;
        }
    }

    /// <summary>A new component T on the service canvas object.</summary>
    public static T AddComponentUI<T>() where T : Component, new() => canvas.GameObject.AddComponent<T>();

    /// <summary>
    /// A copy of a template under the service canvas, keeping the template's anchored position; with
    /// <paramref name="add_beginning"/> it becomes the first child, drawn beneath later service UI.
    /// </summary>
    public static GameObject InstantiateUI(GameObject template, bool add_beginning)
    {
        var copy = EngineObject.Instantiate(template, canvas, worldPositionStays: false);
        if (copy.Transform is RectTransform rect && template.Transform is RectTransform source)
            rect.AnchoredPosition = source.AnchoredPosition;
        if (add_beginning) copy.Transform.SetAsFirstSibling();
        return copy;
    }
}
