using System.Numerics;
using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// A single line of service text on the service canvas (download progress during a transition).
/// Made from the "ServiceMessage" template; without one an inert stand-in makes every call harmless.
/// </summary>
public sealed class ServiceMessage : AgentObject<ServiceMessage>
{
    /// <summary>Name of the built-in template.</summary>
    public const string TemplatePath = "ServiceMessage";

    /// <summary>The nine-way positions, row by row from the upper left.</summary>
    public enum Placement { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, BottomLeft, BottomCenter, BottomRight }

    public string message = string.Empty;
    public bool is_empty_template;
    private Routine? _pendingHide;

    private Text? Label => GetComponentInChildren<Text>(true);

    /// <summary>Shows the message; with a duration above 0 it hides itself after that many game seconds.</summary>
    public static ServiceMessage? Show(string text, float duration) => Show(text, autoHide: duration > 0, duration);

    internal static ServiceMessage? Show(string text, bool autoHide, float duration = 0f)
    {
        if (Instance is null && !CheckUIAgent(TemplatePath, false))
        {
            var inert = ServiceContainer.AddComponent<ServiceMessage>();
            inert.is_empty_template = true;
        }
        var service = Instance;
        if (service is null) return null;
        if (!service.is_empty_template)
        {
            service.Transform.SetAsLastSibling();
            service.GameObject.SetActive(true);
        }
        service.SetMessage(text);
        CoroutineHandler.Stop(service._pendingHide);
        service._pendingHide = null;
        if (autoHide && duration > 0) service.Hide(duration);
        return service;
    }

    /// <summary>Hides after <paramref name="delay"/> game seconds, or at once.</summary>
    public void Hide(float delay = 0f)
    {
        if (is_empty_template) return;
        if (delay > 0)
        {
            _pendingHide = CoroutineHandler.Start(new WaitForSeconds(delay), HideMessage);
            return;
        }
        HideMessage();
    }

    /// <summary>Deactivates the message.</summary>
    public void HideMessage()
    {
        if (this && !is_empty_template) GameObject.SetActive(false);
    }

    /// <summary>Places pivot and anchors at a nine-way position (7 = lower centre → (0.5, 0)).</summary>
    public ServiceMessage SetPosition(Placement anchor)
    {
        int a = (int)anchor;
        var p = new Vector2(a % 3 * 0.5f, 1f - a / 3 * 0.5f);
        if (Transform is RectTransform rect)
        {
            rect.Pivot = p;
            rect.AnchorMin = p;
            rect.AnchorMax = p;
        }
        return this;
    }

    /// <summary>The text's alignment (the historic spelling is kept as an alias).</summary>
    public ServiceMessage SetAlignment(TextAnchor anchor)
    {
        if (Label is { } label) label.Alignment = anchor;
        return this;
    }

    /// <inheritdoc cref="SetAlignment"/>
    public ServiceMessage SetAlligment(TextAnchor anchor) => SetAlignment(anchor);

    /// <summary>Sets the text.</summary>
    public ServiceMessage SetMessage(string text)
    {
        message = text ?? string.Empty;
        if (Label is { } label) label.Content = message;
        return this;
    }

    /// <summary>Sets the text.</summary>
    public ServiceMessage SetText(string text) => SetMessage(text);
}
