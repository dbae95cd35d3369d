using Motorix;

namespace Qex;

/// <summary>
/// A place a toddler taps expecting something (a balloon, a pump while it is locked): the tap gets
/// the pump game's hint instead of silence. It sits behind the pump's own collider, so an open pump
/// still takes its taps itself.
/// </summary>
public sealed class PumpHintArea : Behaviour, IPointerDownHandler
{
    /// <summary>The game that answers.</summary>
    public PumpController? controller;

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e)
    {
        if (controller) controller!.ShowWhereToPump();
    }
}
