using Motorix;

namespace Qex;

/// <summary>A balloon of the win window: a tap on its collider pops it.</summary>
public sealed class Balloon : Behaviour, IPointerDownHandler
{
    [Authored] private WinWindowController? _controller;

    /// <summary>The window this balloon belongs to.</summary>
    public WinWindowController? Controller { get => _controller; set => _controller = value; }

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e)
    {
        if (_controller) _controller!.RaiseBalloonPop(this);
    }
}
