using Motorix;

namespace Qex;

/// <summary>A kitten that can peek; a tap on it tells its controller.</summary>
public sealed class RandomChar : Behaviour, IPointerDownHandler
{
    /// <summary>The scene's peeking controller.</summary>
    public RandomCharController? _controller;

    /// <summary>Reports the tap, if the controller listens.</summary>
    public void OnPointerDown(PointerEvent e)
    {
        if (_controller && _controller!.HasClickListeners) _controller.RaiseClick(this);
    }
}
